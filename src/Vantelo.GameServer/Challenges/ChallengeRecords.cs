/*
 * Builds the writes for a new challenge without touching the store itself; CreateAsync passes the
 * returned dictionary to a single UpdateAsync from the root. The opponent's scores drive the
 * result: whether all hands carry one decides his status, which goes into both the config and his
 * index entry, so the two agree. ChallengeResults later updates the same per-hand and per-player
 * states as hands are played.
 */
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.GameServer.Challenges;

/// <summary>The records a new challenge starts with.</summary>
public static class ChallengeRecords
{
    /// <summary>`Challenges/&lt;id&gt;` and both players' index entries, as one update from the root.</summary>
    /// <param name="hands">Each hand id with the opponent's score on it when his side is played already (a house pro's).</param>
    public static Dictionary<string, TreeValue?> Creation(string id, string name, string creator, string opponent, long stakes, IReadOnlyList<(string HandId, double? OpponentScore)> hands)
    {
        ArgumentNullException.ThrowIfNull(hands);
        // All is true for an empty list, so the count check keeps a challenge without hands
        // pending. One missing score also leaves the opponent pending, with no total.
        var opponentDone = hands.Count > 0 && hands.All(h => h.OpponentScore is not null);
        var opponentState = opponentDone
            ? TreeValue.Map(
                (K.Status, TreeValue.Of(K.StatusCompleted)),
                (K.TotalScore, StoredHand.ScoreValue(Math.Round(hands.Sum(h => h.OpponentScore!.Value), 2, MidpointRounding.AwayFromZero))))
            : TreeValue.Map((K.Status, TreeValue.Of(K.Pending)));
        // Each player's state sits under his uid beside the fixed keys, so a uid must not equal
        // one of them; CreateAsync refuses those that do.
        var config = TreeValue.Map(
            (K.P1, TreeValue.Of(creator)),
            (K.P2, TreeValue.Of(opponent)),
            (K.TableSize, TreeValue.Of(K.ChallengeTableSize)),
            (K.NumHands, TreeValue.Of((long)hands.Count)),
            (K.Stakes, TreeValue.Of(stakes)),
            (creator, TreeValue.Map((K.Status, TreeValue.Of(K.Pending)))),
            (opponent, opponentState));
        var handMap = TreeValue.Map([.. hands.Select(h => (h.HandId, TreeValue.Map(
            (creator, Unplayed()),
            (opponent, h.OpponentScore is { } score ? TreeValue.Map((K.Completed, TreeValue.True), (K.Score, StoredHand.ScoreValue(score))) : Unplayed()))))]);
        var writes = new Dictionary<string, TreeValue?>(StringComparer.Ordinal)
        {
            [ChallengePaths.Challenge(id)] = TreeValue.Map((K.Config, config), (K.Hands, handMap)),
            [ChallengePaths.PlayerChallenge(creator, id)] = IndexEntry(name, true, hands.Count, K.Pending),
            [ChallengePaths.PlayerChallenge(opponent, id)] = IndexEntry(name, false, hands.Count, opponentDone ? K.StatusCompleted : K.Pending),
        };

        // The hands are kept for the challenge: practice and other challenges never deal them to either player first.
        foreach (var (handId, opponentScore) in hands)
        {
            writes[ProHands.ProHandPaths.ReservedFor(creator, handId)] = TreeValue.Of(id);
            // A scored hand is already played by the opponent, so only the creator needs it
            // reserved.
            if (opponentScore is null)
            {
                writes[ProHands.ProHandPaths.ReservedFor(opponent, handId)] = TreeValue.Of(id);
            }
        }

        return writes;
    }

    /// <summary>
    /// The zero only fills the place: the completed flag tells an unplayed hand from one that
    /// scored 0.
    /// </summary>
    private static TreeValue? Unplayed() => TreeValue.Map((K.Completed, TreeValue.False), (K.Score, TreeValue.Of(0L)));

    /// <summary>
    /// Status stays at the top of the entry because CreateAsync queries that child to count a
    /// player's pending challenges.
    /// </summary>
    private static TreeValue? IndexEntry(string name, bool created, int hands, string status) => TreeValue.Map(
        (K.Status, TreeValue.Of(status)),
        (K.Name, TreeValue.Of(name)),
        (K.Config, TreeValue.Map(
            (K.ICreated, TreeValue.Of(created)),
            (K.TableSize, TreeValue.Of(K.ChallengeTableSize)),
            (K.NumHands, TreeValue.Of((long)hands)))));
}
