namespace Vantelo.Backend.Social;

/// <summary>Someone on the local social network.</summary>
public sealed record SocialPerson(string Id, string Name, string Email);
