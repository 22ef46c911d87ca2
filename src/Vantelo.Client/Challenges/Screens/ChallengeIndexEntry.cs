using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>One entry of a player's challenge index as the lists read it.</summary>
/// <param name="ICreated">`config/i_created`; none when the entry lacks it (such an entry is never listed).</param>
public sealed record ChallengeIndexEntry(string ChallengeID, string Name, string Status, bool? ICreated, long TableSize, long NumHands)
{
    /// <summary>The entries of an index map in the map's order.</summary>
    public static IEnumerable<ChallengeIndexEntry> All(TreeValue index)
    {
        ArgumentNullException.ThrowIfNull(index);
        foreach (var (id, entry) in index.Children)
        {
            var config = entry.Child(K.Config);
            yield return new ChallengeIndexEntry(
                id,
                TreeFields.Text(entry, K.Name) ?? string.Empty,
                TreeFields.Text(entry, K.Status) ?? string.Empty,
                TreeFields.Bool(config, K.ICreated),
                TreeFields.Long(config, K.TableSize) ?? 0,
                TreeFields.Long(config, K.NumHands) ?? 0);
        }
    }
}
