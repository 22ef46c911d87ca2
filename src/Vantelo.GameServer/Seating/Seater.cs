using Vantelo.Protocol.Players;
using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Periods;
using Vantelo.GameServer.ProHands;
using Vantelo.Protocol.Challenges;
using Vantelo.GameServer.Tables;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Seating;

/// <summary>Consumes `WaitingQ` entries: seats each person at a table of the size asked, opening one when none has room.</summary>
/// <remarks>
/// A person sits at one table at a time. Tables with the most people and a seat that is empty or held by a bot are
/// preferred, so people meet people. The seat is announced by writing "table", then "seat" into
/// `ActivePlayers/&lt;branch&gt;/&lt;uid&gt;`; removing that record later (the person left or lost the connection) sets him out.
/// </remarks>
public sealed partial class Seater : IDisposable
{
    public const string InvalidEntryLog = "Removed invalid queue entry of ";
    public const string AlreadySeatedLog = "Removed queue entry of a player already seated: ";
    public const string NoProfileLog = "Removed queue entry of a player without a public profile: ";
    public const string OpenedLog = "Opened table ";
    public const string MalformedBalanceLog = "Refused a seat for a malformed balance: ";

    private readonly TableContext context;
    private readonly Dictionary<string, List<NlhTable>> tables = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (NlhTable Table, IDisposable Watch)> seated = new(StringComparer.Ordinal);
    private readonly HashSet<string> reading = new(StringComparer.Ordinal);
    private bool disposing;
    private readonly ProHandDesk? desk;
    private readonly ProHandBook? book;
    private readonly List<IDisposable> queues = [];
    private readonly VisitLeftovers leftovers;
    private long opened;

    /// <param name="book">The recorded pro hands; without them only live tables are served.</param>
    public Seater(TableContext context, ProHandBook? book = null)
    {
        this.context = context;
        this.book = book;
        desk = book is null ? null : new ProHandDesk(context.Tree, book);
        leftovers = new VisitLeftovers(context);
    }

    /// <summary>The open tables of a branch.</summary>
    public IReadOnlyList<NlhTable> TablesOf(string branch) => tables.TryGetValue(branch, out var list) ? list : [];

    /// <summary>The table a person sits at, if any.</summary>
    public NlhTable? TableOf(string uid) => seated.TryGetValue(uid, out var s) ? s.Table : null;

    /// <summary>Brings back the tables a previous run left open, with the people still seated at them.</summary>
    public async Task RestoreAsync()
    {
        var stored = await context.Tree.GetAsync(Storage.ServerPaths.TableState).ConfigureAwait(false);
        foreach (var (branch, branchTables) in stored?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty)
        {
            foreach (var (id, state) in branchTables.Children)
            {
                var gamePlay = await context.Tree.GetAsync(TablePaths.GamePlayOf(branch, id)).ConfigureAwait(false);
                var seatStreams = await context.Tree.GetAsync($"{TablePaths.Table(branch, id)}/{TablePaths.SeatStreams}").ConfigureAwait(false);
                var played = new Dictionary<string, IEnumerable<string>>(StringComparer.Ordinal);
                var records = new Dictionary<string, bool>(StringComparer.Ordinal);
                foreach (var uid in Uids(state))
                {
                    played[uid] = await FinishedDealsAsync(uid).ConfigureAwait(false);
                    records[uid] = await context.Tree.GetAsync(TablePaths.ActivePlayer(branch, uid)).ConfigureAwait(false) is not null;
                    await ScoreAwards.SeedAsync(context.Tree, uid).ConfigureAwait(false);
                }

                context.Loop.Post(() => Reopen(branch, id, state, gamePlay, seatStreams, played, records));
            }
        }

        foreach (var branch in new[] { ChallengePaths.BecomeProBranch, ChallengePaths.ChallengesBranch })
        {
            // Practice and challenge tables that closed before the last stop, or before their streams were cleared.
            var open = stored?.Child(branch);
            foreach (var (id, table) in (await context.Tree.GetAsync($"{TablePaths.Tables}/{branch}").ConfigureAwait(false))?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty)
            {
                if (open?.Child(id) is null)
                {
                    var people = table.Child(TablePaths.SeatStreams)?.Children.Keys.ToList() ?? [];
                    context.Loop.Post(() => RemoveWhenLeft(branch, id, people));
                }
            }
        }
    }

    private void RemoveWhenLeft(string branch, string id, IReadOnlyList<string> people)
    {
        if (people.Count == 0)
        {
            Remove(TablePaths.Table(branch, id));
        }

        foreach (var uid in people)
        {
            leftovers.RemoveWhenLeft(branch, id, uid);
        }
    }

    private static IEnumerable<string> Uids(TreeValue state) =>
        new[] { "seats", "pending", "hand" }
            .SelectMany(k => k == "hand" ? state.Child(k)?.Child("dealt")?.Children.Values ?? Enumerable.Empty<TreeValue>() : state.Child(k)?.Children.Values ?? Enumerable.Empty<TreeValue>())
            .Select(p => p.Child("uid")?.Text)
            .OfType<string>()
            .Distinct(StringComparer.Ordinal);

