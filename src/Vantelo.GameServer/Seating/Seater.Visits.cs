/*
 * Turns an entry of the practice or challenge queue into a seat at a newly opened table that plays
 * one recorded hand. OnProEntry checks the entry on the loop, ReadVisitAsync reads the profile,
 * balance and hand off it, and SeatVisit, posted back to the loop, checks again and seats the
 * person. The `seated` and `reading` collections are shared with the live-table queue and change
 * on the loop. A refused entry is removed from its queue; an accepted one is removed by SeatAt.
 */
using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.ProHands;
using Vantelo.GameServer.Tables;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Seating;

public sealed partial class Seater
{
    public const string RefusedChallengeHandLog = "Removed a request for a challenge hand the player may not play: ";

    /// <summary>A `BecomeProQ` or `ChallengeQ` entry: one recorded hand at a table of its own, the person in the hand's seat and bots around him.</summary>
    private void OnProEntry(string queue, string uid, TreeValue value)
    {
        var path = $"{queue}/{uid}";
        var practice = queue == ChallengePaths.BecomeProQueue;
        var entry = ProQueueEntry.FromTree(value);
        // Practice may omit both ids, while a challenge entry needs its challenge and its hand.
        if (entry is null || TablePaths.BranchOf(entry.TableSize) is null || (!practice && (entry.ChallengeId is null || entry.HandId is null)))
        {
            context.Logger.LogInformation("{Log}{Uid}", InvalidEntryLog, uid);
            Remove(path);
            return;
        }

        if (seated.ContainsKey(uid))
        {
            context.Logger.LogInformation("{Log}{Uid}", AlreadySeatedLog, uid);
            Remove(path);
            return;
        }

        if (!reading.Add(uid))
        {
            return;
        }

        // The unrecorded hands are taken before the reads start, since one may be recorded and
        // dropped from that list meanwhile.
        ReadVisitAsync(path, uid, entry, practice, context.Unrecorded.Of(uid)).Forget(context.Logger, uid);
    }

    private async Task ReadVisitAsync(string path, string uid, ProQueueEntry entry, bool practice, IReadOnlyList<string> unrecorded)
    {
        ProHand? hand;
        TreeValue? profile;
        TreeValue? balance;
        try
        {
            profile = await context.Tree.GetAsync($"{TreePaths.Players}/{uid}").ConfigureAwait(false);
            balance = await context.Tree.GetAsync(BalancePath(uid)).ConfigureAwait(false);
            // `desk` is set here because Start listens to these two queues only when it exists.
            hand = practice
                ? await desk!.PracticeHandAsync(uid, (int)entry.TableSize, unrecorded).ConfigureAwait(false)
                : await desk!.ChallengeHandAsync(uid, entry, unrecorded).ConfigureAwait(false);
        }
        finally
        {
            // Runs after a failed read too, or the person's later entries would be ignored.
            context.Loop.Post(() => reading.Remove(uid));
        }

        if (IsMalformed(balance))
        {
            context.Logger.LogWarning("{Log}{Uid}", MalformedBalanceLog, uid);
            Remove(path);
            return;
        }

        // Practice without a hand goes on: SeatVisit makes a new one.
        if (!practice && hand is null)
        {
            context.Logger.LogInformation("{Log}{Uid}", RefusedChallengeHandLog, uid);
            Remove(path);
            return;
        }

        var isPro = profile?.Child(ChallengeKeys.Pro) is { Kind: TreeKind.Bool, Bool: true };
        context.Loop.Post(() => SeatVisit(path, uid, entry, PlayerRecord.FromProfile(uid, profile), hand, isPro));
    }

    private void SeatVisit(string path, string uid, ProQueueEntry entry, PlayerRecord? record, ProHand? hand, bool isPro)
    {
        // The person may have been seated, or dealt this very hand, during the reads.
        if (seated.ContainsKey(uid) || record is null || (hand is not null && context.Unrecorded.Of(uid).Contains(hand.HandId)))
        {
            context.Logger.LogInformation("{Log}{Uid}", record is null ? NoProfileLog : AlreadySeatedLog, uid);
            Remove(path);
            return;
        }

        // Nothing in the pool he has not met: a fresh hand, which joins the pool once a pro has played it.
        hand ??= book!.NewHand((int)entry.TableSize, isPro ? uid : null);
        // A challenge id in a practice entry is dropped, so the visit's branch and game type
        // follow the queue.
        var visit = new ProHandVisit(hand, uid, entry.ChallengeId is { } id && path.StartsWith(ChallengePaths.ChallengeQueue, StringComparison.Ordinal) ? id : null);
        var table = Open(visit.Branch, hand.TableSize, visit);
        SeatAt(table, TablePlayer.Human(uid, record, []), path);
    }
}
