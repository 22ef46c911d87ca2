using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.EndToEnd.Replay;

/// <summary>Another person at a live table, without a screen: asks for a seat through his own session and checks or calls every turn.</summary>
internal sealed class SecondPerson : IDisposable
{
    private readonly TreeSession session;
    private readonly List<IDisposable> listeners = [];
    private string? table;

    public SecondPerson(TreeDbHarness db, string uid, string display)
    {
        Uid = uid;
        session = db.User(uid);
        db.Server.Set(PlayerPaths.PlayersData + "/" + uid + "/Balance", TreeValue.Of("5000"));
        session.Update(PlayerPaths.Players + "/" + uid, [new("nick", TreeValue.Of("nk" + uid)), new("display", TreeValue.Of(display))]);
        Display = display;
    }

    public string Uid { get; }

    public string Display { get; }

    public string Branch => "Tables6P";

    /// <summary>Asks for a seat at a 6-seat table; from then on every turn is checked or called at once.</summary>
    public void SitDown()
    {
        var entry = new WaitingQueueEntry(6, "nk" + Uid, Display, false, null).ToTree();
        session.Update(TablePaths.Queue(Uid), entry.Children.Select(c => new KeyValuePair<string, TreeValue?>(c.Key, c.Value)));
        listeners.Add(session.ListenValue(TablePaths.ActivePlayer(Branch, Uid), OnSeat));
    }

    private void OnSeat(TreeValue? record)
    {
        if (SeatAssignment.FromTree(record) is not { Seat: not null } seat || table is not null)
        {
            return;
        }
        table = seat.Table;
        listeners.Add(session.ListenChildAdded(TablePaths.SeatStream(Branch, table, Uid), null, c => OnSeatMessage(c.Value)));
    }

    private void OnSeatMessage(TreeValue message)
    {
        if (SeatMessage.FromTree(message) is not NextMessage next || table is null)
        {
            return;
        }
        var action = next.Action switch
        {
            PossibleActions.AllIn => ActionNames.AllIn,
            _ when next.Action.StartsWith("check", StringComparison.Ordinal) => ActionNames.Check,
            _ => ActionNames.Call,
        };
        session.Push(TablePaths.UserActions(Branch, table, Uid), new UserActionMessage(action, Reference: next.Reference).ToTree());
    }

    /// <summary>Gets up the way a table screen does.</summary>
    public void Leave() => session.Remove(TablePaths.ActivePlayer(Branch, Uid));

    public void Dispose()
    {
        foreach (var listener in listeners)
        {
            listener.Dispose();
        }
        listeners.Clear();
    }
}
