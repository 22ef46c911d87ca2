using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>The one place where table records meet the tree's value model: building maps and reading typed keys.</summary>
internal static class TreeCodec
{
    public static MapBuilder Map() => new();

    public static string? Text(TreeValue? map, string key) => TreeFields.Text(map, key);

    public static bool? Bool(TreeValue? map, string key) => TreeFields.Bool(map, key);

    public static long? Long(TreeValue? map, string key) => TreeFields.Long(map, key);

    public static double? Number(TreeValue? map, string key) => TreeFields.Number(map, key);

    public static TreeValue? Child(TreeValue? map, string key) => TreeFields.Map(map, key);

    public static bool Has(TreeValue? map, string key) => map?.Child(key) is not null;

    /// <summary>Collects the keys of one map; keys whose value is absent are left out.</summary>
    public sealed class MapBuilder
    {
        private readonly List<(string Key, TreeValue? Value)> entries = new(8);

        public MapBuilder Add(string key, string? value)
        {
            entries.Add((key, value is null ? null : TreeValue.Of(value)));
            return this;
        }

        public MapBuilder Add(string key, long? value)
        {
            entries.Add((key, value is { } v ? TreeValue.Of(v) : null));
            return this;
        }

        public MapBuilder Add(string key, double? value)
        {
            entries.Add((key, value is { } v ? TreeValue.Of(v) : null));
            return this;
        }

        public MapBuilder Add(string key, bool? value)
        {
            entries.Add((key, value is { } v ? TreeValue.Of(v) : null));
            return this;
        }

        public MapBuilder Add(string key, TreeValue? value)
        {
            entries.Add((key, value));
            return this;
        }

        /// <summary>Adds a number as an integer when it is whole, else as floating point.</summary>
        public MapBuilder AddNumber(string key, double value)
        {
            entries.Add((key, Math.Floor(value) == value && Math.Abs(value) < 9.2e18 ? TreeValue.Of((long)value) : TreeValue.Of(value)));
            return this;
        }

        /// <summary>The map; every record built here has at least one key, so it is never absent.</summary>
        public TreeValue Build() => TreeValue.Map([.. entries]) ?? throw new InvalidOperationException("A table record has no keys.");
    }
}
