using Vantelo.Protocol.Players;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.Network;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Protocol;

namespace Vantelo.Server.Tests.Play;

/// <summary>A headless player at a desktop of its own: signs in over the network, queues, follows its table and calls or checks.</summary>
/// <remarks>It keeps every frame its connection received, so a test can see what reached this desktop and nothing else.</remarks>
public sealed class NetworkPlayer : IDisposable
{
    private readonly TempDirectory tokens = new("vantelo-player");
    private readonly List<(IQuery Query, EventHandler<ChildChangedEventArgs> Handler)> childListeners = [];
    private readonly List<WireMessage> frames = [];
    private EventHandler<ValueChangedEventArgs>? seatHandler;
    private long ownTurn = -1;
    private long answeredTurn = -1;
    private NextMessage? unanswered;
    private bool answerPosted;

    private NextMessage? held;

    public NetworkPlayer(Uri server, NetworkOptions options, int tableSize = 6)
    {
        TableSize = tableSize;
        Branch = TablePaths.BranchOf(tableSize)!;
        Checker = new TableStreamChecker(tableSize);
        Platform = NetworkPlatform.Create(server.ToString(), Queue, tokens.Path, options: options);
        Platform.Connection.Received += m =>
        {
            lock (frames)
            {
                frames.Add(m);
            }
        };
    }

    public MainThreadQueue Queue { get; } = new();

    public NetworkPlatform Platform { get; }

    public string Uid { get; private set; } = string.Empty;

    /// <summary>The display name of the player's public profile.</summary>
    public string Display => "Player " + Uid[..4];

    public int TableSize { get; }

    public string Branch { get; }

    public string? Table { get; private set; }

    public string? Seat { get; private set; }

    public List<TreeValue> Game { get; } = [];

    /// <summary>Everything this desktop was given through its listeners and reads, in the order it arrived: where from, and what.</summary>
    public List<(string Source, TreeValue? Value)> Log { get; } = [];

    public List<TreeValue> SeatStream { get; } = [];

    public TableStreamChecker Checker { get; private set; }

    public int HandsOver => Game.Count(m => m.Child(MessageKeys.Type)?.Text == GameMessageTypes.GameOver);

    public bool InHand => Checker.InHand;

    /// <summary>Whether this player still answers its turns.</summary>
    public bool Acting { get; set; } = true;

    /// <summary>Whether a turn that comes waits for <see cref="Release"/> instead of being answered at once.</summary>
    public bool Holding { get; set; }

    /// <summary>Whether a turn is waiting for <see cref="Release"/>.</summary>
    public bool HasHeldTurn => held is not null;

    /// <summary>Whether the table's stream has come as far as the "current_next" that opened the held turn.</summary>
    /// <remarks>The seat's "next" may come before the table's messages that precede it, the last hand's end among them.</remarks>
    public bool HeldTurnIsOnTheStream => held is { Reference: { } turn } && ownTurn == turn;

    public IReadOnlyList<WireMessage> Frames
    {
        get
        {
            lock (frames)
            {
                return [.. frames];
            }
        }
    }

    /// <summary>Starts signing in; <see cref="Uid"/> is set once the answer is delivered.</summary>
    public Task SignInAsync() => Platform.Auth.SignInAnonymouslyAsync().ContinueWith(t => Uid = t.Result.UserId, TaskContinuationOptions.ExecuteSynchronously);

    /// <summary>Asks for a seat at a 6-seat table, as the lobby does, and removes the seat record if the connection is lost.</summary>
    /// <param name="entry">The queue entry to write instead of the lobby's own.</param>
    public void RequestSeat(WaitingQueueEntry? entry = null)
    {
        var db = Platform.Database;
        seatHandler = (_, e) => OnSeatRecord(e.Snapshot?.Value);
        db.GetReference(TablePaths.ActivePlayer(Branch, Uid)).ValueChanged += seatHandler;
        _ = db.GetReference(TablePaths.ActivePlayer(Branch, Uid)).OnDisconnect().RemoveValue();
        // The public profile the client writes at registration: the table shows the player from it.
        _ = db.GetReference(PlayerPaths.Players + "/" + Uid).UpdateChildrenAsync(new Dictionary<string, object> { ["nick"] = "nk" + Uid[..4], ["display"] = Display });
        _ = db.GetReference(TablePaths.Queue(Uid)).SetValueAsync((entry ?? new WaitingQueueEntry(TableSize, "nk" + Uid[..4], "Player " + Uid[..4], false, null)).ToTree());
    }