    private void Reopen(string branch, string id, TreeValue state, TreeValue? gamePlay, TreeValue? seatStreams, Dictionary<string, IEnumerable<string>> played, Dictionary<string, bool> records)
    {
        var table = NlhTable.Restore(context, branch, id, state, gamePlay, seatStreams, uid => played.GetValueOrDefault(uid) ?? []);
        Register(branch, table);
        foreach (var (uid, present) in records)
        {
            if (!table.Holds(uid))
            {
                continue;
            }

            if (present)
            {
                Watch(uid, branch, table, seen: true);
            }
            else
            {
                // Left while the server was down.
                table.Leave(uid);
            }
        }
    }

    public void Start()
    {
        queues.Add(context.Tree.ListenChildren(TablePaths.WaitingQueue, (uid, value) => context.Loop.Post(() => OnEntry(uid, value))));
        if (desk is not null)
        {
            queues.Add(context.Tree.ListenChildren(ChallengePaths.BecomeProQueue, (uid, value) => context.Loop.Post(() => OnProEntry(ChallengePaths.BecomeProQueue, uid, value))));
            queues.Add(context.Tree.ListenChildren(ChallengePaths.ChallengeQueue, (uid, value) => context.Loop.Post(() => OnProEntry(ChallengePaths.ChallengeQueue, uid, value))));
        }
    }

    /// <summary>Opens a table of bots only (load runs); it plays only with <see cref="TableOptions.PlayWithoutHumans"/>.</summary>
    public NlhTable OpenBotTable(int size)
    {
        var table = Open(TablePaths.BranchOf(size)!, size);
        context.Loop.Post(() => table.StartBots());
        return table;
    }

    private void OnEntry(string uid, TreeValue value)
    {
        var entry = WaitingQueueEntry.FromTree(value);
        var branch = entry is null ? null : TablePaths.BranchOf(entry.TableSize);
        if (entry is null || branch is null || string.IsNullOrWhiteSpace(entry.Display))
        {
            context.Logger.LogInformation("{Log}{Uid}", InvalidEntryLog, uid);
            Remove(TablePaths.Queue(uid));
            return;
        }

        if (seated.ContainsKey(uid))
        {
            context.Logger.LogInformation("{Log}{Uid}", AlreadySeatedLog, uid);
            Remove(TablePaths.Queue(uid));
            return;
        }

        if (!reading.Add(uid))
        {
            return;
        }

        // A hand dealt to him may be recorded while his index is read, and forgotten here before he is seated.
        ReadPlayedAsync(uid, entry, branch, context.Unrecorded.Of(uid)).Forget(context.Logger, uid);
    }

    private async Task ReadPlayedAsync(string uid, WaitingQueueEntry entry, string branch, IReadOnlyList<string> unrecorded)
    {
        List<string> played;
        TreeValue? profile;
        TreeValue? balance;
        try
        {
            played = await FinishedDealsAsync(uid).ConfigureAwait(false);
            profile = await context.Tree.GetAsync($"{PlayerPaths.Players}/{uid}").ConfigureAwait(false);
            balance = await context.Tree.GetAsync(BalancePath(uid)).ConfigureAwait(false);
            await ScoreAwards.SeedAsync(context.Tree, uid).ConfigureAwait(false);
        }
        finally
        {
            context.Loop.Post(() => reading.Remove(uid));
        }

        if (IsMalformed(balance))
        {
            context.Logger.LogWarning("{Log}{Uid}", MalformedBalanceLog, uid);
            Remove(TablePaths.Queue(uid));
            return;
        }

        var hands = played.Concat(unrecorded).ToList();
        // The queue entry repeats the profile's keys, but its owner writes all of it ("pro" included): the table shows the profile.
        context.Loop.Post(() => Seat(uid, entry, PlayerRecord.FromProfile(uid, profile), branch, hands));
    }

    /// <summary>The deals a person has finished or watched: those the server noted and, for hands from before the notes, his index of hands.</summary>
    private async Task<List<string>> FinishedDealsAsync(string uid)
    {
        var noted = await context.Tree.GetAsync($"{TablePaths.FinishedDeals}/{uid}").ConfigureAwait(false);
        var indexed = await context.Tree.GetAsync($"{PlayerPaths.PlayersData}/{uid}/{TablePaths.NlhHands}").ConfigureAwait(false);
        return [.. (noted?.Children.Keys ?? []).Union(indexed?.Children.Keys ?? [], StringComparer.Ordinal)];
    }

