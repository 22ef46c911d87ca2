/*
 * Reduces an address to one comparable form, or null if its shape is implausible; whether the
 * mailbox exists is not checked.
 */
namespace Vantelo.Backend.Auth;

/// <summary>Checks and normalises e-mail addresses, so one mailbox maps to one account.</summary>
public static class EmailAddress
{
    private const int MaxLength = 254;

    /// <summary>The trimmed, lower-case form of a plausible address, or none.</summary>
    public static string? Normalize(string? email)
    {
        if (email is null)
        {
            return null;
        }
        var trimmed = email.Trim();
        if (trimmed.Length is 0 or > MaxLength)
        {
            return null;
        }
        var at = trimmed.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != trimmed.LastIndexOf('@') || at == trimmed.Length - 1)
        {
            return null;
        }
        var domain = trimmed[(at + 1)..];
        var dot = domain.IndexOf('.', StringComparison.Ordinal);
        // The domain needs a dot that is neither first nor last: "b.test" passes, while
        // "localhost", ".test" and "b..test" fail.
        if (dot <= 0 || domain.EndsWith('.') || domain.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }
        foreach (var c in trimmed)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or '"' or ',' or ';' or '(' or ')' or '\\')
            {
                return null;
            }
        }
        return trimmed.ToLowerInvariant();
    }
}
