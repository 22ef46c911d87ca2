namespace Vantelo.Protocol.Auth;

/// <summary>The modes an account mail's action link carries, which the mail's reader tells apart.</summary>
public static class AuthMailModes
{
    /// <summary>The link confirms the account's e-mail address.</summary>
    public const string Verify = "verify-email";

    /// <summary>The link lets the owner choose a new password.</summary>
    public const string Reset = "reset-password";
}
