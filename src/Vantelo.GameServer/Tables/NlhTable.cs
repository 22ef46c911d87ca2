using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Bots;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.ProHands;
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Tables;

/// <summary>One live NLH table: its seats, the hand under way, and the two message streams it writes.</summary>
/// <remarks>
/// Every method runs on the server's work loop. A seat's occupant (who the clients see there) and the player dealt
/// into the current hand at that seat can differ for the rest of a hand after somebody leaves or gives the seat up:
/// the one who was dealt in then folds when his turn comes.
/// </remarks>
public sealed partial class NlhTable
{
    public const string JoinedLog = "Seated ";
    public const string LeftLog = "Setting out ";
    public const string ClosedLog = "Closed table ";

    private readonly TableContext context;
    private readonly TablePlayer?[] seats;
    private readonly TablePlayer?[] pendingJoins;
    private readonly Dictionary<string, IDisposable> actionListeners = new(StringComparer.Ordinal);
    private readonly List<long> finishedHandMessages = [];
    private bool shutDown;
    private long nextIndex;
    private long seatMessageKey;

    public NlhTable(TableContext context, string branch, string id, int size, ProHandVisit? visit = null)
    {
        this.context = context;
        Visit = visit;
        Branch = branch;
        Id = id;
        Size = size;
        seats = new TablePlayer?[size + 1];
        pendingJoins = new TablePlayer?[size + 1];
        dealt = new TablePlayer?[size + 1];
    }

    public string Branch { get; }

    public string Id { get; }

    public int Size { get; }

    public bool Closed { get; private set; }

    /// <summary>The one recorded hand a practice or challenge table deals to its one person; null at a live table.</summary>
    public ProHandVisit? Visit { get; }

    /// <summary>Raised once when the table closes for want of people.</summary>
    public event Action<NlhTable>? OnClosed;

    /// <summary>People seated or about to take a seat.</summary>
    public int Humans => Occupants.Count(p => !p.IsBot) + pendingJoins.Count(p => p is not null);

    /// <summary>Seats a person could take now: empty ones and those held by bots, less the ones promised.</summary>
    public int OpenSeats
    {
        get
        {
            var open = 0;
            for (var n = 1; n <= Size; n++)
            {
                if (pendingJoins[n] is null && (seats[n] is null || seats[n]!.IsBot))
                {
                    open++;
                }
            }

            return open;
        }
    }

    /// <summary>Whether the person is seated here or promised a seat.</summary>
    public bool Holds(string uid) => SeatOfUid(uid) > 0;

    /// <summary>The seat number of a person, or 0.</summary>
    public int SeatOfUid(string uid)
    {
        for (var n = 1; n <= Size; n++)
        {
            if ((seats[n] is { IsBot: false, Gone: false } p && p.Uid == uid) || pendingJoins[n]?.Uid == uid)
            {
                return n;
            }
        }

        return 0;
    }

    private IEnumerable<TablePlayer> Occupants => seats.Where(p => p is { Gone: false }).Select(p => p!);

    /// <summary>Gives a person a seat: an empty one, else one a bot gives up; returns its number, or 0 when the table is full of people.</summary>
    public int SeatHuman(TablePlayer human)
    {
        // At a practice or challenge table the person plays the seat the hand was recorded for.
        var number = Visit is { } visit
            ? (seats[visit.Hand.Seat] is null && pendingJoins[visit.Hand.Seat] is null ? visit.Hand.Seat : 0)
            : Enumerable.Range(1, Size).FirstOrDefault(n => seats[n] is null && pendingJoins[n] is null);
        if (number > 0)
        {
            seats[number] = human;
            Broadcast(new JoiningMessage(SeatId.Of(number), human.Record));
        }
        else
        {
            number = Enumerable.Range(1, Size).FirstOrDefault(n => seats[n] is { IsBot: true } && pendingJoins[n] is null);
            if (number == 0)
            {
                return 0;
            }

            var bot = seats[number]!;
            bot.Gone = true;
            if (Size > 2)
            {
                // The person takes the seat over at once and plays from the next hand; the bot's cards are folded.
                seats[number] = human;
                Broadcast(new SettingOutMessage(SeatId.Of(number), human.Record));
            }
            else
            {
                seats[number] = null;
                Broadcast(new SettingOutMessage(SeatId.Of(number), null));
                pendingJoins[number] = human;
                if (hand is null)
                {
                    FillSeats();
                }
            }
        }

        if (showing is not null)
        {
            // He receives the stream from its start, the current or last hand with it.
            Watch(human, showing);
        }

        context.Logger.LogInformation("{Log}{Uid} at {Table} {Seat}", JoinedLog, human.Uid, Id, SeatId.Of(number));
        ListenForActions(human.Uid!);
        FoldIfGone();
        StartSoon();
        SaveState();
        return number;
    }

    /// <summary>Notes whether the balance of a person seated here is well formed; a malformed one keeps him out of the next deal.</summary>
    public void NoteBalance(string uid, bool malformed)
    {
        foreach (var player in seats)
        {
            if (player is { IsBot: false } p && p.Uid == uid)
            {
                p.BalanceMalformed = malformed;
            }
        }
    }

