using System.Collections;

namespace Vantelo.Protocol.Tree;

public sealed partial class TreeValue
{
    /// <summary>Converts plain .NET data into a tree value; null and empty maps give null.</summary>
    /// <remarks>
    /// Accepts <see cref="TreeValue"/>, text, booleans, every integer type (as 64-bit integers), float, double and
    /// decimal (as 64-bit floats), dictionaries with text keys and lists (whose items become children "0", "1", ...).
    /// </remarks>
    /// <exception cref="TreeValidationException">A key or value cannot be stored.</exception>
    public static TreeValue? From(object? value) => value switch
    {
        null => null,
        _ when ReferenceEquals(value, ServerTimePlain) => ServerTime,
        TreeValue tree => tree,
        string s => Of(s),
        bool b => Of(b),
        long l => Of(l),
        int i => Of(i),
        short s16 => Of(s16),
        sbyte s8 => Of(s8),
        byte u8 => Of(u8),
        ushort u16 => Of(u16),
        uint u32 => Of(u32),
        ulong u64 => u64 <= long.MaxValue ? Of((long)u64) : throw new TreeValidationException("Integer is out of range."),
        double d => Of(d),
        float f => Of((double)f),
        decimal m => Of((double)m),
        IDictionary<string, object?> map => Map(map.Select(e => new KeyValuePair<string, TreeValue?>(e.Key, From(e.Value)))),
        IDictionary<string, TreeValue> map => Map(map.Select(e => new KeyValuePair<string, TreeValue?>(e.Key, e.Value))),
        IDictionary map => Map(FromDictionary(map)),
        IEnumerable list => Map(FromList(list)),
        _ => throw new TreeValidationException("Values of type " + value.GetType().Name + " cannot be stored."),
    };

    /// <summary>This value as plain .NET data: text, bool, long, double or a dictionary of such.</summary>
    public object ToPlain()
    {
        switch (Kind)
        {
            case TreeKind.Text:
                return text!;
            case TreeKind.Bool:
                return bits != 0;
            case TreeKind.Long:
                return bits;
            case TreeKind.Double:
                return Double;
            case TreeKind.ServerTime:
                return ServerTimePlain;
            default:
                var map = new Dictionary<string, object>(children.Count, StringComparer.Ordinal);
                foreach (var (key, child) in children)
                {
                    map[key] = child.ToPlain();
                }
                return map;
        }
    }

    /// <summary>What <see cref="ToPlain"/> gives for the server-time placeholder.</summary>
    public static readonly IReadOnlyDictionary<string, string> ServerTimePlain = new Dictionary<string, string> { [".sv"] = "timestamp" };

    private static IEnumerable<KeyValuePair<string, TreeValue?>> FromDictionary(IDictionary map)
    {
        foreach (DictionaryEntry entry in map)
        {
            if (entry.Key is not string key)
            {
                throw new TreeValidationException("Map keys must be text.");
            }
            yield return new KeyValuePair<string, TreeValue?>(key, From(entry.Value));
        }
    }

    private static IEnumerable<KeyValuePair<string, TreeValue?>> FromList(IEnumerable list)
    {
        var index = 0;
        foreach (var item in list)
        {
            yield return new KeyValuePair<string, TreeValue?>(index.ToString(System.Globalization.CultureInfo.InvariantCulture), From(item));
            index++;
        }
    }
}
