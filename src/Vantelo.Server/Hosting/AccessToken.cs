namespace Vantelo.Server.Hosting;

/// <summary>What a verified access token says: who it speaks for and until when.</summary>
public sealed record AccessToken(string Uid, string? SocialId, DateTimeOffset Expires);