    /// <summary>A person left (record removed, or removed after a time-out): report it and put a bot in the seat at tables of more than two.</summary>
    public void Leave(string uid)
    {
        StopListening(uid);
        var changed = false;
        for (var n = 1; n <= Size; n++)
        {
            if (pendingJoins[n]?.Uid == uid)
            {
                pendingJoins[n] = null;
                changed = true;
            }

            if (seats[n] is not { IsBot: false } player || player.Uid != uid || player.Gone)
            {
                continue;
            }

            player.Gone = true;
            changed = true;
            context.Logger.LogInformation("{Log}{Uid} at {Table} {Seat}", LeftLog, uid, Id, SeatId.Of(n));
            if (Size > 2)
            {
                var bot = NewBot(n);
                seats[n] = bot;
                Broadcast(new SettingOutMessage(SeatId.Of(n), bot.Record));
            }
            else
            {
                seats[n] = null;
                Broadcast(new SettingOutMessage(SeatId.Of(n), null));
            }
        }

        FoldIfGone();
        if (hand is null)
        {
            AfterHand();
        }

        if (changed || seatsChanged)
        {
            // A second report of the same departure (a kick removes the seat record, whose removal reports it again) writes nothing.
            SaveState();
        }
    }

    /// <summary>Fills every empty seat with a bot and lets promised people sit, between hands.</summary>
    private void FillSeats()
    {
        for (var n = 1; n <= Size; n++)
        {
            if (seats[n] is { Gone: true })
            {
                seats[n] = null;
                seatsChanged = true;
            }

            if (seats[n] is null && pendingJoins[n] is { } waiting)
            {
                pendingJoins[n] = null;
                seats[n] = waiting;
                seatsChanged = true;
                Broadcast(new JoiningMessage(SeatId.Of(n), waiting.Record));
            }
        }

        if (Humans == 0 && !context.Options.PlayWithoutHumans)
        {
            return;
        }

        for (var n = 1; n <= Size; n++)
        {
            if (seats[n] is null && pendingJoins[n] is null)
            {
                seats[n] = NewBot(n);
                seatsChanged = true;
                Broadcast(new JoiningMessage(SeatId.Of(n), seats[n]!.Record));
            }
        }
    }

    /// <summary>Fills the table with bots and starts it; used for tables that play without people.</summary>
    public void StartBots()
    {
        FillSeats();
        StartSoon();
    }

    private TablePlayer NewBot(int seat) => TablePlayer.ForBot(BotNames.ForSeat(seat), BotPolicy(seat));

    /// <summary>A seat's bot: at a practice or challenge table one whose play follows from the hand alone, so everybody meets the same.</summary>
    private Vantelo.Poker.Bots.IBotPolicy BotPolicy(int seat) => Visit is null ? context.BotFactory(seat) : ProHandPlayer.BotFor(seat);

    /// <summary>Stops the table when the server stops: no more hands, timers or listeners; its state stays for the next start.</summary>
    public void Shutdown()
    {
        shutDown = true;
        Stop();
    }

    private void Close()
    {
        if (Closed)
        {
            return;
        }

        ForgetState();
        Stop();
    }

    private void Stop()
    {
        if (Closed)
        {
            return;
        }

        Closed = true;
        CancelTimer();
        foreach (var uid in actionListeners.Keys.ToList())
        {
            StopListening(uid);
        }

        context.Logger.LogInformation("{Log}{Table}", ClosedLog, Id);
        OnClosed?.Invoke(this);
    }

    /// <summary>Appends a message to the game stream with the next "index" and the server time.</summary>
    private long Broadcast(GameMessage message)
    {
        var index = nextIndex++;
        var timestamp = context.NowMillis;
        var entry = new GameStreamEntry(message, index, timestamp);
        var stored = entry.ToTree();
        handLog?.Add(entry);
        handTrees?.Add(stored);
        if (message is not (JoiningMessage or SettingOutMessage or LeavingMessage))
        {
            finishedHandMessages.Add(index);
        }

        var path = $"{TablePaths.GamePlayOf(Branch, Id)}/{index.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        context.Tree.SetAsync(path, stored).Forget(context.Logger, path);
        return index;
    }

    /// <summary>Appends a message to one person's seat stream.</summary>
    private void Send(string uid, SeatMessage message)
    {
        var key = (seatMessageKey++).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var path = $"{TablePaths.SeatStream(Branch, Id, uid)}/{key}";
        context.Tree.SetAsync(path, message.ToTree()).Forget(context.Logger, path);
    }

    private void ListenForActions(string uid)
    {
        if (actionListeners.ContainsKey(uid))
        {
            return;
        }

        var path = TablePaths.UserActions(Branch, Id, uid);
        actionListeners[uid] = context.Tree.ListenChildren(path, (key, value) => context.Loop.Post(() => OnUserAction(uid, key, value)));
    }

    private void StopListening(string uid)
    {
        if (actionListeners.Remove(uid, out var listener))
        {
            listener.Dispose();
        }
    }
}
