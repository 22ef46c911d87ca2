using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Testing.Protocol;

/// <summary>Follows one table's game stream message by message and records every departure from the protocol and the course of a hand.</summary>
/// <remarks>
/// Besides each message's shape it checks the order of a hand (startgame, turns, flop/turn/river, gameover), that a round's
/// first turn carries no "current" and every later one reports the seat whose turn was open, and keeps the chips: each
/// seat's contribution from its reported bets, its stack after every action, the pot, and every winner's profit.
/// </remarks>
public sealed partial class TableStreamChecker
{
    private static readonly string[] RoundOrder = ["preflop", RoundNames.Flop, RoundNames.Turn, RoundNames.River];

    private readonly int tableSize;
    private readonly bool requireTimestamp;
    private readonly List<string> violations = [];
    private readonly Dictionary<string, string> occupied = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> startStack = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> committed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> roundBet = new(StringComparer.Ordinal);
    private readonly HashSet<string> folded = new(StringComparer.Ordinal);
    private readonly HashSet<string> cardsSeen = new(StringComparer.Ordinal);
    private long lastIndex = long.MinValue;
    private bool inHand;
    private int round;
    private string? openTurn;
    private bool openTurnExtended;
    private bool roundClosed;
    private long lastPot;
    private string? handId;

    public TableStreamChecker(int tableSize, bool requireTimestamp = true)
    {
        this.tableSize = tableSize;
        this.requireTimestamp = requireTimestamp;
    }

    /// <summary>Every departure found so far, each naming the message's "index".</summary>
    public IReadOnlyList<string> Violations => violations;

    /// <summary>Hands that reached "gameover".</summary>
    public int HandsCompleted { get; private set; }

    /// <summary>Seats with a player now, by seat id, with the player's display name.</summary>
    public IReadOnlyDictionary<string, string> Occupied => occupied;

    /// <summary>Whether a hand is under way (between "startgame" and "gameover").</summary>
    public bool InHand => inHand;

    /// <summary>Feeds the next message of the game stream, in ascending "index".</summary>
    public void Add(TreeValue? message) => Add(MessageShapes.Plain(message));

    /// <summary>Feeds the next message of the game stream, in ascending "index".</summary>
    public void Add(IReadOnlyDictionary<string, object>? message)
    {
        var shape = MessageShapes.CheckGameMessage(message, tableSize, requireTimestamp);
        var index = message?.GetValueOrDefault(MessageKeys.Index) is long i ? i : -1;
        foreach (var error in shape)
        {
            Fail(index, error);
        }

        if (shape.Count > 0 || message is null)
        {
            return;
        }

        if (index <= lastIndex)
        {
            Fail(index, $"\"index\" does not ascend (after {lastIndex})");
        }

        lastIndex = index;
        var data = (IReadOnlyDictionary<string, object>)message[MessageKeys.Data];
        switch ((string)message[MessageKeys.Type])
        {
            case GameMessageTypes.Joining:
                OnJoining(index, data);
                break;
            case GameMessageTypes.Leaving:
                occupied.Remove(Text(data, LeavingMessage.SeatKey));
                break;
            case GameMessageTypes.SettingOut:
                OnSettingOut(index, data);
                break;
            case GameMessageTypes.StartGame:
                OnStartGame(index, data);
                break;
            case GameMessageTypes.CurrentNext:
                OnCurrentNext(index, data);
                break;
            case GameMessageTypes.ExtraTime:
                OnExtraTime(index, data);
                break;
            case GameMessageTypes.NewRound:
                OnNewRound(index, data);
                break;
            case GameMessageTypes.GameOver:
                OnGameOver(index, data);
                break;
        }
    }

    /// <summary>Feeds a whole stream (for instance a stored gamelog), sorted by "index".</summary>
    public void AddAll(IEnumerable<TreeValue> messages)
    {
        foreach (var message in messages.OrderBy(m => m.Child(MessageKeys.Index) is { Kind: TreeKind.Long } v ? v.Long : long.MinValue))
        {
            Add(message);
        }
    }

