/*
 * Drives a VideoPlayer through a ReplayRig: Open stores a hand, opens its review and returns a
 * ready player, and the tests then tap, type or step and move the virtual clock with Advance,
 * RunFrames or Until. Progress is read from log lines counted by Actions, from the player's flags
 * and from the static GameState. The replay waits out a message's gap after showing that message,
 * which fixes the times expected here. The last test goes round Open and hands a bare table
 * records that lack a part.
 */
using Vantelo.Client.Replay;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Replay;

/// <summary>The replayer on the review screen, on the virtual clock: pacing, pause, runs again, errors, the button, step, speed and keys.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Hole and Records are built from this value further down; static initializers run in textual
    /// order, so it has to stay above them.
    /// </summary>
    private static readonly HoleCards Mine = new("HA", "SK");
    private readonly ReplayRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The user sits in s2 and u2 in s3; the bot in s1 has no entry among the record's players. In
    /// the default hand the first fold is s1's and the second s3's, with s2's raise between them.
    /// </summary>
    private VideoPlayer Open(StoredHandBuilder? hand = null)
    {
        rig.StoreNlh("txn-1", "hand-A", hand ?? StoredHandBuilder.FoldedHand(), (ReplayRig.Uid, "s2", Mine), ("u2", "s3", new HoleCards("C2", "D7")));
        var player = rig.OpenNlhReview("txn-1");
        Assert.True(player.IsReady);
        return player;
    }

    /// <summary>
    /// Counts over the rig's whole log, so a second run adds to the first: the raise of a repeated
    /// hand is number 2.
    /// </summary>
    private int Actions(string action) => rig.LogCount(HandPresenter.CurrentActionLog + action);

    private void Until(Func<bool> condition, double seconds, string because) =>
        rig.Host.RunUntil(condition, TimeSpan.FromSeconds(seconds), because);

    [Fact]
    public void A_pause_in_the_middle_of_a_4_second_gap_stops_the_replay_and_play_waits_out_only_the_rest()
    {
        var player = Open();
        rig.Host.Tap(player.but!);
        // The raise came 4 s after the fold before it: the replay waits 4 s after showing it.
        Until(() => Actions(ActionNames.Raise) == 1, 10, "the raise");
        // Uses up 1.5 s of the 4 s, which leaves 2.5 s for after the pause.
        rig.Host.Advance(1.5);
        // The play button is hidden while the hand plays, so a tap on the table brings it back
        // before the tap that pauses.
        rig.Host.Tap(player.tableButton!);
        rig.Host.Tap(player.but!);
        Assert.False(player.buttonActive);

        rig.Host.Advance(30);
        Assert.Equal(1, Actions(ActionNames.Fold));

        rig.Host.Tap(player.but!);
        // 2.4 s falls just short of the remaining 2.5 s, and the next 0.15 s goes past it. Had the
        // gap started over, the fold would need the full 4 s; had the paused time counted, it
        // would come at once.
        rig.Host.Advance(2.4);
        Assert.Equal(1, Actions(ActionNames.Fold));
        rig.Host.Advance(0.15);
        Assert.Equal(2, Actions(ActionNames.Fold));
    }

    [Theory]
    [InlineData(1, 6.0)]
    [InlineData(2, 3.0)]
    [InlineData(4, 1.5)]
    public void A_6_second_gap_is_waited_in_full_at_the_chosen_speed_whatever_the_frame_rate(int speed, double seconds)
    {
        var player = Open();
        rig.Controls.SetSpeed(speed);
        rig.Host.Tap(player.but!);
        // The second fold is stamped 6000 ms after the raise, and that gap is waited between it
        // and the game-over message. Speed divides it: 6 / 4 = 1.5 s.
        Until(() => Actions(ActionNames.Fold) == 2, 30, "the second fold, 6 s after the raise");
        var folded = rig.Host.Now;
        Until(() => GameState.round == "gameover", 30, "the end of the hand");

        // Waits of 200 slices each rounded up to whole frames would stretch the gap; the frame at 60 per second is the only slack.
        var waited = (rig.Host.Now - folded).TotalSeconds;
        // The lower bound is exact, so the wait may not end early; the upper one allows two
        // frames, about 0.033 s.
        Assert.InRange(waited, seconds, seconds + (2.0 / 60));
    }

    [Fact]
    public void A_hand_played_again_on_the_same_view_starts_at_once_and_its_first_gap_is_not_the_gap_back_to_the_end_of_the_first_run()
    {
        var player = Open();
        var ended = new List<bool>();
        player.RunEnded += ended.Add;
        rig.Host.Tap(player.but!);
        Until(() => ended.Count == 1, 60, "the first run to end");
        // RunEnded passes false for a run that got through its hand and true for one stopped by a
        // message it cannot apply.
        Assert.Equal([false], ended);
        Assert.True(player.but!.Active);
        Assert.Same(player.startSprite, player.but.Sprite);
        Assert.False(player.buttonActive);

        var firstWaits = rig.Host.Logs.Texts.Count(t => t.StartsWith(GamelogPacing.WaitingLog, StringComparison.Ordinal));
        rig.Host.Tap(player.but);
        rig.Host.RunFrames(2);
        // FoldedHand ends 15,000 ms after its start (1000 + 3500 + 4000 + 6000 + 500), so a
        // timestamp kept from the first run would give the first joining a gap of -15,000 ms
        // instead of 0. The first run's waits are still in the log and are skipped.
        var waits = rig.Host.Logs.Texts.Where(t => t.StartsWith(GamelogPacing.WaitingLog, StringComparison.Ordinal)).Skip(firstWaits).ToList();
        // The three joinings of the new run have been applied at once, each with no wait.
        Assert.Equal(Enumerable.Repeat(GamelogPacing.WaitingLog + "0", 3), waits.Take(3));
        Until(() => ended.Count == 2, 60, "the second run to end");
        Assert.Equal(2, rig.LogCount(HandPresenter.WinnersLog));
    }

    [Fact]
    public void A_message_that_cannot_be_applied_ends_the_run_with_the_play_button_back_and_the_hand_can_be_played_again()
    {
        var hand = StoredHandBuilder.FoldedHand();
        // A current-next message whose data holds only next. It takes index 4, after the three
        // joinings and the start of the game at 0 to 3.
        var broken = TreeValue.Map(("type", TreeValue.Of(GameMessageTypes.CurrentNext)), ("data", TreeValue.Map(("next", TreeValue.Of("s2")))), ("index", TreeValue.Of(4L)), ("timestamp", TreeValue.Of(StoredHandBuilder.Epoch)))!;
        var messages = hand.Messages.ToList();
        var withBroken = new StoredHandBuilder();
        foreach (var m in messages.Take(4))
        {
            withBroken.AddRaw(m);
        }
        withBroken.AddRaw(broken);
        foreach (var m in messages.Skip(4))
        {
            // Later messages move up by one, 4 to 5 and so on, so that no two entries share an
            // index.
            withBroken.AddRaw(TreeValue.SetAt(m, Vantelo.Protocol.Tree.TreePath.Root.Child("index"), TreeValue.Of(m.Child("index")!.Long + 1))!);
        }
        var player = Open(withBroken);
        var ended = new List<bool>();
        player.RunEnded += ended.Add;

        rig.Host.Tap(player.but!);
        Until(() => ended.Count == 1, 10, "the run to end on the broken message");

        Assert.Equal([true], ended);
        Assert.Contains(rig.Host.Logs.Texts, t => t.StartsWith(VideoPlayer.RunFailedLog, StringComparison.Ordinal));
        Assert.True(player.but!.Active && player.but.Interactable);
        Assert.Same(player.startSprite, player.but.Sprite);
        Assert.False(player.enteredParser);
        rig.Host.Tap(player.but);
        Assert.True(player.enteredParser);
    }

    [Fact]
    public void Tapping_the_table_while_playing_shows_the_button_for_a_moment_then_it_fades_away()
    {
        var player = Open();
        rig.Host.Tap(player.but!);
        rig.Host.RunFrames(1);
        Assert.False(player.but!.Active);
        Assert.True(player.tableButton!.Active);

        rig.Host.Tap(player.tableButton);
        // Times add up from the tap on the table: the button is shown at 0.5 s and gone by 1.7 s,
        // and the area's alpha is down to 0 by 1.9 s.
        rig.Host.Advance(0.5);
        Assert.True(player.but.Active);
        Assert.Equal(VideoPlayer.FadeAlpha, player.playArea!.Alpha, 3);
        rig.Host.Advance(1.2);
        Assert.False(player.but.Active);
        Assert.True(player.tableButton.Active);
        rig.Host.Advance(0.2);
        Assert.Equal(0f, player.playArea.Alpha, 3);
    }

    [Fact]
    public void A_pause_during_the_moment_the_button_shows_keeps_it_shown()
    {
        var player = Open();
        rig.Host.Tap(player.but!);
        rig.Host.RunFrames(1);
        rig.Host.Tap(player.tableButton!);
        rig.Host.Advance(0.5);
        rig.Host.Tap(player.but!);
        // 5 s is well past the 1.7 s by which an unpaused button is gone, so a fade left running
        // would hide it.
        rig.Host.Advance(5);
        Assert.True(player.but!.Active);
        Assert.False(player.buttonActive);
    }

    [Fact]
    public void A_step_while_paused_goes_on_to_the_next_action_and_stays_paused()
    {
        var player = Open();
        // The first step runs through the joinings and the start of the game in one go and stops
        // before s1's fold.
        player.Step();
        rig.Host.RunFrames(2);
        Assert.Equal("preflop", GameState.round);
        Assert.Equal(0, Actions(ActionNames.Fold));
        Assert.False(player.buttonActive);

        rig.Host.PressKey(Vantelo.Engine.Input.Key.Right);
        rig.Host.RunFrames(2);
        Assert.Equal(1, Actions(ActionNames.Fold));
        // Longer than all the gaps of the hand together, 15 s, so a replay that had resumed would
        // reach the raise.
        rig.Host.Advance(20);
        Assert.Equal(0, Actions(ActionNames.Raise));

        player.Step();
        rig.Host.RunFrames(2);
        Assert.Equal(1, Actions(ActionNames.Raise));
    }

    [Fact]
    public void Restart_plays_the_hand_from_its_first_message_on_a_clean_table()
    {
        var player = Open();
        rig.Host.Tap(player.but!);
        Until(() => Actions(ActionNames.Raise) == 1, 10, "the raise");
        var display = player.gamelogParser!.displayManager!;
        Assert.Equal("60", display.seatObjects["s2"].BetText.Content);

        rig.Controls.RestartAll();
        rig.Host.RunFrames(2);
        Assert.True(player.buttonActive);
        // Either a hidden holder or another text will do, since an old text under a hidden holder
        // is not seen.
        Assert.False(display.seatObjects["s2"].BetHolder.Active && display.seatObjects["s2"].BetText.Content == "60");
        Until(() => Actions(ActionNames.Raise) == 2, 15, "the raise of the new run");
    }

    [Fact]
    public void Leaving_a_replay_in_the_middle_of_its_hand_leaves_no_hand_under_way_for_the_next_table()
    {
        GameState.round = "gameover";
        var player = Open();
        rig.Host.Tap(player.but!);
        Until(() => Actions(ActionNames.Raise) == 1, 10, "the raise");
        Assert.True(GameState.gameStarted);

        rig.Review.BackButtonClicked();
        rig.Host.Loop.Screens.CloseCurrent();
        rig.Host.RunFrames(1);

        Assert.False(GameState.gameStarted);
        Assert.Equal("gameover", GameState.round);
    }

    [Fact]
    public void Space_plays_and_pauses_the_digits_pick_the_speed_and_escape_goes_back()
    {
        var player = Open();
        rig.Host.Type(" ");
        rig.Host.RunFrames(1);
        Assert.True(player.buttonActive);
        rig.Host.Type("4");
        rig.Host.RunFrames(1);
        Assert.Equal(4, player.Speed);
        rig.Host.Type(" ");
        rig.Host.RunFrames(1);
        Assert.False(player.buttonActive);

        rig.Host.PressBack();
        rig.Host.RunFrames(2);
        Assert.True(rig.LogHas(AppState.LoadingLobbyLog));
    }

    private static TreeValue M(params (string Key, TreeValue? Value)[] children) => TreeValue.Map(children)!;

    private static readonly TreeValue Hole = Mine.ToTree();
    private static readonly TreeValue Log = TreeValue.Map(("m0", new GameStreamEntry(new JoiningMessage("s2", new PlayerRecord("Alice")), 0, 1).ToTree()))!;

    /// <summary>
    /// For the nlh records the user's entry is under u1, so the one that lists only u2 has players
    /// but not the user.
    /// </summary>
    private static readonly Dictionary<string, TreeValue> Records = new()
    {
        ["nlh: no config"] = M(("gamelog", Log)),
        ["nlh: no players"] = M(("config", M(("hand_id", TreeValue.Of("h")))), ("gamelog", Log)),
        ["nlh: no entry of the user"] = M(("config", M(("players", M(("u2", M(("seat", TreeValue.Of("s3")), ("hole", Hole))))))), ("gamelog", Log)),
        ["nlh: no seat"] = M(("config", M(("players", M(("u1", M(("hole", Hole))))))), ("gamelog", Log)),
        ["nlh: no hole"] = M(("config", M(("players", M(("u1", M(("seat", TreeValue.Of("s2")))))))), ("gamelog", Log)),
        ["pro: no config"] = M(("gamelog", Log)),
        ["pro: no seat"] = M(("config", M(("hole", Hole))), ("gamelog", Log)),
        ["pro: no hole"] = M(("config", M(("seat", TreeValue.Of("s2")))), ("gamelog", Log)),
    };

    /// <summary>
    /// The seat is looked up before the cards: anything missing on the way to it logs a no-seat
    /// message, while a record with a seat but no hole logs ChalProNoHoleLog for both kinds of
    /// hand.
    /// </summary>
    [Theory]
    [InlineData("nlh: no config", VideoPlayer.NlhNoSeatLog)]
    [InlineData("nlh: no players", VideoPlayer.NlhNoSeatLog)]
    [InlineData("nlh: no entry of the user", VideoPlayer.NlhNoSeatLog)]
    [InlineData("nlh: no seat", VideoPlayer.NlhNoSeatLog)]
    [InlineData("nlh: no hole", VideoPlayer.ChalProNoHoleLog)]
    [InlineData("pro: no config", VideoPlayer.ChalProNoSeatLog)]
    [InlineData("pro: no seat", VideoPlayer.ChalProNoSeatLog)]
    [InlineData("pro: no hole", VideoPlayer.ChalProNoHoleLog)]
    public void A_record_missing_any_map_on_the_way_to_the_seat_or_the_cards_leaves_the_table_without_a_button(string record, string log)
    {
        GameState.TableSize = 6;
        VideoPlayer player = null!;
        rig.Host.OpenScreen("bare", s => player = ReplayTableBuilder.Build(s.Root, rig.Host.Loop.Textures, "TableArea"));

        if (record.StartsWith("nlh", StringComparison.Ordinal))
        {
            Assert.Null(player.OnNLHHandGamelogFetched(Records[record]));
        }
        else
        {
            player.OnChalProGamelogFetched(Records[record]);
        }

        Assert.True(rig.LogHas(log));
        Assert.False(player.IsReady);
        Assert.False(player.but!.Active);
        // Called directly because the button is hidden; a player that is not ready must not enter
        // the parser this way either.
        player.StartButton();
        Assert.False(player.enteredParser);
    }
}
