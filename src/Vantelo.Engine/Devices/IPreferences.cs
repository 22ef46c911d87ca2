namespace Vantelo.Engine.Devices;

/// <summary>The device's local key-value preference store; writes are kept in memory until <see cref="Flush"/>.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    string GetString(string key, string fallback = "");

    void SetString(string key, string value);

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    int GetInt(string key, int fallback = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>Writes pending changes to lasting storage.</summary>
    void Flush();
}
