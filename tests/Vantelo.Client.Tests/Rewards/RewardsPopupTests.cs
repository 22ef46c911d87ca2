/*
 * Opens the rewards panel for a new guest and follows rewards from count to payment. OpenRewards
 * has to run first, since Uid, Popup and Tile need the lobby and its signed-in player. Store
 * changes the record that the tiles show, and Announce sets what the server will pay for, so a
 * paid collection needs both. The server answers with a credit in a ledger, which the client then
 * claims into the balance; tests compare that credit, the tile's state and StoredBalance, which
 * starts at 5000.
 */
using System.Globalization;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Rewards;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Rewards;

/// <summary>The rewards panel in the real lobby against the embedded database and the server's collectReward, on the virtual clock.</summary>
public sealed class RewardsPopupTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    private string Uid => GameState.playerID!;

    private RewardsPopup Popup => rig.Lobby.lobbyUIManager!.Rewards!.GetComponent<RewardsPopup>()!;

    private RewardButtonHandler Tile(string name) => rig.Find<Vantelo.Engine.Elements.Element>(name).GetComponent<RewardButtonHandler>()!;

    /// <summary>
    /// The balance is stored as text; the invariant culture keeps the result the same on a machine
    /// with another decimal sign.
    /// </summary>
    private double StoredBalance => double.Parse(rig.Stored(Vantelo.Protocol.Players.PlayerPaths.Data(Uid) + "/Balance")!.Text, CultureInfo.InvariantCulture);

    /// <summary>Signs in as a new guest, lets the first look at the records end, and opens the panel.</summary>
    private void OpenRewards()
    {
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        // The lobby writes these records after sign-in. Waiting for all of them keeps a later
        // Store from running into that first writing.
        rig.RunUntil(() => rig.Stored(RewardRecord.FolderOf(Uid))?.ChildCount == RewardCatalogue.All.Count, 5, "every record started");
        rig.Find<Vantelo.Engine.Ui.Button>("RewardsButton").Click();
        rig.Host.RunFrames(2);
    }

    /// <summary>What the table does: the server's record changes under the open panel.</summary>
    private void Store(string reward, string path, TreeValue value)
    {
        rig.Db.Server.Set(RewardRecord.PathOf(Uid, reward) + "/" + path, value);
        // Gives the change time to reach the open panel, so the caller can read the tiles at once.
        rig.Host.RunFrames(2);
    }

    /// <summary>What the game server notes before it sends a "reward" message: the counts collecting may pay up to.</summary>
    private void Announce(string reward, long count) =>
        rig.Db.Server.Set(Vantelo.GameServer.Rewards.RewardAnnouncements.PathOf(Uid, reward), TreeValue.Of(count));

    [Fact]
    public void A_new_player_gets_a_record_of_every_reward_and_every_tile_locked()
    {
        OpenRewards();

        foreach (var reward in RewardCatalogue.All)
        {
            Assert.Equal(RewardRecord.Initial(reward), rig.Stored(RewardRecord.PathOf(Uid, reward.Key)));
        }
        Assert.All(Popup.Tiles.Values.SelectMany(t => t), t => Assert.Equal(RewardTileState.Locked, t.State));
        Assert.Equal(31, Popup.Tiles.Values.Sum(t => t.Length));
        Assert.Contains("play_hands" + RewardsPopup.NotAvailableLogSuffix, rig.Host.Logs.Texts);
    }

    /// <summary>
    /// In the first row 60 hands reach two levels, and level1 is already awarded. For a reward paid
    /// per count, an open count outweighs earlier awards (1 open and 3 awarded give Collectable);
    /// with none open, awarded_count decides between Collected and Locked. The badge shows for a
    /// count of 3 but not for 1.
    /// </summary>
    public static TheoryData<string, string, long, long, string, string?> States => new()
    {
        // reward, level awarded (or ""), count, awarded_count, tile states in level order, count shown
        { "play_hands", "level1", 60, 0, "Collected,Collectable,Locked,Locked", null },
        { "play_hands", "", 9, 0, "Locked,Locked,Locked,Locked", null },
        { "play_hands", "", 500, 0, "Collectable,Collectable,Collectable,Collectable", null },
        { "aces", "", 10, 0, "Collectable,Collectable,Locked", null },
        { "no_flop", "", 1, 3, "Collectable", null },
        { "super_winner", "", 3, 0, "Collectable", "3" },
        { "super_saver", "", 0, 4, "Collected", null },
        { "super_saver", "", 0, 0, "Locked", null },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Tiles_follow_the_stored_record_while_the_panel_is_open(string reward, string awarded, long count, long awardedCount, string states, string? shown)
    {
        OpenRewards();

        if (awarded.Length > 0)
        {
            Store(reward, awarded + "/awarded", TreeValue.True);
        }
        Store(reward, "awarded_count", TreeValue.Of(awardedCount));
        Store(reward, "count", TreeValue.Of(count));

        var tiles = Popup.Tiles[reward];
        Assert.Equal(states, string.Join(",", tiles.Select(t => t.State)));
        var badge = tiles[0].CountHolder;
        // A tile with no count holder and one whose holder is hidden both read as null.
        Assert.Equal(shown, badge is { Active: true } ? tiles[0].CountText!.Content : null);
    }

    [Fact]
    public void A_double_click_collects_once_and_raises_the_balance_by_exactly_the_level()
    {
        OpenRewards();
        Announce("play_hands", 60);
        Store("play_hands", "count", TreeValue.Of(60L));
        var grinder = Tile("Grinder");

        rig.Host.Tap(grinder.CollectButton!);
        // Follows without waiting for the first collection to end, and must not start a second
        // payment.
        grinder.CollectButton!.Click();
        rig.Host.RunFrames(3);
        rig.RunUntil(() => grinder.State == RewardTileState.Collected, 5, "the level collected");

        // Level2 pays 500, so 5000 becomes 5500; a double payment would give 6000.
        Assert.Equal(5500, StoredBalance);
        Assert.Equal(5500, GameState.Balance);
        // The credit is named after the reward and the level, so collecting the same level again
        // leads to the same ledger entry.
        Assert.True(CreditRecord.FromTree(rig.Stored(CreditRecord.PathOf(Uid, "reward-play_hands-level2")))!.Claimed);
        Assert.Equal(RewardTileState.Collectable, Tile("Rookie").State);
        Assert.Contains("Reward play_hands at level2 claimed successfully", rig.Host.Logs.Texts);
        rig.Host.Advance(1.5);
        Assert.Equal("5500", rig.Dashboard.BalanceText!.Content);
    }

    [Fact]
    public async Task A_level_a_second_window_collected_first_pays_nothing_more()
    {
        OpenRewards();
        Announce("no_flop", 7);
        Store("no_flop", "count", TreeValue.Of(7L));
        // The other window asked the server and claimed the credit with its own session.
        var other = rig.Db.User(Uid);
        // Calls the server function as this user but past the popup, so this window has no part in
        // the first collection.
        var reply = await rig.Functions.CallAsync(Vantelo.Backend.TreeDb.TreeIdentity.User(Uid), RewardFunctionKeys.CollectReward, TreeValue.Map((RewardFunctionKeys.Reward, TreeValue.Of("no_flop"))), TestContext.Current.CancellationToken);
        var credit = reply!.Child(RewardFunctionKeys.Credit)!.Text;
        // One update carries both the new balance and the claimed flag, the two halves of a claim.
        // 7 counts at 5 each make 35, hence 5035.
        other.Update(string.Empty, [
            new(Vantelo.Protocol.Players.PlayerPaths.Data(Uid) + "/Balance", TreeValue.Of("5035")),
            new(CreditRecord.PathOf(Uid, credit) + "/claimed", TreeValue.True),
        ]);
        rig.Host.RunFrames(2);

        // This window's tile may still be collectable if it looked before; a click now pays nothing.
        Popup.RecurrentCollectButtonClicked("no_flop", 35, Tile("NoFlop"));
        // Either outcome ends the wait, failed or successful with nothing left to pay; the balance
        // below is what decides.
        rig.RunUntil(() => rig.Host.Logs.Texts.Any(t => t == RewardService.ClaimFailedLog || t == "Reward no_flop claimed successfully"), 5, "the second collection");
        rig.Host.RunFrames(3);

        Assert.Equal(5035, StoredBalance);
        Assert.Equal(5035, GameState.Balance);
        Assert.Equal(RewardTileState.Collected, Tile("NoFlop").State);
        var noFlop = rig.Stored(RewardRecord.PathOf(Uid, "no_flop"))!;
        // Collecting moved the 7 from count to awarded_count.
        Assert.Equal((0L, 7L), (noFlop.Child("count")!.Long, noFlop.Child("awarded_count")!.Long));
    }

    [Fact]
    public void A_reply_lost_on_its_way_is_paid_once_by_the_retry_or_at_the_next_look()
    {
        var lose = true;
        // Goes in before OpenRewards launches the lobby. The lambda reads lose at each call, so
        // setting it to false later is enough to end the losses.
        rig.WrapFunctions = inner => new LosingReplies(inner, () => lose);
        OpenRewards();
        // Covers the 2 counts collected first and the 1 added later, at 100 each.
        Announce("super_winner", 3);
        Store("super_winner", "count", TreeValue.Of(2L));
        var tile = Tile("SuperWinner");

        Popup.RecurrentCollectButtonClicked("super_winner", 200, tile);
        rig.RunUntil(() => Popup.ErrorText!.Active, 5, "the lost reply reported");
        // The server paid into the ledger; the client never heard of it.
        Assert.False(CreditRecord.FromTree(rig.Stored(CreditRecord.PathOf(Uid, "reward-super_winner-2")))!.Claimed);
        Assert.Equal(5000, StoredBalance);

        // A count raised meanwhile makes a batch of its own; the retry pays it, and the next look pays the lost one.
        Store("super_winner", "count", TreeValue.Of(1L));
        lose = false;
        Popup.RecurrentCollectButtonClicked("super_winner", 100, tile);
        // The retry pays only its own 100, for 5100; the lost 200 follows when FetchRewards finds
        // the unclaimed credit, for 5300.
        rig.RunUntil(() => StoredBalance == 5100, 5, "the retry paid");
        rig.Lobby.FetchRewards();
        rig.RunUntil(() => StoredBalance == 5300, 5, "the lost batch claimed at the next look");
        // One more look shows that a claimed credit is not paid again.
        rig.Lobby.FetchRewards();
        rig.Host.RunFrames(5);

        Assert.Equal(5300, StoredBalance);
        Assert.Equal(RewardTileState.Collected, tile.State);
    }

    [Fact]
    public void A_count_the_client_raised_without_the_server_announcing_it_pays_nothing()
    {
        OpenRewards();
        // Raises the count in the player's record without an Announce, so the tile opens although
        // the server has nothing to pay for.
        RewardService.IncreaseRewardCount("basic_win", null);
        rig.Host.RunFrames(3);
        Assert.Equal(RewardTileState.Collectable, Tile("BasicWin").State);

        Popup.OneTimeCollectButtonClicked("basic_win", "level1", 50, Tile("BasicWin"));
        rig.RunUntil(() => Popup.ErrorText!.Active, 5, "the refusal shown");

        Assert.Equal(5000, StoredBalance);
        // An entry left in the ledger could still be claimed at a later look.
        Assert.Null(rig.Stored(CreditRecord.PathOf(Uid, "reward-basic_win-level1")));
        Assert.Contains(Vantelo.GameServer.Rewards.RewardFunctions.NotReachedMessage, Popup.ErrorText!.Content);
        Assert.Equal(RewardTileState.Collectable, Tile("BasicWin").State);
        Assert.True(Tile("BasicWin").CollectButton!.Interactable);
    }

    [Fact]
    public void Starting_a_record_keeps_a_count_the_table_raised_before_it()
    {
        OpenRewards();
        // OpenRewards has already started this record, so all of it is replaced by one that holds
        // nothing but a count.
        rig.Db.Server.Set(RewardRecord.PathOf(Uid, "aces"), TreeValue.Map(("count", TreeValue.Of(7L))));

        rig.Lobby.FetchRewards();
        rig.RunUntil(() => rig.Stored(RewardRecord.PathOf(Uid, "aces"))?.ChildCount == 4, 5, "the record completed");

        var aces = rig.Stored(RewardRecord.PathOf(Uid, "aces"))!;
        Assert.Equal(7, aces.Child("count")!.Long);
        // The levels of aces need 5, 10 and 50, so a count of 7 reaches only the first.
        Assert.Equal("Collectable,Locked,Locked", string.Join(",", Popup.Tiles["aces"].Select(t => t.State)));
    }

    [Fact]
    public void A_count_raised_at_a_table_while_the_panel_is_open_unlocks_its_tile()
    {
        OpenRewards();
        Assert.Equal(RewardTileState.Locked, Tile("BasicWin").State);

        RewardService.IncreaseRewardCount("basic_win", null);
        rig.Host.RunFrames(3);

        Assert.Equal(RewardTileState.Collectable, Tile("BasicWin").State);
    }

    /// <summary>Passes every call to the server, then, while <paramref name="lose"/> says so, fails it as a dropped connection would.</summary>
    private sealed class LosingReplies(IFunctionsClient inner, Func<bool> lose) : IFunctionsClient
    {
        public async Task<CallableResult> CallAsync(string name, IDictionary<string, object?>? data)
        {
            // Awaited before lose is asked, so the server has done its work by the time the reply
            // is dropped; failing earlier would imitate a call that did not arrive.
            var result = await inner.CallAsync(name, data);
            return lose() ? throw new FunctionError("Unavailable", "The connection was lost.") : result;
        }
    }
}
