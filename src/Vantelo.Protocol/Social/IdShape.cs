namespace Vantelo.Protocol.Social;

/// <summary>The shape an account id or a social id must have before it is used as one segment of a tree path.</summary>
/// <remarks>
/// Invitations carry ids that other people's clients wrote (the inviter's account id in a request, the invitee's
/// social id in a record), so every one is checked before it becomes part of a path: ASCII letters, digits, "_" and
/// "-" only, at most <see cref="MaxLength"/> characters. That leaves no "/", ".", "..", control character or
/// oversized key through, on the client and in the access rules alike.
/// </remarks>
public static class IdShape
{
    /// <summary>Longest id accepted; account ids have 24 characters, social ids fewer.</summary>
    public const int MaxLength = 64;

    public static bool IsId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength)
        {
            return false;
        }
        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '_' and not '-')
            {
                return false;
            }
        }
        return true;
    }
}
