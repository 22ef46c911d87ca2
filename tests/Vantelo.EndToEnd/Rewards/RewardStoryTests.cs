using System.Globalization;
using Vantelo.Backend.Functions;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Backend;
using Vantelo.Client.InProcess;
using Vantelo.Client.Rewards;
using Vantelo.Client.Table;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Rewards;

namespace Vantelo.EndToEnd.Rewards;

/// <summary>A person plays hands through the real game server, collects the first reward he reaches and finds himself on the daily board.</summary>
public sealed class RewardStoryTests : IDisposable
{
    private readonly EndToEndRig rig = new(seed: 17);
    private readonly FunctionRegistry functions = new();

    public RewardStoryTests()
    {
        rig.Server.Rewards.RegisterIn(functions);
        BackendPorts.Functions = new InProcessFunctionsClient(functions, () => TreeIdentity.User(EndToEndRig.Uid), rig.Host.Loop.MainThread, InProcessExecution.Inline);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>The first one-time level the stored counts have reached, if any.</summary>
    private (RewardDefinition Reward, int Level)? Reached() =>
        RewardCatalogue.All.Where(r => r.Kind == RewardKind.OneTime)
            .Select(r => (Reward: r, Count: RewardRecord.Read(rig.Db.Server.Get(RewardRecord.PathOf(EndToEndRig.Uid, r.Key)), r).Count))
            .Where(r => r.Count >= r.Reward.Levels[0].CountNeeded)
            .Select(r => ((RewardDefinition, int)?)(r.Reward, 1))
            .FirstOrDefault();

    [Fact]
    public void Hands_played_raise_a_reward_collected_once_for_its_exact_amount_and_the_daily_board_holds_the_sum_of_the_scores()
    {
        rig.App.LoadNLHTable(6);
        rig.Until(() => rig.Table is { HasGotUp: false } t && !t.LoadingHolder.Active, 10, "a seat at the table");
        rig.Until(() =>
        {
            if (rig.Table!.playerActions!.AreActionButtonsShown)
            {
                rig.Host.Tap(rig.Table.playerActions.CheckCallButtonObject);
            }
            return Reached() is not null;
        }, 900, "a reward level reached at the table");
        // Stop playing: the turn timer removes the player, so nothing but the reward moves the balance from here.
        rig.Until(() => rig.Table!.HasGotUp, 60, "the player removed after his turn ran out");
        rig.Seconds(10);

        var (reward, level) = Reached()!.Value;
        var before = rig.StoredBalance;
        var paid = new List<double>();
        RewardService.ClaimOneTimeReward(reward.Key, RewardRecord.LevelKey(level), paid.Add, null);
        RewardService.ClaimOneTimeReward(reward.Key, RewardRecord.LevelKey(level), paid.Add, null);
        rig.Until(() => paid.Count == 2, 10, "both collections answered");
        rig.Seconds(1);

        Assert.Equal(before + reward.Levels[level - 1].Amount, rig.StoredBalance, 6);
        var credit = CreditRecord.FromTree(rig.Db.Server.Get(CreditRecord.PathOf(EndToEndRig.Uid, RewardCredits.LevelId(reward.Key, level))))!;
        Assert.True(credit.Claimed);
        Assert.Equal(reward.Levels[level - 1].Amount * 100L, credit.Cents);

        // The daily board: one row for the player, holding the sum of every score the table applied.
        var applied = rig.Host.Logs.Texts
            .Where(t => t.StartsWith(Gameplay.UserScoreLog, StringComparison.Ordinal))
            .Sum(t => double.Parse(t[Gameplay.UserScoreLog.Length..], CultureInfo.InvariantCulture));
        IReadOnlyList<LeaderboardRow>? daily = null;
        LeaderboardService.GetDailyLeaderboard(rows => daily = rows ?? [], null);
        rig.Until(() => daily is not null, 5, "the daily board");
        var own = Assert.Single(daily!, r => r.Fuid == EndToEndRig.Uid);
        Assert.Equal(applied, own.Score, 6);
        Assert.Equal("Erin", own.Display);
    }
}
