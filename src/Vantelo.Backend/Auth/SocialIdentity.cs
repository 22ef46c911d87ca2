namespace Vantelo.Backend.Auth;

/// <summary>Who a social access token belongs to, as the social network vouches.</summary>
public sealed record SocialIdentity(string PersonId, string Name, string? Email);
