namespace Vantelo.Client.Platform.Auth;

/// <summary>One sign-in method of the user: "password" for e-mail and password, "facebook" for the social network.</summary>
public sealed record AuthProviderEntry(string ProviderId, string Uid);
