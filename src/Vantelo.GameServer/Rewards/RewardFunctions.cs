using Vantelo.Backend.Chips;
using Vantelo.Backend.Functions;
using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Rewards;
using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Rewards.RewardFunctionKeys;

namespace Vantelo.GameServer.Rewards;

/// <summary>The server function `collectReward`: pays a reached achievement into the player's credit ledger, once.</summary>
/// <remarks>
/// What is paid follows from the stored records alone, never from the request: the player's count, backed by what the
/// server announced to him (<see cref="RewardAnnouncements"/>). A one-time level pays when both have reached it,
/// under the credit id of that level, so however often it is asked for it is issued once. A recurrent achievement
/// pays its uncollected count (as far as announced) in one transaction that moves the count into `awarded_count` and
/// notes the batch in `last_paid`; the batch's credit is named by the total collected through it.
/// Every call first issues the batch noted last (a no-op when it was), so a reply lost on the way, a second window or a
/// restart between the two steps still ends with each batch issued exactly once. The client then claims the credit.
/// <code>
/// new RewardFunctions(tree, time).RegisterIn(functions);
/// </code>
/// </remarks>
public sealed class RewardFunctions
{
    public const string UnknownRewardMessage = "There is no such reward.";
    public const string UnknownLevelMessage = "That reward has no such level.";
    public const string NotReachedMessage = "This reward is not reached yet.";
    public const string NothingToCollectMessage = "There is nothing to collect for this reward yet.";

    private readonly IGameTree tree;
    private readonly TimeProvider time;

    public RewardFunctions(IGameTree tree, TimeProvider time)
    {
        this.tree = tree;
        this.time = time;
    }

    public void RegisterIn(FunctionRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(F.CollectReward, (call, _) => CollectAsync(call.Caller.Uid, call.Data));
    }

    /// <summary>Pays what the caller's record of the reward allows; answers {"result": "success", "credit": id, "amount": text}.</summary>
    /// <exception cref="FunctionException">The reward or level is unknown, or there is nothing to pay.</exception>
    public async Task<TreeValue?> CollectAsync(string? caller, TreeValue? data)
    {
        if (caller is null || !TreeKey.IsValid(caller, out _))
        {
            throw new FunctionException(FunctionErrorCode.Unauthenticated, FunctionMessages.Unauthenticated);
        }

        if (RewardCatalogue.Find(Text(data, F.Reward)) is not { } reward)
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, UnknownRewardMessage);
        }

        var (id, cents) = reward.Kind == RewardKind.OneTime
            ? await CollectLevelAsync(caller, reward, RewardRecord.LevelNumber(Text(data, F.Level))).ConfigureAwait(false)
            : await CollectBatchAsync(caller, reward).ConfigureAwait(false);
        return TreeValue.Map(
            (F.Result, TreeValue.Of(F.Success)),
            (F.Credit, TreeValue.Of(id)),
            (F.Amount, TreeValue.Of(ChipText.Of(cents))));
    }

    private async Task<(string Id, long Cents)> CollectLevelAsync(string uid, RewardDefinition reward, int number)
    {
        if (reward.Level(number) is not { } level)
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, UnknownLevelMessage);
        }

        var path = RewardRecord.PathOf(uid, reward.Key);
        // The count only ever rises, so a level once reached stays reached: the credit can go out before the mark.
        var stored = RewardRecord.Read(await tree.GetAsync(path).ConfigureAwait(false), reward);
        var announced = await RewardAnnouncements.CountAsync(tree, uid, reward.Key).ConfigureAwait(false);
        if (Math.Min(stored.Count, announced) < level.CountNeeded)
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, NotReachedMessage);
        }

        var id = RewardCredits.LevelId(reward.Key, number);
        var cents = level.Amount * 100L;
        await IssueAsync(uid, id, cents).ConfigureAwait(false);
        var awarded = $"{RewardRecord.LevelKey(number)}/{RewardRecord.AwardedKey}";
        await tree.TransactAsync(path, current => current?.Get(TreePath.Parse(awarded)) is { Kind: TreeKind.Bool, Bool: true }
            ? TransactionOutcome.Aborted
            : TransactionOutcome.Commit(TreeValue.SetAt(current, TreePath.Parse(awarded), TreeValue.True))).ConfigureAwait(false);
        return (id, cents);
    }

    private async Task<(string Id, long Cents)> CollectBatchAsync(string uid, RewardDefinition reward)
    {
        var path = RewardRecord.PathOf(uid, reward.Key);
        // A batch decided by an earlier call whose credit never went out (a stop between the two steps) goes out now.
        await IssueLastBatchAsync(uid, reward, RewardRecord.Read(await tree.GetAsync(path).ConfigureAwait(false), reward)).ConfigureAwait(false);

        var announced = await RewardAnnouncements.CountAsync(tree, uid, reward.Key).ConfigureAwait(false);
        var committed = await tree.TransactAsync(path, current =>
        {
            var record = RewardRecord.Read(current, reward);
            // Occurrences the server never announced are dropped with the rest of the count, unpaid.
            var paid = Math.Min(record.Count, announced - record.AwardedCount);
            if (paid <= 0)
            {
                return TransactionOutcome.Aborted;
            }

            var next = TreeValue.SetAt(current, TreePath.Parse(RewardRecord.CountKey), TreeValue.Of(0L));
            next = TreeValue.SetAt(next, TreePath.Parse(RewardRecord.AwardedCountKey), TreeValue.Of(record.AwardedCount + paid));
            return TransactionOutcome.Commit(TreeValue.SetAt(next, TreePath.Parse(RewardRecord.LastPaidKey), TreeValue.Of(paid)));
        }).ConfigureAwait(false);

        // Nothing new to pay: a repeated call answers the batch paid last, which its first call may not have received.
        var latest = RewardRecord.Read(committed ?? await tree.GetAsync(path).ConfigureAwait(false), reward);
        return await IssueLastBatchAsync(uid, reward, latest).ConfigureAwait(false)
            ?? throw new FunctionException(FunctionErrorCode.InvalidArgument, NothingToCollectMessage);
    }

    private async Task<(string Id, long Cents)?> IssueLastBatchAsync(string uid, RewardDefinition reward, RewardRecord record)
    {
        if (record.LastPaid <= 0 || record.AwardedCount < record.LastPaid)
        {
            return null;
        }

        var id = RewardCredits.BatchId(reward.Key, record.AwardedCount);
        var cents = record.LastPaid * reward.AmountPerOccurrence * 100L;
        await IssueAsync(uid, id, cents).ConfigureAwait(false);
        return (id, cents);
    }

    /// <summary>Writes the credit only where that id is absent, so it is issued once however often this runs.</summary>
    private Task IssueAsync(string uid, string id, long cents)
    {
        var credit = CreditLedger.Validate(id, cents, CreditRecord.Reward, time.GetUtcNow().ToUnixTimeMilliseconds());
        return tree.TransactAsync(CreditRecord.PathOf(uid, id), current =>
            CreditLedger.IssueOver(current, credit) is { } value ? TransactionOutcome.Commit(value) : TransactionOutcome.Aborted);
    }

    private static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } v ? v.Text : null;
}