    /// <summary>Fails with every departure found, if any.</summary>
    public void AssertClean()
    {
        if (violations.Count > 0)
        {
            throw new InvalidOperationException("Table protocol violations:\n" + string.Join("\n", violations.Take(40)));
        }
    }

    private void OnJoining(long index, IReadOnlyDictionary<string, object> data)
    {
        var seat = Text(data, PlayerRecord.SeatKey);
        if (occupied.ContainsKey(seat))
        {
            Fail(index, $"\"joining\" at {seat}, which is taken");
        }

        occupied[seat] = Text(data, PlayerRecord.DisplayKey);
    }

    private void OnSettingOut(long index, IReadOnlyDictionary<string, object> data)
    {
        var seat = Text(data, SettingOutMessage.SeatKey);
        if (!occupied.ContainsKey(seat))
        {
            Fail(index, $"\"setting-out\" of the empty seat {seat}");
        }

        if (data.GetValueOrDefault(SettingOutMessage.JoiningKey) is IReadOnlyDictionary<string, object> joining)
        {
            occupied[seat] = Text(joining, PlayerRecord.DisplayKey);
        }
        else
        {
            occupied.Remove(seat);
        }
    }

    private void OnStartGame(long index, IReadOnlyDictionary<string, object> data)
    {
        if (inHand)
        {
            Fail(index, "\"startgame\" while a hand is under way");
        }

        inHand = true;
        round = 0;
        openTurn = null;
        roundClosed = false;
        folded.Clear();
        cardsSeen.Clear();
        board.Clear();
        roundHadTurn = false;
        committed.Clear();
        roundBet.Clear();
        startStack.Clear();
        handId = Text(data, StartGameMessage.HandIdKey);
        if (handId.Length == 0)
        {
            Fail(index, "\"hand_id\" is empty");
        }

        if (occupied.Count < 2)
        {
            Fail(index, $"\"startgame\" with {occupied.Count} seated");
        }

        var stack = (long)data[StartGameMessage.StackKey];
        var small = (IReadOnlyDictionary<string, object>)data[StartGameMessage.SmallBlindKey];
        var big = (IReadOnlyDictionary<string, object>)data[StartGameMessage.BigBlindKey];
        foreach (var seat in occupied.Keys)
        {
            startStack[seat] = stack;
            committed[seat] = 0;
            roundBet[seat] = 0;
        }

        foreach (var blind in new[] { small, big })
        {
            var seat = Text(blind, BlindPost.SeatKey);
            if (!occupied.ContainsKey(seat))
            {
                Fail(index, $"blind posted by the empty seat {seat}");
                continue;
            }

            var bet = (long)blind[BlindPost.BetKey];
            var left = (long)blind[BlindPost.StackKey];
            if (bet + left != stack)
            {
                Fail(index, $"blind of {seat}: bet {bet} and stack {left} do not add up to the stack {stack}");
            }

            committed[seat] = bet;
            roundBet[seat] = bet;
        }

        if (Text(small, BlindPost.SeatKey) == Text(big, BlindPost.SeatKey))
        {
            Fail(index, "the two blinds are posted by one seat");
        }

        if (!occupied.ContainsKey(Text(data, StartGameMessage.DealerKey)))
        {
            Fail(index, "the dealer seat is empty");
        }

        lastPot = committed.Values.Sum();
    }

    private void OnExtraTime(long index, IReadOnlyDictionary<string, object> data)
    {
        var seat = Text(data, ExtraTimeMessage.SeatKey);
        if (openTurn != seat)
        {
            Fail(index, $"\"extra_time\" for {seat}, whose turn is not open");
        }
        else if (openTurnExtended)
        {
            Fail(index, $"\"extra_time\" for {seat} a second time in one turn");
        }

        openTurnExtended = true;
    }

    private void Fail(long index, string error) => violations.Add($"[{index}] {error}");

    private static string Text(IReadOnlyDictionary<string, object> map, string key) => map.GetValueOrDefault(key) as string ?? string.Empty;
}
