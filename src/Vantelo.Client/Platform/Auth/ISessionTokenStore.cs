namespace Vantelo.Client.Platform.Auth;

/// <summary>Keeps the signed-in user's session token between app starts (never the password).</summary>
public interface ISessionTokenStore
{
    /// <summary>The kept token, or none.</summary>
    string? Load();

    /// <summary>Keeps <paramref name="token"/>; none forgets it.</summary>
    void Save(string? token);
}
