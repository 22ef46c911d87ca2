namespace Vantelo.Protocol.Table;

/// <summary>The one place where table records meet the tree's value model: building maps and reading typed keys.</summary>
internal static class TreeCodec
{
    public static MapBuilder Map() => new();

    public static string? Text(IReadOnlyDictionary<string, object>? map, string key) =>
        map is not null && map.TryGetValue(key, out var value) ? value as string : null;

    public static bool? Bool(IReadOnlyDictionary<string, object>? map, string key) =>
        map is not null && map.TryGetValue(key, out var value) && value is bool b ? b : null;

    /// <summary>An integer key; a floating point value that holds a whole number is accepted too.</summary>
    public static long? Long(IReadOnlyDictionary<string, object>? map, string key)
    {
        if (map is null || !map.TryGetValue(key, out var value))
        {
            return null;
        }

        return value switch
        {
            long l => l,
            int i => i,
            double d when double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) < 9.2e18 => (long)d,
            _ => null,
        };
    }

    /// <summary>A number that may arrive as an integer or as floating point.</summary>
    public static double? Number(IReadOnlyDictionary<string, object>? map, string key)
    {
        if (map is null || !map.TryGetValue(key, out var value))
        {
            return null;
        }

        return value switch
        {
            long l => l,
            int i => i,
            double d => d,
            _ => null,
        };
    }

    public static IReadOnlyDictionary<string, object>? Child(IReadOnlyDictionary<string, object>? map, string key) =>
        map is not null && map.TryGetValue(key, out var value) ? value as IReadOnlyDictionary<string, object> : null;

    public static bool Has(IReadOnlyDictionary<string, object>? map, string key) => map is not null && map.ContainsKey(key);

    /// <summary>Collects the keys of one map; keys whose value is absent are left out.</summary>
    public sealed class MapBuilder
    {
        private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);

        public MapBuilder Add(string key, string? value)
        {
            if (value is not null)
            {
                entries[key] = value;
            }

            return this;
        }

        public MapBuilder Add(string key, long? value)
        {
            if (value is { } v)
            {
                entries[key] = v;
            }

            return this;
        }

        public MapBuilder Add(string key, double? value)
        {
            if (value is { } v)
            {
                entries[key] = v;
            }

            return this;
        }

        public MapBuilder Add(string key, bool? value)
        {
            if (value is { } v)
            {
                entries[key] = v;
            }

            return this;
        }

        public MapBuilder Add(string key, IReadOnlyDictionary<string, object>? value)
        {
            if (value is not null)
            {
                entries[key] = value;
            }

            return this;
        }

        /// <summary>Adds a number as an integer when it is whole, else as floating point.</summary>
        public MapBuilder AddNumber(string key, double value)
        {
            if (Math.Floor(value) == value && Math.Abs(value) < 9.2e18)
            {
                entries[key] = (long)value;
            }
            else
            {
                entries[key] = value;
            }

            return this;
        }

        public IReadOnlyDictionary<string, object> Build() => entries;
    }
}
