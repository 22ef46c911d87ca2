namespace Vantelo.Engine.Devices;

/// <summary>Which links may be handed to the system: absolute http, https and mailto links only, without control characters.</summary>
public static class LinkPolicy
{
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl) || url.StartsWith('-'))
        {
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }
        return uri.Scheme is "http" or "https" or "mailto";
    }
}
