namespace Vantelo.Client.Platform.Auth;

/// <summary>Keeps a token in memory only, for tests and throw-away sessions.</summary>
public sealed class MemorySessionTokenStore : ISessionTokenStore
{
    public string? Token { get; private set; }

    public string? Load() => Token;

    public void Save(string? token) => Token = string.IsNullOrEmpty(token) ? null : token;
}
