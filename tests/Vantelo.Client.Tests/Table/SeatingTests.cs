/*
 * Follows the user from opening the table to leaving it: the queue entry, the wait for the
 * server's seat record, the stream listeners that the seat brings, and their removal. The tests
 * act as the server through LiveTableRig, where OpenNlh writes the queue entry and Seat supplies
 * table and seat. Once both are known the streams are read from their start, so some tests check
 * order and replay as well.
 */
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Table;

public sealed class SeatingTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Reads the tree on each access, so a test sees the entry as it stands at that moment.
    /// </summary>
    private TreeValue? QueueEntry => rig.Server.Get(TablePaths.Queue(LiveTableRig.Uid));

    [Theory]
    [InlineData(2, "Tables2P")]
    [InlineData(6, "Tables6P")]
    [InlineData(9, "Tables9P")]
    public void OpeningTheTableWritesTheQueueEntryAndWaitsForASeat(int size, string branch)
    {
        rig.OpenNlh(size);

        Assert.Equal(branch, GameState.ActivePlayersBranch);
        Assert.Equal(size, GameState.TableSize);
        Assert.Equal(size, GameState.numberOfPlayers);
        var entry = QueueEntry!;
        Assert.Equal(size, entry.Child("t_size")!.Long);
        Assert.Equal("nkAlice", entry.Child("nick")!.Text);
        Assert.Equal("Alice", entry.Child("display")!.Text);
        Assert.False(entry.Child("pro")!.Bool);
        // A user without a picture gets no "pic_url" key at all, not an empty one.
        Assert.Null(entry.Child("pic_url"));
        Assert.True(rig.Table.LoadingHolder.Active);
        Assert.True(rig.LogHas(MatchMaker.NoDataLog));
        Assert.True(MatchMaker.IsSubscribed);
    }

    /// <summary>
    /// The entry is merged into what is stored: "t_size" changes from 9 to 6, while the key the
    /// client does not write stays.
    /// </summary>
    [Fact]
    public void AnEarlierPictureStaysInTheQueueEntryWhenTheUserHasNone()
    {
        rig.Server.Set(TablePaths.Queue(LiveTableRig.Uid), TreeValue.Map(("pic_url", TreeValue.Of("pics/old.png")), ("t_size", TreeValue.Of(9L))));
        rig.OpenNlh(6);

        Assert.Equal("pics/old.png", QueueEntry!.Child("pic_url")!.Text);
        Assert.Equal(6, QueueEntry!.Child("t_size")!.Long);
    }

    [Fact]
    public void ATableWithoutSeatWaitsAndTheSeatThenWiresTheStreams()
    {
        rig.OpenNlh(6);
        // Written by hand because rig.Seat stores table and seat together, and this is the state
        // between the two.
        rig.Server.Set(TablePaths.ActivePlayer("Tables6P", LiveTableRig.Uid), TreeValue.Map(("table", TreeValue.Of("t1"))));
        rig.Host.RunFrames(2);

        Assert.Equal("t1", PlayerData.table);
        Assert.Null(PlayerData.seat);
        Assert.True(rig.LogHas(MatchMaker.WaitingForSeatLog));
        Assert.Equal(0, EventListeners.ListenerCount);

        rig.Seat("s4");

        Assert.Equal("s4", PlayerData.seat);
        Assert.True(rig.LogHas("ActivePlayers: Table = t1, seat = s4"));
        Assert.True(GameState.ListeningForDBChanges);
        Assert.Equal(2, EventListeners.ListenerCount);
        Assert.False(rig.Table.LoadingHolder.Active);
        Assert.True(rig.Table.ChatButton.Active);
        // The user's own seat is moved to the front of the seat order, whatever its number.
        Assert.Same(rig.Display.seatObjects["s4"], rig.Display.seatObjects.GetAt(0).Value);
    }

    /// <summary>
    /// 999.99 is one cent short of the 1000-chip stack that the rig's hands use.
    /// </summary>
    [Theory]
    [InlineData(999.99)]
    [InlineData(0)]
    public void TooLowABalanceShowsThePopupAndQueuesNothing(double balance)
    {
        // Set after the rig has stored its default 5000 and before opening, since the check is
        // made while the table opens.
        GameState.Balance = balance;
        rig.OpenNlh(6);

        Assert.True(rig.Table.LowBalancePopup.IsShown);
        Assert.Null(QueueEntry);
        Assert.Contains(rig.Host.Audio.Plays, p => p.Player == "OutOfCoinsAudio");
    }

    [Fact]
    public void TheWindowTitleNamesTheTableOnceSeated()
    {
        var titles = new List<string>();
        TableSceneManager.WindowTitle = titles.Add;
        try
        {
            rig.OpenNlh(9);
            Assert.Empty(titles);
            rig.Seat("s7");
            Assert.Equal(["Vantelo Poker — 9-seat table t1, seat s7"], titles);
        }
        finally
        {
            // The hook is static; left in place it would go on writing to this test's list from
            // later tests.
            TableSceneManager.WindowTitle = null;
        }
    }

    [Fact]
    public void ATwoSeatTableAsksToWaitForTheOtherPlayer()
    {
        rig.OpenNlh(2);
        rig.Seat("s1");

        Assert.True(rig.Display.PleaseWaitForOtherPlayerText.Active);
    }

    /// <summary>
    /// Dropped means lost, not postponed: with the flag back on and another half second gone, the
    /// hole card still does not appear.
    /// </summary>
    [Fact]
    public void SeatMessagesWhileNotListeningAreDroppedButTheGameStreamIsNot()
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
        GameState.ListeningForDBChanges = false;
        rig.SeatMessage(new HoleMessage(new HoleCards("HA", "SK")));
        rig.Game(new JoiningMessage("s5", new PlayerRecord("Bob", "u5")));
        rig.Run(0.5);
        GameState.ListeningForDBChanges = true;
        rig.Run(0.5);

        Assert.Null(rig.Display.seatObjects["s2"].Card1.card);
        Assert.Equal("Bob", rig.Display.seatObjects["s5"].PlayerName.Content);
    }

    [Fact]
    public void ALateJoinerGetsTheWholeGameStreamLowestIndexFirst()
    {
        rig.OpenNlh(6);
        GameState.ActivePlayersBranch = "Tables6P";
        var branch = TablePaths.GamePlayOf("Tables6P", LiveTableRig.TableId);
        // Written out of order: the stream is read by "index", not by key.
        rig.Server.Push(branch, new GameStreamEntry(new JoiningMessage("s3", new PlayerRecord("Second", "u3")), 2, null).ToTree());
        rig.Server.Push(branch, new GameStreamEntry(new JoiningMessage("s3", new PlayerRecord("First", "u3")), 1, null).ToTree());
        rig.Seat("s2");
        rig.Run(0.2);

        Assert.Equal("Second", rig.Display.seatObjects["s3"].PlayerName.Content);
        var joined = rig.Host.Logs.Texts.Where(t => t.EndsWith(" joined at s3", StringComparison.Ordinal)).ToList();
        Assert.Equal(["First joined at s3", "Second joined at s3"], joined);
    }

    [Fact]
    public void LeavingThroughTheConfirmationRemovesTheSeatRecordAndEveryListener()
    {
        // Leaving sends the router to the lobby, so a screen of that name has to exist; an empty
        // one is enough.
        rig.Host.Loop.Screens.Register(AppState.LobbyScreen, () => new Engine.Screens.Screen(AppState.LobbyScreen));
        rig.OpenNlh(6);
        rig.Seat("s2");

        rig.Host.Tap(rig.Table.BackButton);
        Assert.True(rig.Table.LeaveTablePopup.IsShown);
        rig.Host.Tap(rig.Table.LeaveTableYesButton);
        rig.Host.RunUntil(() => rig.Host.CurrentScreen?.Name == AppState.LobbyScreen, TimeSpan.FromSeconds(1), "the lobby");
        rig.Host.RunFrames(2);

        Assert.False(GameState.ListeningForDBChanges);
        Assert.Null(PlayerData.seat);
        Assert.Null(rig.Server.Get(TablePaths.ActivePlayer("Tables6P", LiveTableRig.Uid)));
        Assert.Equal(0, EventListeners.ListenerCount);
        Assert.False(MatchMaker.IsSubscribed);
        Assert.False(ChatService.IsSubscribed);
        // Counts listeners over the whole client database, so one held outside the three services
        // checked above would show here too.
        Assert.Equal(0, rig.Client.ListenerCount);
    }

    [Fact]
    public void SittingDownAgainAtTheSameTableShowsTheSeatsAgainButSettlesNothingTwice()
    {
        rig.OpenNlh(6);
        rig.Game(new JoiningMessage("s5", new PlayerRecord("Bob", "u5")));
        rig.Seat("s2");
        rig.Game(LiveTableRig.StartGame(small: "s2"));
        var credit = rig.IssueWinCredit(30);
        // The winner record carries the id of the issued credit, which lets the client collect the
        // 30: 5000 - 10 small blind + 30 = 5020.
        rig.Game(new GameOverMessage([new WinnerRecord("s2", 30, 20, "Everybody folded", null) { Credit = credit }], "pot-steal", null, 30, null, null, null));
        rig.SeatMessage(new ScoresMessage(4));
        rig.Run(6);
        Assert.Equal(5020, rig.StoredBalance);

        rig.Table.GetUpFromTable();
        rig.Host.Tap(rig.Table.IamBackButton);
        rig.Host.RunFrames(2);
        // The first "joining" is still in the stream, so the return adds none and the replay
        // starts from the same messages.
        rig.Seat("s2", announce: false);
        rig.Run(6);

        Assert.Equal("Bob", rig.Display.seatObjects["s5"].PlayerName.Content);
        // Twice shows that the hand really was replayed. The balance of 5020 and the score of 4
        // must then be the same as before, with no second blind, win or leaderboard entry.
        Assert.Equal(2, rig.LogCount("Start game called"));
        Assert.Equal(5020, rig.StoredBalance);
        Assert.Equal(4, rig.Server.Get("LeaderboardNew/AllTime/" + LiveTableRig.Uid)!.Child("score")!.Double);
    }
}
