using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Wire;

/// <summary>The account operations of an auth frame (its path), their argument names, and the shape of their reply.</summary>
/// <remarks>
/// A reply to a sign-in carries "user" (the account), "session" (the long-lived session the client keeps to sign in
/// again after a restart) and "access" (a short-lived signed token for hello frames and file requests).
/// </remarks>
public static class WireAuth
{
    public const string Anonymous = "anonymous";
    public const string Create = "create";
    public const string SignIn = "sign-in";
    public const string Credential = "credential";
    public const string Link = "link";
    public const string Resume = "resume";
    public const string Reload = "reload";
    public const string SendVerification = "send-verification";
    public const string SendReset = "send-reset";
    public const string ApplyCode = "apply-code";
    public const string ConfirmReset = "confirm-reset";
    public const string SignOut = "sign-out";

    /// <summary>Ends a kept session that was replaced, without changing whom the connection acts for.</summary>
    public const string EndSession = "end-session";

    public const string Email = "email";
    public const string Password = "password";
    public const string Code = "code";
    public const string Session = "session";
    public const string Provider = "provider";
    public const string AccessToken = "accessToken";
    public const string PasswordProvider = "password";
    public const string SocialProvider = "social";

    public const string User = "user";
    public const string Access = "access";
    public const string Uid = "uid";
    public const string Name = "name";
    public const string Anon = "anonymous";
    public const string Verified = "verified";
    public const string ProviderId = "providerId";
    public const string Providers = "providers";
    public const string ProviderUid = "providerUid";

    /// <summary>The reply map of an operation that answers with an account.</summary>
    public static TreeValue Reply(WireUser user, string? session, string access) => TreeValue.Map(
        (User, user.ToTree()),
        (Session, session is null ? null : TreeValue.Of(session)),
        (Access, TreeValue.Of(access)))!;
}
