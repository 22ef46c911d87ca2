namespace Vantelo.Backend.Social;

/// <summary>The answer to a graph request: JSON text, picture bytes for picture requests, or an error.</summary>
public sealed record GraphResponse(string? Error, string RawResult, byte[]? Picture)
{
    public static GraphResponse Fail(string error) => new(error, "{\"error\":{\"message\":" + System.Text.Json.JsonSerializer.Serialize(error) + "}}", null);
}
