namespace Vantelo.Client.Platform.Social;

/// <summary>The outcome of a social login: a token, an error text, or cancelled (the player backed out).</summary>
public sealed record SocialLoginResult(SocialAccessTokenInfo? AccessToken, string? Error, bool Cancelled);
