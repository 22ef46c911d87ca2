namespace Vantelo.Engine.Devices;

/// <summary>Preferences held in memory only; the base of the file store and the test double.</summary>
public class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Flush"/> ran.</summary>
    public int FlushCount { get; private set; }

    /// <summary>True when something changed since the last flush.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>A copy of every entry.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Entries => new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.Text is { } text ? text : fallback;

    public void SetString(string key, string value) => Set(key, new PreferenceValue(value ?? throw new ArgumentNullException(nameof(value)), null));

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.Number is { } number ? number : fallback;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(null, value));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void Flush()
    {
        FlushCount++;
        Persist(values);
        IsDirty = false;
    }

    /// <summary>Writes the entries to lasting storage; nothing here.</summary>
    protected virtual void Persist(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
    }

    /// <summary>Replaces everything with <paramref name="entries"/> (loading).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        values.Clear();
        foreach (var (k, v) in entries)
        {
            values[k] = v;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        IsDirty = true;
    }
}