    private void Seat(string uid, WaitingQueueEntry entry, PlayerRecord? record, string branch, IReadOnlyList<string> hands)
    {
        if (seated.ContainsKey(uid))
        {
            context.Logger.LogInformation("{Log}{Uid}", AlreadySeatedLog, uid);
            Remove(TablePaths.Queue(uid));
            return;
        }

        if (record is null)
        {
            context.Logger.LogInformation("{Log}{Uid}", NoProfileLog, uid);
            Remove(TablePaths.Queue(uid));
            return;
        }

        var human = TablePlayer.Human(uid, record, hands.Concat(context.Unrecorded.Of(uid)));
        var size = (int)entry.TableSize;
        var table = TablesOf(branch).Where(t => !t.Closed && t.OpenSeats > 0).OrderByDescending(t => t.Humans).FirstOrDefault()
            ?? Open(branch, size);
        SeatAt(table, human, TablePaths.Queue(uid));
    }

    private void SeatAt(NlhTable table, TablePlayer human, string queueEntry)
    {
        var uid = human.Uid!;
        var seat = table.SeatHuman(human);
        var path = TablePaths.ActivePlayer(table.Branch, uid);
        context.Tree.SetAsync(path, new SeatAssignment(table.Id, null).ToTree()).Forget(context.Logger, path);
        context.Tree.SetAsync(path, new SeatAssignment(table.Id, SeatId.Of(seat)).ToTree()).Forget(context.Logger, path);
        Remove(queueEntry);
        Watch(uid, table.Branch, table, seen: false);
    }

    private static string BalancePath(string uid) => $"{PlayerPaths.PlayersData}/{uid}/{PlayerDataKeys.Balance}";

    /// <summary>A balance that is there but is no well-formed amount; an account whose start is not written yet may sit.</summary>
    private static bool IsMalformed(TreeValue? balance) => balance is not null && ChipText.CentsOf(balance) is null;

    private void Watch(string uid, string branch, NlhTable table, bool seen)
    {
        // The balance is checked again before every deal: the table keeps out a person whose balance turned malformed.
        // A practice or challenge table deals one hand, right after the check at seating.
        var balanceWatch = table.Visit is not null ? null : context.Tree.ListenValue(BalancePath(uid), balance =>
        {
            var malformed = IsMalformed(balance);
            context.Loop.Post(() => table.NoteBalance(uid, malformed));
        });
        // The record is written with the loop's next commit, so the listener may first see nothing: only a removal after it counts.
        var watch = context.Tree.ListenValue(TablePaths.ActivePlayer(branch, uid), record =>
        {
            if (record is not null)
            {
                seen = true;
            }
            else if (seen)
            {
                context.Loop.Post(() => OnRecordRemoved(uid, table));
            }
        });
        seated[uid] = (table, new Watches(watch, balanceWatch));
    }

    private void OnRecordRemoved(string uid, NlhTable table)
    {
        if (seated.TryGetValue(uid, out var s) && s.Table == table)
        {
            seated.Remove(uid);
            s.Watch.Dispose();
            table.Leave(uid);
        }
    }

    private NlhTable Open(string branch, int size, ProHandVisit? visit = null)
    {
        var id = $"t{context.NowMillis}-{++opened}";
        var table = new NlhTable(context, branch, id, size, visit);
        Register(branch, table);
        context.Logger.LogInformation("{Log}{Branch}/{Table}", OpenedLog, branch, id);
        return table;
    }

    private void Register(string branch, NlhTable table)
    {
        if (table.Closed)
        {
            return;
        }

        if (!tables.TryGetValue(branch, out var list))
        {
            list = [];
            tables[branch] = list;
        }

        list.Add(table);
        table.OnClosed += closed =>
        {
            list.Remove(closed);
            if (closed.Visit is { } visit && !disposing)
            {
                // A visit ends with its hand: the person may ask for the next one while his seat record still stands.
                foreach (var (uid, s) in seated.Where(s => s.Value.Table == closed).ToList())
                {
                    seated.Remove(uid);
                    s.Watch.Dispose();
                }

                leftovers.RemoveWhenLeft(closed.Branch, closed.Id, visit.Uid);
            }
        };
    }

    private void Remove(string path) => context.Tree.RemoveAsync(path).Forget(context.Logger, path);

    public void Dispose()
    {
        // The tables, seats and queues belong to the loop: a listener may be seating somebody on another thread right
        // now, so they are shut down as one item of the loop, not beside it.
        if (context.Loop.IsRunningHere)
        {
            ShutDown();
        }
        else if (!context.Loop.RunAsync(ShutDownOnLoop).Wait(TimeSpan.FromSeconds(10)))
        {
            throw new TimeoutException("The game server's loop did not stop its tables within 10 s.");
        }
    }

    private bool ShutDownOnLoop()
    {
        ShutDown();
        return true;
    }

    private void ShutDown()
    {
        disposing = true;
        foreach (var queue in queues)
        {
            queue.Dispose();
        }

        foreach (var (_, s) in seated)
        {
            s.Watch.Dispose();
        }

        seated.Clear();
        leftovers.Dispose();
        foreach (var table in tables.Values.SelectMany(t => t).ToList())
        {
            table.Shutdown();
        }
    }

    private sealed class Watches(IDisposable seat, IDisposable? balance) : IDisposable
    {
        public void Dispose()
        {
            seat.Dispose();
            balance?.Dispose();
        }
    }
}
