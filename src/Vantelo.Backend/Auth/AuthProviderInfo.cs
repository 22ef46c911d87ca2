namespace Vantelo.Backend.Auth;

/// <summary>One sign-in method linked to an account.</summary>
/// <param name="ProviderId">"password" or the social provider's id.</param>
/// <param name="ProviderUid">The account's id at that provider (the e-mail for passwords, the person id for social).</param>
public sealed record AuthProviderInfo(string ProviderId, string ProviderUid, string? Email, string? DisplayName);
