using System.Globalization;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

public static partial class Gamelog
{
    public const string NoIndexCountLog = "No index count = ";
    public const string IndexAgainLogPrefix = "index : ";
    public const string IndexAgainLogSuffix = " was encountered again!!";

    /// <summary>The messages of a stored gamelog in replay order, by ascending position.</summary>
    /// <remarks>
    /// Messages without a stream "index" come first, in key order; the indexed ones follow in ascending "index". Of two
    /// messages at one position the first found is kept and the later one logged. An "index" that is not a whole number
    /// counts as none, so a message is never dropped for a value the server would not write.
    /// </remarks>
    public static SortedDictionary<long, TreeValue> SortGameLog(TreeValue? gamelog)
    {
        var ordered = new SortedDictionary<long, TreeValue>();
        var messages = gamelog is { IsMap: true } ? gamelog.Children : System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty;
        long count = 0;
        foreach (var (_, message) in messages)
        {
            if (IndexOf(message) is null)
            {
                ordered[count++] = message;
            }
        }
        Log.Info(NoIndexCountLog + count.ToString(CultureInfo.InvariantCulture));
        foreach (var (_, message) in messages)
        {
            if (IndexOf(message) is not { } index)
            {
                continue;
            }
            var position = index + count;
            if (!ordered.TryAdd(position, message))
            {
                Log.Error(IndexAgainLogPrefix + position.ToString(CultureInfo.InvariantCulture) + IndexAgainLogSuffix);
            }
        }
        return ordered;
    }

    private static long? IndexOf(TreeValue message) => WholeNumber.Of(message.Child(MessageKeys.Index));
}
