using System.Globalization;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>Where a score ranks among everybody's results of the same seat of the same deal.</summary>
/// <remarks>The desktop shows it after a hand; the server reads it the same way to back the two rewards it decides.</remarks>
public static class ScorePercentile
{
    /// <summary>The share of the other results strictly below <paramref name="myScore"/>, 0 to 100; null when nobody else played the position.</summary>
    /// <remarks>
    /// The player's own result is normally in the distribution: one entry equal to his score is taken out of the divisor,
    /// and only when it is there, since the server may not have counted it yet. Keys are read in double precision ("33e-1"
    /// read as a float lies below 3.3 and would count the player below himself).
    /// </remarks>
    public static double? Of(TreeValue counts, double myScore)
    {
        ArgumentNullException.ThrowIfNull(counts);
        long total = 0;
        long below = 0;
        var ownCounted = false;
        foreach (var (key, value) in counts.Children)
        {
            if (!double.TryParse(key, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
            {
                continue;
            }
            var count = value.Kind switch
            {
                TreeKind.Long => value.Long,
                TreeKind.Double => (long)value.Double,
                _ => 0,
            };
            if (count <= 0)
            {
                continue;
            }
            total += count;
            if (myScore > parsed)
            {
                below += count;
            }
            else if (myScore == parsed)
            {
                ownCounted = true;
            }
        }
        var others = ownCounted ? total - 1 : total;
        return others < 1 ? null : Math.Clamp(below / (double)others * 100, 0, 100);
    }
}
