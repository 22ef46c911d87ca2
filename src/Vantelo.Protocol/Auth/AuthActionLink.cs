namespace Vantelo.Protocol.Auth;

/// <summary>Reads the action links of account mails, which the player may paste whole or as the bare code.</summary>
public static class AuthActionLink
{
    /// <summary>The mode and code carried by an action link (or a bare code, whose mode is then none).</summary>
    public static (string? Mode, string Code) Parse(string linkOrCode)
    {
        var text = linkOrCode.Trim();
        var query = text.IndexOf('?', StringComparison.Ordinal);
        if (query < 0)
        {
            return (null, text);
        }
        string? mode = null;
        var code = string.Empty;
        foreach (var pair in text[(query + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0)
            {
                continue;
            }
            var value = Uri.UnescapeDataString(pair[(equals + 1)..]);
            switch (pair[..equals])
            {
                case "mode":
                    mode = value;
                    break;
                case "code":
                    code = value;
                    break;
            }
        }
        return (mode, code);
    }
}
