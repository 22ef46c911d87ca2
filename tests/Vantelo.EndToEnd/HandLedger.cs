using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.EndToEnd;

/// <summary>Watches, from the server's side, every table the user sits at and works out hand by hand what the user put in and won.</summary>
/// <remarks>It follows the streams independently of the client, so it keeps counting while the client is off the table.</remarks>
public sealed class HandLedger : IDisposable
{
    private readonly TreeSession session;
    private readonly string branch;
    private readonly string uid;
    private readonly List<IDisposable> listeners = [];
    private readonly HashSet<(string Table, long Index)> seen = [];
    private readonly HashSet<string> watchedTables = [];
    private string? table;
    private string? seat;
    private readonly Dictionary<string, long> joinedAt = [];
    private Hand? current;

    public HandLedger(TreeSession session, string branch, string uid)
    {
        this.session = session;
        this.branch = branch;
        this.uid = uid;
        listeners.Add(session.ListenValue(TablePaths.ActivePlayer(branch, uid), OnSeat));
    }

    /// <summary>One hand the user was dealt into.</summary>
    public sealed record Hand(string Table, string HandId, string Seat)
    {
        public long LastStack { get; set; }

        public long StartStack { get; set; }

        public long Won { get; set; }

        public bool Over { get; set; }

        public List<string> Actions { get; } = [];

        public long PutIn => StartStack - LastStack;
    }

    public List<Hand> Hands { get; } = [];

    /// <summary>The "scores" the server sent the user, in order.</summary>
    public List<double> Scores { get; } = [];

    public IEnumerable<Hand> Finished => Hands.Where(h => h.Over);

    private void OnSeat(TreeValue? value)
    {
        if (SeatAssignment.FromTree(value) is not { Seat: { } s } assignment)
        {
            // Off the table: the hand under way is over for the user (folded, nothing won); the old seat is a bot's from now on.
            if (current is { Over: false } left)
            {
                left.Over = true;
            }
            table = null;
            seat = null;
            current = null;
            return;
        }
        table = assignment.Table;
        seat = s;
        if (watchedTables.Add(assignment.Table))
        {
            var t = assignment.Table;
            listeners.Add(session.ListenChildAdded(TablePaths.GamePlayOf(branch, t), TreeQuery.ByChild(MessageKeys.Index), c => OnGame(t, c.Value)));
            listeners.Add(session.ListenChildAdded(TablePaths.SeatStream(branch, t, uid), null, c => OnSeatMessage(c.Value)));
        }
    }

    private void OnSeatMessage(TreeValue message)
    {
        if (SeatMessage.FromTree(message) is ScoresMessage scores)
        {
            Scores.Add(scores.Score);
        }
    }

    private void OnGame(string at, TreeValue message)
    {
        if (GameStreamEntry.FromTree(message) is not { } entry || !seen.Add((at, entry.Index)))
        {
            return;
        }
        // The user's joining may be written just before the seat record that tells where the user sits.
        switch (entry.Message)
        {
            case JoiningMessage j when j.Player.Fuid == uid:
                joinedAt[at] = entry.Index;
                return;
            case SettingOutMessage { Joining.Fuid: var f } when f == uid:
                joinedAt[at] = entry.Index;
                return;
        }
        if (at != table)
        {
            return;
        }
        switch (entry.Message)
        {
            case StartGameMessage start when joinedAt.TryGetValue(at, out var joined) && entry.Index > joined && seat is { } mine:
                current = new Hand(at, start.HandId, mine) { StartStack = start.Stack, LastStack = start.Stack };
                if (start.SmallBlind.Seat == mine)
                {
                    current.LastStack = start.SmallBlind.Stack;
                }
                if (start.BigBlind.Seat == mine)
                {
                    current.LastStack = start.BigBlind.Stack;
                }
                Hands.Add(current);
                break;
            case CurrentNextMessage { Current: { } action } when current is { Over: false } hand && action.Seat == hand.Seat:
                hand.LastStack = action.Stack;
                hand.Actions.Add(action.Kicked ? "kicked" : action.Action);
                break;
            case GameOverMessage over when current is { Over: false } hand:
                hand.Won = over.Winners.Where(w => w.Seat == hand.Seat).Sum(w => w.WinAmount);
                hand.Over = true;
                break;
        }
    }

    public void Dispose()
    {
        foreach (var l in listeners)
        {
            l.Dispose();
        }
        listeners.Clear();
    }
}
