using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Replay;

/// <summary>Builds a stored hand's gamelog the way the server stores one: entries with "index" and epoch-millisecond "timestamp".</summary>
internal sealed class StoredHandBuilder
{
    /// <summary>An epoch-sized start, so a gap computed in 32-bit floating point would come out wrong.</summary>
    public const long Epoch = 1_767_225_600_000;

    private readonly List<TreeValue> log = [];
    private long now = Epoch;

    public IReadOnlyList<TreeValue> Messages => log;

    /// <summary>Appends <paramref name="message"/> <paramref name="afterMs"/> after the one before.</summary>
    public StoredHandBuilder Add(GameMessage message, long afterMs = 0)
    {
        now += afterMs;
        log.Add(new GameStreamEntry(message, log.Count, now).ToTree());
        return this;
    }

    /// <summary>Appends a raw message map (one the protocol would not write).</summary>
    public StoredHandBuilder AddRaw(TreeValue message)
    {
        log.Add(message);
        return this;
    }

    public TreeValue Gamelog() => TreeValue.Map(log.Select((m, i) => ("m" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), (TreeValue?)m)).ToArray())!;

    /// <summary>A regular hand's record with the given players (uid, seat, hole) and this gamelog.</summary>
    public TreeValue NlhRecord(string handId, params (string Uid, string Seat, HoleCards Hole)[] players) =>
        TreeValue.Map(
            ("config", TreeValue.Map(
                ("players", TreeValue.Map(players.Select(p => (p.Uid, (TreeValue?)TreeValue.Map(("seat", TreeValue.Of(p.Seat)), ("hole", p.Hole.ToTree())))).ToArray())),
                ("hand_id", TreeValue.Of(handId)))),
            ("gamelog", Gamelog()))!;

    /// <summary>One player's play of a pro hand.</summary>
    public TreeValue ProRecord(string seat, HoleCards hole) =>
        TreeValue.Map(
            ("config", TreeValue.Map(("seat", TreeValue.Of(seat)), ("hole", hole.ToTree()))),
            ("gamelog", Gamelog()))!;

    /// <summary>A heads-up-ish hand at 6 seats: s1 deals, s2 (the user) and s3 post, s3 folds to a bet, s2 takes the pot.</summary>
    public static StoredHandBuilder FoldedHand(long gapMs = 3500)
    {
        var b = new StoredHandBuilder();
        b.Add(new JoiningMessage("s1", new PlayerRecord("bot-1", Type: PlayerRecord.BotType)));
        b.Add(new JoiningMessage("s2", new PlayerRecord("Alice", "u1")));
        b.Add(new JoiningMessage("s3", new PlayerRecord("Bob", "u2")));
        b.Add(new StartGameMessage(1000, "s1", "hand-A", new BlindPost("s2", 10, 990), new BlindPost("s3", 20, 980)), 1000);
        b.Add(new CurrentNextMessage(null, "s1", 30));
        b.Add(new CurrentNextMessage(new TurnAction("s1", ActionNames.Fold, 0, 1000), "s2", 30), gapMs);
        b.Add(new CurrentNextMessage(new TurnAction("s2", ActionNames.Raise, 60, 940), "s3", 80), 4000);
        b.Add(new CurrentNextMessage(new TurnAction("s3", ActionNames.Fold, 20, 980), null, 80), 6000);
        b.Add(new GameOverMessage([new WinnerRecord("s2", 80, 20, "Everybody folded", null)], GameOverMessage.PotStealFlag, null, 80, null, null, null), 500);
        return b;
    }
}