    private void OnSeatRecord(TreeValue? record)
    {
        if (SeatAssignment.FromTree(record) is not { Seat: { } seat } assignment || Seat is not null)
        {
            return;
        }
        Table = assignment.Table;
        Seat = seat;
        Listen(Platform.Database.GetReference(TablePaths.SeatStream(Branch, Table, Uid)), OnSeatMessage);
        Listen(Platform.Database.GetReference(TablePaths.GamePlayOf(Branch, Table)).OrderByChild(MessageKeys.Index), e =>
        {
            Log.Add((TablePaths.GamePlayOf(Branch, Table), e.Snapshot!.Value));
            Game.Add(e.Snapshot!.Value!);
            Checker.Add(e.Snapshot.Value);
            if (GameStreamEntry.FromTree(e.Snapshot.Value) is { Message: CurrentNextMessage { Next: { } next } } entry && next == Seat)
            {
                ownTurn = entry.Index;
                AnswerWhenTurnKnown();
            }
        });
    }

    private void OnSeatMessage(ChildChangedEventArgs e)
    {
        var message = e.Snapshot!.Value!;
        Log.Add((TablePaths.SeatStream(Branch, Table!, Uid), message));
        SeatStream.Add(message);
        if (Acting && SeatMessage.FromTree(message) is NextMessage next)
        {
            if (Holding)
            {
                held = next;
                return;
            }
            unanswered = next;
            AnswerWhenTurnKnown();
        }
    }

    // The seat's "next" and the table's "current_next" that opened the turn come through different listeners, in
    // either order: the answer waits until both are in, so it names the turn it answers. It is given once what has
    // arrived so far is applied: a listener started afresh first hands on the old "next"s of its stream, and only the
    // latest of them may be answered.
    private void AnswerWhenTurnKnown()
    {
        if (!answerPosted)
        {
            answerPosted = true;
            Queue.Post(AnswerIfDue);
        }
    }

    private void AnswerIfDue()
    {
        answerPosted = false;
        if (unanswered is { } next && ownTurn > answeredTurn)
        {
            unanswered = null;
            answeredTurn = ownTurn;
            Answer(next);
        }
    }

    /// <summary>Answers the turn held since <see cref="Holding"/> was set, if any.</summary>
    public void Release()
    {
        if (held is { } next)
        {
            held = null;
            unanswered = next;
            AnswerWhenTurnKnown();
        }
    }

    private void Answer(NextMessage next)
    {
        var action = next.Action switch
        {
            PossibleActions.AllIn => new UserActionMessage(ActionNames.AllIn),
            _ when next.Action.StartsWith("check", StringComparison.Ordinal) => new UserActionMessage(ActionNames.Check),
            _ => new UserActionMessage(ActionNames.Call),
        };
        // Every action names the turn it answers.
        _ = Platform.Database.GetReference(TablePaths.UserActions(Branch, Table!, Uid)).Push().SetValueAsync((action with { Reference = ownTurn }).ToTree());
    }

    private void Listen(IQuery query, Action<ChildChangedEventArgs> onChild)
    {
        EventHandler<ChildChangedEventArgs> handler = (_, e) =>
        {
            if (e.Snapshot is not null)
            {
                onChild(e);
            }
        };
        query.ChildAdded += handler;
        childListeners.Add((query, handler));
    }

    /// <summary>Leaves what it followed and queues again, as the lobby does after the player was set out.</summary>
    public void Rejoin()
    {
        StopListening();
        Seat = null;
        Table = null;
        Checker = new TableStreamChecker(TableSize);
        // The next table's stream counts its own turns, from wherever it is.
        ownTurn = -1;
        answeredTurn = -1;
        unanswered = null;
        held = null;
        RequestSeat();
    }

    private void StopListening()
    {
        foreach (var (query, handler) in childListeners)
        {
            query.ChildAdded -= handler;
        }
        childListeners.Clear();
        if (seatHandler is not null)
        {
            Platform.Database.GetReference(TablePaths.ActivePlayer(Branch, Uid)).ValueChanged -= seatHandler;
            seatHandler = null;
        }
    }

    /// <summary>Ends the desktop abruptly: the socket drops without a goodbye, as when the process is killed.</summary>
    public void Kill()
    {
        Acting = false;
        Platform.Connection.Sever();
        Platform.Connection.GoOffline();
    }

    public void Dispose()
    {
        StopListening();
        Platform.Dispose();
        tokens.Dispose();
    }
}
