using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.GameServer.ProHands;

/// <summary>Decides which recorded hand a request for a practice or challenge table gets, or why it gets none.</summary>
/// <remarks>
/// Practice: a pool hand of the size asked that the player has never met (neither finished nor still being recorded)
/// and that none of his challenges will deal him, drawn at random; when the pool has none for him, a fresh hand. Challenge: the hand the request names, only if the
/// challenge is the player's, the hand is one of it at its table size, and he has not played it.
/// </remarks>
public sealed class ProHandDesk
{
    public const string NotYoursLog = "Refused a challenge hand that is not the player's to play: ";

    /// <summary>Pool hands looked at before a player is given a fresh hand instead.</summary>
    public const int MaxProbes = 64;

    private readonly IGameTree tree;
    private readonly ProHandBook book;

    public ProHandDesk(IGameTree tree, ProHandBook book)
    {
        this.tree = tree;
        this.book = book;
    }

    /// <summary>A pool hand for practice at <paramref name="size"/> that the player has never met; null when he should get a fresh one.</summary>
    public async Task<ProHand?> PracticeHandAsync(string uid, int size, IReadOnlyCollection<string> unrecorded)
    {
        foreach (var hand in book.RandomPicks(size, MaxProbes))
        {
            if (hand.Pro == uid || unrecorded.Contains(hand.HandId))
            {
                continue;
            }

            if (await tree.GetAsync(TablePaths.FinishedDeal(uid, hand.HandId)).ConfigureAwait(false) is null
                && await tree.GetAsync(ProHandPaths.ReservedFor(uid, hand.HandId)).ConfigureAwait(false) is null
                && await book.FindAsync(hand.HandId).ConfigureAwait(false) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The challenge hand a request names, if the player may play it now; null otherwise.</summary>
    public async Task<ProHand?> ChallengeHandAsync(string uid, ProQueueEntry entry, IReadOnlyCollection<string> unrecorded)
    {
        if (entry.ChallengeId is not { } id || entry.HandId is not { } handId || !TreeKey.IsValid(id, out _) || !TreeKey.IsValid(handId, out _)
            || unrecorded.Contains(handId))
        {
            return null;
        }

        var config = await tree.GetAsync($"{ChallengePaths.Challenge(id)}/{K.Config}").ConfigureAwait(false);
        var mine = await tree.GetAsync($"{ChallengePaths.Challenge(id)}/{K.Hands}/{handId}/{uid}").ConfigureAwait(false);
        var isPlayer = IsText(config?.Child(K.P1), uid) || IsText(config?.Child(K.P2), uid);
        if (!isPlayer || config!.Child(K.TableSize) is not { Kind: TreeKind.Long } size || size.Long != entry.TableSize
            || mine?.Child(K.Completed) is not { Kind: TreeKind.Bool, Bool: false }
            || !FeeSettled(config, uid)
            || await tree.GetAsync(TablePaths.FinishedDeal(uid, handId)).ConfigureAwait(false) is not null)
        {
            // Never a deal he has finished: he would know it.
            return null;
        }

        return await book.FindAsync(handId).ConfigureAwait(false) is { } hand && hand.TableSize == size.Long ? hand : null;
    }

    /// <summary>
    /// The player has paid his entry fee, or the challenge has none. The client pays before asking for the first hand;
    /// one that skips the payment would otherwise play for the prize for nothing.
    /// </summary>
    private static bool FeeSettled(TreeValue config, string uid) =>
        config.Child(K.NumHands) is { Kind: TreeKind.Long } hands
        && (K.EntryFeeOf(hands.Long) <= 0 || config.Child(uid)?.Child(K.FeePaid) is not null);

    private static bool IsText(TreeValue? value, string text) => value is { Kind: TreeKind.Text } && value.Text == text;
}
