using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.HandHistory;

/// <summary>Builds a stored NLH record the way the server writes one: the seats' "joining" messages, then the hand's game stream.</summary>
/// <remarks>Every player's hole cards go into "config", as in the server's own copy, so a test can see that the export hides them.</remarks>
public sealed class StoredHandFixture
{
    private readonly List<GameMessage> messages = [];
    private readonly Dictionary<string, (string Seat, HoleCards Hole)> players = new(StringComparer.Ordinal);

    public StoredHandFixture Player(string uid, string seat, string display, string c1, string c2)
    {
        players[uid] = (seat, new HoleCards(c1, c2));
        messages.Add(new JoiningMessage(seat, new PlayerRecord(display, uid)));
        return this;
    }

    public StoredHandFixture Bot(string seat, string display)
    {
        messages.Add(new JoiningMessage(seat, new PlayerRecord(display, Type: PlayerRecord.BotType)));
        return this;
    }

    public StoredHandFixture Start(string dealer, (string Seat, long Bet, long Stack) small, (string Seat, long Bet, long Stack) big, long stack = 1000)
    {
        messages.Add(new StartGameMessage(stack, dealer, "deal-1", new BlindPost(small.Seat, small.Bet, small.Stack), new BlindPost(big.Seat, big.Bet, big.Stack)));
        return this;
    }

    /// <summary>A reported action: the seat's whole bet of the street after it and its stack.</summary>
    public StoredHandFixture Act(string seat, string action, long bet, long stack, bool kicked = false)
    {
        messages.Add(new CurrentNextMessage(new TurnAction(seat, action, bet, stack, kicked), null, 0));
        return this;
    }

    public StoredHandFixture Flop(string a, string b, string c)
    {
        messages.Add(NewRoundMessage.OfFlop(new FlopCards(a, b, c), 0));
        return this;
    }

    public StoredHandFixture Turn(string card)
    {
        messages.Add(NewRoundMessage.OfTurn(card, 0));
        return this;
    }

    public StoredHandFixture River(string card)
    {
        messages.Add(NewRoundMessage.OfRiver(card, 0));
        return this;
    }

    /// <summary>The end: each winner with what it takes; <paramref name="shown"/> seats show their cards; <paramref name="runout"/> holds the board cards dealt after the betting.</summary>
    public StoredHandFixture Over((string Seat, long Win)[] winners, string[]? shown = null, string[]? runout = null)
    {
        var showdown = shown is not null;
        var hole = shown?.ToDictionary(s => s, s => players.Values.Concat(seatHoles).First(p => p.Seat == s).Hole, StringComparer.Ordinal);
        var cards = runout ?? [];
        messages.Add(new GameOverMessage(
            [.. winners.Select(w => new WinnerRecord(w.Seat, w.Win, 0, "Pair", showdown ? ["C2", "C3", "C4", "C5", "C7"] : null))],
            showdown ? GameOverMessage.ShowdownFlag : GameOverMessage.PotStealFlag,
            hole,
            null,
            cards.Length >= 5 ? new FlopCards(cards[^5], cards[^4], cards[^3]) : null,
            cards.Length >= 2 ? cards[^2] : null,
            cards.Length >= 1 ? cards[^1] : null));
        return this;
    }

    /// <summary>Hole cards of bots, known to the server's log only through a showdown.</summary>
    public StoredHandFixture BotHole(string seat, string c1, string c2)
    {
        seatHoles.Add((seat, new HoleCards(c1, c2)));
        return this;
    }

    private readonly List<(string Seat, HoleCards Hole)> seatHoles = [];

    public TreeValue Record()
    {
        var log = messages.Select((m, i) => (i.ToString(System.Globalization.CultureInfo.InvariantCulture), (TreeValue?)new GameStreamEntry(m, i, 1_767_225_600_000 + (i * 1000)).ToTree())).ToArray();
        var config = TreeValue.Map(
            ("players", TreeValue.Map([.. players.Select(p => (p.Key, (TreeValue?)TreeValue.Map(("seat", TreeValue.Of(p.Value.Seat)), ("hole", p.Value.Hole.ToTree()))))])),
            ("hand_id", TreeValue.Of("deal-1")),
            ("t_size", TreeValue.Of(6L)),
            ("timestamp", TreeValue.Of(1_767_225_660_000L)));
        return TreeValue.Map(("config", config), ("gamelog", TreeValue.Map(log)))!;
    }

    /// <summary>Every hole card of the record's players, by uid, to check what an export must not show.</summary>
    public IReadOnlyDictionary<string, (string Seat, HoleCards Hole)> Players => players;
}
