/*
 * Checks messages of the table's game stream and holds the key tables for the maps nested in them.
 * Messages stored as tree values are turned into plain maps by Plain and passed to the overloads
 * that do the work. CheckGameMessage tests the envelope, switches on the type, and tests the data
 * with CheckMap and nested maps with CheckChild; new rounds and finished hands have methods of
 * their own because their rules depend on the data. TableStreamChecker follows a hand only through
 * messages for which the returned list is empty.
 */
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Testing.Protocol;

/// <summary>Checks one table message against the key tables of the table protocol and lists every departure.</summary>
public static partial class MessageShapes
{
    /// <summary>The catalogue keys a "reward" message may name.</summary>
    public static readonly IReadOnlySet<string> RewardKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "play_hands", "win_hands", "basic_win", "twin_win", "three_of_a_kind", "straight_cash", "flush_that", "full_house",
        "poker_win", "straight_flush_mastery", "royal_flush", "bluffer", "aces", "bad_luck", "kings_no_good",
        "whipping_queens", "black_jacks", "super_winner", "super_saver", "no_flop",
    };

    /// <summary>
    /// Has no seat rule because two messages share it: "joining" puts a seat rule in front, while
    /// the "joining" map inside "setting-out" has its seat one level up and may not repeat it.
    /// </summary>
    private static readonly KeyRule[] PlayerRules =
    [
        KeyRule.Must(PlayerRecord.DisplayKey, ValueKind.Text),
        KeyRule.May(PlayerRecord.FuidKey, ValueKind.Text),
        KeyRule.May(PlayerRecord.TypeKey, ValueKind.Text),
        KeyRule.May(PlayerRecord.PicUrlKey, ValueKind.Text),
        KeyRule.May(PlayerRecord.ProKey, ValueKind.Bool),
    ];

    /// <summary>
    /// Serves the small and the big blind alike. TableStreamChecker casts the bet and the stack to
    /// long without a test, so both must stay required integers.
    /// </summary>
    private static readonly KeyRule[] BlindRules =
    [
        KeyRule.Must(BlindPost.SeatKey, ValueKind.Seat),
        KeyRule.Must(BlindPost.BetKey, ValueKind.Integer),
        KeyRule.Must(BlindPost.StackKey, ValueKind.Integer),
    ];

    /// <summary>
    /// Checks the action only as text; whether it is a known betting action is tested where the
    /// message is handled.
    /// </summary>
    private static readonly KeyRule[] CurrentRules =
    [
        KeyRule.Must(TurnAction.SeatKey, ValueKind.Seat),
        KeyRule.Must(TurnAction.ActionKey, ValueKind.Text),
        KeyRule.Must(TurnAction.BetKey, ValueKind.Integer),
        KeyRule.Must(TurnAction.StackKey, ValueKind.Integer),
        KeyRule.May(TurnAction.KickedKey, ValueKind.Bool),
    ];

    private static readonly KeyRule[] FlopRules =
    [
        KeyRule.Must(FlopCards.Flop1Key, ValueKind.Card),
        KeyRule.Must(FlopCards.Flop2Key, ValueKind.Card),
        KeyRule.Must(FlopCards.Flop3Key, ValueKind.Card),
    ];

    /// <summary>
    /// Used for the hole cards sent to a seat as well as for each hand shown at the end of a game.
    /// </summary>
    private static readonly KeyRule[] HoleRules =
    [
        KeyRule.Must(HoleCards.C1Key, ValueKind.Card),
        KeyRule.Must(HoleCards.C2Key, ValueKind.Card),
    ];

    /// <summary>Checks a game-stream message as stored in the tree.</summary>
    public static List<string> CheckGameMessage(TreeValue? message, int tableSize, bool requireTimestamp = true) =>
        CheckGameMessage(Plain(message), tableSize, requireTimestamp);

    /// <summary>Checks a seat-stream message as stored in the tree.</summary>
    public static List<string> CheckSeatMessage(TreeValue? message, int tableSize) => CheckSeatMessage(Plain(message), tableSize);

    /// <summary>Checks an action message as stored in the tree.</summary>
    public static List<string> CheckAction(TreeValue? message, int tableSize) => CheckAction(Plain(message), tableSize);

    /// <summary>A tree value as plain maps, the form the checks read.</summary>
    public static IReadOnlyDictionary<string, object>? Plain(TreeValue? value) => value?.ToPlain() as IReadOnlyDictionary<string, object>;

    /// <summary>Checks a game-stream message: envelope with "index" (and "timestamp" when required) and the data of its type.</summary>
    public static List<string> CheckGameMessage(IReadOnlyDictionary<string, object>? message, int tableSize, bool requireTimestamp = true)
    {
        var errors = new List<string>();
        // A stored value that is not a map also arrives as null, through the cast in Plain.
        if (message is null)
        {
            errors.Add("game message: no value");
            return errors;
        }

        // With requireTimestamp false the timestamp may be absent, but one that is present must
        // still be an integer.
        CheckMap("game message", message,
        [
            KeyRule.Must(MessageKeys.Type, ValueKind.Text),
            KeyRule.Must(MessageKeys.Data, ValueKind.Map),
            KeyRule.Must(MessageKeys.Index, ValueKind.Integer),
            new KeyRule(MessageKeys.Timestamp, ValueKind.Integer, requireTimestamp),
        ], tableSize, errors);
        // The data rules hang on the type, so the check stops when either is unusable. The
        // envelope check has already listed the reason.
        if (message.GetValueOrDefault(MessageKeys.Type) is not string type
            || message.GetValueOrDefault(MessageKeys.Data) is not IReadOnlyDictionary<string, object> data)
        {
            return errors;
        }

        var where = $"\"{type}\"";
        switch (type)
        {
            case GameMessageTypes.Joining:
                // The seat is added to the shared player rules, since here it lies beside the
                // player's own keys.
                CheckMap(where, data, [KeyRule.Must(PlayerRecord.SeatKey, ValueKind.Seat), .. PlayerRules], tableSize, errors);
                break;
            case GameMessageTypes.Leaving:
                CheckMap(where, data, [KeyRule.Must(LeavingMessage.NameKey, ValueKind.Text), KeyRule.Must(LeavingMessage.SeatKey, ValueKind.Seat)], tableSize, errors);
                break;
            case GameMessageTypes.SettingOut:
                // At tables of more than two seats the joining player is required. At smaller ones
                // the rule stays in the table as optional, so that a stray one gets the clearer
                // error below and not also one about an unexpected key.
                CheckMap(where, data,
                [
                    KeyRule.Must(SettingOutMessage.SeatKey, ValueKind.Seat),
                    new KeyRule(SettingOutMessage.JoiningKey, ValueKind.Map, tableSize > 2),
                ], tableSize, errors);
                if (tableSize <= 2 && data.ContainsKey(SettingOutMessage.JoiningKey))
                {
                    errors.Add($"{where}: \"joining\" is sent only at tables of more than two seats");
                }

                // Runs at any table size, so a joining player who should not be there still has
                // the keys checked.
                CheckChild(where, data, SettingOutMessage.JoiningKey, PlayerRules, tableSize, errors);
                break;
            case GameMessageTypes.StartGame:
                // TableStreamChecker reads these values by direct index and cast once the shape is
                // accepted. Making one of them optional here would let a message through that
                // throws there.
                CheckMap(where, data,
                [
                    KeyRule.Must(StartGameMessage.StackKey, ValueKind.Integer),
                    KeyRule.Must(StartGameMessage.DealerKey, ValueKind.Seat),
                    KeyRule.Must(StartGameMessage.HandIdKey, ValueKind.Text),
                    KeyRule.Must(StartGameMessage.SmallBlindKey, ValueKind.Map),
                    KeyRule.Must(StartGameMessage.BigBlindKey, ValueKind.Map),
                ], tableSize, errors);
                CheckChild(where, data, StartGameMessage.SmallBlindKey, BlindRules, tableSize, errors);
                CheckChild(where, data, StartGameMessage.BigBlindKey, BlindRules, tableSize, errors);
                break;
            case GameMessageTypes.CurrentNext:
                // Both "current" and "next" may be absent, because a single message cannot show
                // whether a turn was open before it. TableStreamChecker keeps the open turn from
                // one message to the next.
                CheckMap(where, data,
                [
                    KeyRule.May(CurrentNextMessage.CurrentKey, ValueKind.Map),
                    KeyRule.May(CurrentNextMessage.NextKey, ValueKind.Seat),
                    KeyRule.Must(CurrentNextMessage.PotKey, ValueKind.Integer),
                ], tableSize, errors);
                CheckChild(where, data, CurrentNextMessage.CurrentKey, CurrentRules, tableSize, errors);
                // Looks at the action only if it is text; an absent or mistyped one is already
                // reported through CurrentRules.
                if (data.GetValueOrDefault(CurrentNextMessage.CurrentKey) is IReadOnlyDictionary<string, object> current
                    && current.GetValueOrDefault(TurnAction.ActionKey) is string action && !ActionNames.IsBetting(action))
                {
                    errors.Add($"{where}: \"current\" reports the unknown action \"{action}\"");
                }

                break;
            case GameMessageTypes.ExtraTime:
                CheckMap(where, data, [KeyRule.Must(ExtraTimeMessage.SeatKey, ValueKind.Seat)], tableSize, errors);
                break;
            case GameMessageTypes.NewRound:
                CheckNewRound(where, data, tableSize, errors);
                break;
            case GameMessageTypes.GameOver:
                CheckGameOver(where, data, tableSize, errors);
                break;
            // An unknown type is an error in itself, and its data is not examined since there are
            // no rules for it.
            default:
                errors.Add($"game message: unknown type \"{type}\"");
                break;
        }

        return errors;
    }

    private static void CheckNewRound(string where, IReadOnlyDictionary<string, object> data, int tableSize, List<string> errors)
    {
        // Null when the round is missing or not text. No cards are then required, and the round is
        // reported below as unknown.
        var round = data.GetValueOrDefault(NewRoundMessage.RoundKey) as string;
        // Each card key is required in its own round and optional in the others. On the turn, for
        // example, a missing turn card is reported here, while a flop sent along passes this step
        // and is caught by the loop below.
        CheckMap(where, data,
        [
            KeyRule.Must(NewRoundMessage.RoundKey, ValueKind.Text),
            KeyRule.May(NewRoundMessage.PotKey, ValueKind.Integer),
            new KeyRule(NewRoundMessage.FlopKey, ValueKind.Map, round == RoundNames.Flop),
            new KeyRule(NewRoundMessage.TurnKey, ValueKind.Card, round == RoundNames.Turn),
            new KeyRule(NewRoundMessage.RiverKey, ValueKind.Card, round == RoundNames.River),
        ], tableSize, errors);
        if (round is not (RoundNames.Flop or RoundNames.Turn or RoundNames.River))
        {
            errors.Add($"{where}: unknown round \"{round}\"");
            return;
        }

        // Looks up the round names themselves as keys of the data, so it relies on each round's
        // cards being stored under the round's name.
        foreach (var other in new[] { RoundNames.Flop, RoundNames.Turn, RoundNames.River })
        {
            if (other != round && data.ContainsKey(other))
            {
                errors.Add($"{where}: round \"{round}\" carries the \"{other}\" cards");
            }
        }

        // Also runs when a flop is carried in the wrong round, so its three cards are checked in
        // addition to that error.
        CheckChild(where, data, NewRoundMessage.FlopKey, FlopRules, tableSize, errors);
    }

    private static void CheckGameOver(string where, IReadOnlyDictionary<string, object> data, int tableSize, List<string> errors)
    {
        // The board, the pot and the shown hands are optional here, so a hand may end before all
        // the cards are out.
        CheckMap(where, data,
        [
            KeyRule.Must(GameOverMessage.WinnersKey, ValueKind.Map),
            KeyRule.Must(GameOverMessage.FlagKey, ValueKind.Text),
            KeyRule.May(GameOverMessage.HoleKey, ValueKind.Map),
            KeyRule.May(GameOverMessage.PotKey, ValueKind.Integer),
            KeyRule.May(GameOverMessage.FlopKey, ValueKind.Map),
            KeyRule.May(GameOverMessage.TurnKey, ValueKind.Card),
            KeyRule.May(GameOverMessage.RiverKey, ValueKind.Card),
        ], tableSize, errors);
        CheckChild(where, data, GameOverMessage.FlopKey, FlopRules, tableSize, errors);
        // When the flag is missing or is any other text this is false, and the winners' cards are
        // then required.
        var potSteal = data.GetValueOrDefault(GameOverMessage.FlagKey) as string == GameOverMessage.PotStealFlag;
        if (data.GetValueOrDefault(GameOverMessage.WinnersKey) is IReadOnlyDictionary<string, object> winners)
        {
            // The rule above asks only for a map, and an empty one would satisfy it.
            if (winners.Count == 0)
            {
                errors.Add($"{where}: \"winners\" is empty");
            }

            foreach (var (seat, record) in winners)
            {
                // The seat is the key of the entry, out of reach of the key rules, so it is tested
                // by itself. A bad seat does not stop the check of its record.
                CheckSeatKey($"{where} winners", seat, tableSize, errors);
                if (record is not IReadOnlyDictionary<string, object> winner)
                {
                    errors.Add($"{where}: winner {seat} is not a map");
                    // Passes over this record only; the other winners are still checked.
                    continue;
                }

                // The card rules are built from WinnerRecord.CardKeys. After a pot steal they turn
                // optional, yet a card that is sent must still be a valid code. Amount and profit
                // are of kind Number, so a fraction is accepted as well as a whole number.
                CheckMap($"{where} winner {seat}", winner,
                [
                    KeyRule.Must(WinnerRecord.WinAmountKey, ValueKind.Number),
                    KeyRule.Must(WinnerRecord.ProfitKey, ValueKind.Number),
                    KeyRule.Must(WinnerRecord.HandDetailKey, ValueKind.Text),
                    new KeyRule(WinnerRecord.CreditKey, ValueKind.Text, false),
                    .. WinnerRecord.CardKeys.Select(k => new KeyRule(k, ValueKind.Card, !potSteal)),
                ], tableSize, errors);
            }
        }

        // An absent "hole" is allowed, and one that is not a map was reported by the first check.
        // An empty map passes, unlike empty winners.
        if (data.GetValueOrDefault(GameOverMessage.HoleKey) is IReadOnlyDictionary<string, object> hole)
        {
            foreach (var (seat, cards) in hole)
            {
                CheckSeatKey($"{where} hole", seat, tableSize, errors);
                if (cards is IReadOnlyDictionary<string, object> map)
                {
                    // Each hand shown must have both cards, since HoleRules makes the two keys
                    // required.
                    CheckMap($"{where} hole {seat}", map, HoleRules, tableSize, errors);
                }
                else
                {
                    errors.Add($"{where}: hole of {seat} is not a map");
                }
            }
        }
    }
}
