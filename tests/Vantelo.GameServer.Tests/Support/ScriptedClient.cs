using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Protocol;

namespace Vantelo.GameServer.Tests.Support;

/// <summary>A fake table client: queues for a seat through its own user session, follows both streams and answers its turns by a script.</summary>
/// <remarks>Every message it receives goes through the protocol checks; <see cref="AssertConformant"/> fails on any departure.</remarks>
public sealed class ScriptedClient : IDisposable
{
    private readonly ServerHarness harness;
    private readonly TreeSession session;
    private readonly Func<ScriptedClient, NextMessage, UserActionMessage?> play;
    private readonly List<IDisposable> subscriptions = [];
    private readonly List<string> seatViolations = [];
    private bool left;

    private readonly string queue;
    private readonly TreeValue? request;

    internal ScriptedClient(ServerHarness harness, TreeSession session, string uid, int size, Func<ScriptedClient, NextMessage, UserActionMessage?> play,
        string? branch = null, string? queue = null, TreeValue? request = null)
    {
        this.harness = harness;
        this.session = session;
        this.play = play;
        this.queue = queue ?? TablePaths.WaitingQueue;
        this.request = request;
        Uid = uid;
        Size = size;
        Branch = branch ?? TablePaths.BranchOf(size) ?? "Tables" + size + "P";
        Checker = new TableStreamChecker(size);
    }

    /// <summary>The user's own session, for reads as the player.</summary>
    public TreeSession Session => session;

    public string Uid { get; }

    public int Size { get; }

    public string Branch { get; }

    public string? Table { get; private set; }

    public string? Seat { get; private set; }

    /// <summary>Whether the record under `ActivePlayers` said "table" before it said "seat".</summary>
    public bool SawTableBeforeSeat { get; private set; }

    /// <summary>Whether the client answers its turns; a silent client lets its turns time out.</summary>
    public bool Acting { get; set; } = true;

    public List<TreeValue> Game { get; } = [];

    public List<TreeValue> SeatStream { get; } = [];

    public TableStreamChecker Checker { get; }

    /// <summary>Runs when a "gameover" arrives, before anything else the server writes after it.</summary>
    public Action? AtGameOver { get; set; }

    public IEnumerable<TreeValue> GameOfType(string type) => Game.Where(m => m.Child(MessageKeys.Type)?.Text == type);

    public IEnumerable<TreeValue> SeatOfType(string type) => SeatStream.Where(m => m.Child(MessageKeys.Type)?.Text == type);

    public int HandsOver => GameOfType(GameMessageTypes.GameOver).Count();

    /// <summary>The last turn message for this user, if its turn is open.</summary>
    public NextMessage? PendingTurn { get; private set; }

    /// <summary>The "index" of the game-stream message that opened the turn now running, or -1.</summary>
    public long OpenTurnReference { get; private set; } = -1;

    public string? OpenTurnSeat { get; private set; }

    public static UserActionMessage CheckOrCall(ScriptedClient client, NextMessage next) => next.Action switch
    {
        PossibleActions.AllIn => new UserActionMessage(ActionNames.AllIn),
        _ when next.Action.StartsWith("check", StringComparison.Ordinal) => new UserActionMessage(ActionNames.Check),
        _ => new UserActionMessage(ActionNames.Call),
    };

    public void RequestSeat()
    {
        // The public profile the client writes at registration: the table shows the player from it.
        session.Update(TreePaths.Players + "/" + Uid, [new("nick", TreeValue.Of("nk" + Uid)), new("display", TreeValue.Of("Player " + Uid))]);
        var entry = request ?? new WaitingQueueEntry(Size, "nk" + Uid, "Player " + Uid, false, null).ToTree();
        session.Update($"{queue}/{Uid}", entry.Children.Select(c => new KeyValuePair<string, TreeValue?>(c.Key, c.Value)));
        subscriptions.Add(session.ListenValue(TablePaths.ActivePlayer(Branch, Uid), OnSeatRecord));
    }

    /// <summary>Posts an action; one that names no turn is given the turn now open, as the desktop does.</summary>
    public void Post(UserActionMessage action) =>
        session.Push(TablePaths.UserActions(Branch, Table!, Uid), (action.Reference is null ? action with { Reference = OpenTurnReference } : action).ToTree());

    /// <summary>Posts a kick for the turn now open, as a client whose timer ran out.</summary>
    public void KickOpenTurn() => Post(UserActionMessage.Kick(OpenTurnSeat!, OpenTurnReference));

    /// <summary>Leaves the table the way the table screen does: removes its own seat record.</summary>
    public void Leave() => session.Remove(TablePaths.ActivePlayer(Branch, Uid));

    public void AssertConformant()
    {
        Checker.AssertClean();
        Assert.Empty(seatViolations);
    }

    private void OnSeatRecord(TreeValue? record)
    {
        if (SeatAssignment.FromTree(record) is not { } seat)
        {
            // Gone from the table: it still hears the stream, but the cards of its hands are only for the people at it,
            // so the protocol checks end here.
            left = Seat is not null;
            return;
        }

        if (seat.Seat is null)
        {
            SawTableBeforeSeat = true;
            Table = seat.Table;
            return;
        }

        if (Seat is not null)
        {
            return;
        }

        Table = seat.Table;
        Seat = seat.Seat;
        subscriptions.Add(session.ListenChildAdded(TablePaths.SeatStream(Branch, Table, Uid), null, c => OnSeatMessage(c.Value)));
        subscriptions.Add(session.ListenChildAdded(TablePaths.GamePlayOf(Branch, Table), TreeQuery.ByChild(MessageKeys.Index), c => OnGameMessage(c.Value)));
    }

    private void OnGameMessage(TreeValue message)
    {
        Game.Add(message);
        if (!left)
        {
            Checker.Add(message);
        }

        // Set out: what follows in the same commit may already be withheld from it, so the checks end here too.
        left |= Seat is not null && GameStreamEntry.FromTree(message)?.Message switch
        {
            CurrentNextMessage { Current: { Kicked: true } kicked } => kicked.Seat == Seat,
            SettingOutMessage settingOut => settingOut.Seat == Seat && settingOut.Joining?.Fuid != Uid,
            LeavingMessage leaving => leaving.Seat == Seat,
            _ => false,
        };

        if (GameStreamEntry.FromTree(message) is { Message: CurrentNextMessage turn } entry)
        {
            OpenTurnReference = turn.Next is null ? -1 : entry.Index;
            OpenTurnSeat = turn.Next;
            if (turn.Current?.Seat == Seat)
            {
                PendingTurn = null;
            }
        }
        else if (GameStreamEntry.FromTree(message)?.Message is GameOverMessage)
        {
            OpenTurnReference = -1;
            OpenTurnSeat = null;
            PendingTurn = null;
            AtGameOver?.Invoke();
        }
    }

    private void OnSeatMessage(TreeValue message)
    {
        SeatStream.Add(message);
        seatViolations.AddRange(MessageShapes.CheckSeatMessage(message, Size));
        if (SeatMessage.FromTree(message) is NextMessage next)
        {
            PendingTurn = next;
            if (Acting && play(this, next) is { } action)
            {
                Post(action);
            }
        }
    }

    public void Dispose()
    {
        foreach (var subscription in subscriptions)
        {
            subscription.Dispose();
        }

        subscriptions.Clear();
    }
}
