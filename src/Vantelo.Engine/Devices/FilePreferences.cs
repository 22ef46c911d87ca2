/*
 * Adds a JSON file to the in-memory store: the constructor reads it once into the base class, gets
 * and sets then work in memory, and the base class's Flush calls Persist to write everything back.
 * Changes made to the file by others after construction are not seen and are overwritten by the
 * next flush.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantelo.Engine.Devices;

/// <summary>Preferences in a JSON file (by default under the XDG config directory); read at construction, written atomically on <see cref="MemoryPreferences.Flush"/>.</summary>
/// <remarks>A missing or unreadable file starts empty, so defaults apply; the unreadable file is kept aside as ".bad".</remarks>
public sealed class FilePreferences : MemoryPreferences
{
    /// <summary>File name inside the config directory.</summary>
    public const string FileName = "preferences.json";

    public FilePreferences(string path)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        // Load does not set IsDirty, so a freshly opened store counts as unchanged.
        Load(Read(path));
    }

    /// <summary>The store in the user's config directory.</summary>
    public static FilePreferences OpenDefault() => new(System.IO.Path.Combine(XdgDirectories.Config, FileName));

    public string Path { get; }

    /// <summary>
    /// If this throws, Flush never reaches the line that clears IsDirty, so the changes still count
    /// as pending.
    /// </summary>
    protected override void Persist(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        var obj = new JsonObject();
        // Sorted by ordinal key so that equal contents give the same file.
        foreach (var (k, v) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            obj[k] = v.Number is { } n ? JsonValue.Create(n) : JsonValue.Create(v.Text);
        }
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // Written beside the real file and then renamed over it, so a failed write leaves the old
        // preferences intact.
        var temp = Path + ".tmp";
        File.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, Path, overwrite: true);
    }

    private static List<KeyValuePair<string, PreferenceValue>> Read(string path)
    {
        var list = new List<KeyValuePair<string, PreferenceValue>>();
        if (!File.Exists(path))
        {
            return list;
        }
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject obj)
            {
                throw new JsonException("Not an object.");
            }
            foreach (var (k, node) in obj)
            {
                // Only integers and strings are kept: {"a": 1, "b": "x", "c": true, "d": 1.5}
                // loads a and b.
                if (node is JsonValue value)
                {
                    if (value.TryGetValue<int>(out var n))
                    {
                        list.Add(new(k, new PreferenceValue(null, n)));
                    }
                    else if (value.TryGetValue<string>(out var s))
                    {
                        list.Add(new(k, new PreferenceValue(s, null)));
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Logging.Log.Error("Preferences could not be read, starting empty: " + e.Message);
            try
            {
                // Moved aside so that the next flush does not overwrite the unreadable content.
                File.Move(path, path + ".bad", overwrite: true);
            }
            catch (IOException)
            {
            }
            // Drops entries read before the failure, so a load is never partial.
            list.Clear();
        }
        return list;
    }
}
