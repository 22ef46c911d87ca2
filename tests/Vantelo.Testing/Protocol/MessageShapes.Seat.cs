/*
 * Checks the messages of a seat's own stream and the actions a client posts, and holds the helpers
 * that the game-stream checks use too. Each check first tests the envelope with CheckMap, then
 * picks key rules by the message's type or action and tests the data with CheckMap again. Errors
 * are appended to one list that is handed down through the calls, so a single pass reports several
 * departures, and an empty list means the message conforms. Bad messages are reported in that list
 * and not thrown.
 */
using Vantelo.Protocol.Table;

namespace Vantelo.Testing.Protocol;

public static partial class MessageShapes
{
    /// <summary>Checks a seat-stream message: {"type", "data"} and the data of its type.</summary>
    public static List<string> CheckSeatMessage(IReadOnlyDictionary<string, object>? message, int tableSize)
    {
        var errors = new List<string>();
        if (message is null)
        {
            errors.Add("seat message: no value");
            return errors;
        }

        CheckMap("seat message", message, [KeyRule.Must(MessageKeys.Type, ValueKind.Text), KeyRule.Must(MessageKeys.Data, ValueKind.Map)], tableSize, errors);
        // Without a text type and a map as data there is nothing to choose rules by. CheckMap has
        // already reported what is wrong with them, so no error is added here.
        if (message.GetValueOrDefault(MessageKeys.Type) is not string type
            || message.GetValueOrDefault(MessageKeys.Data) is not IReadOnlyDictionary<string, object> data)
        {
            return errors;
        }

        var where = $"seat \"{type}\"";
        switch (type)
        {
            case SeatMessageTypes.Hole:
                CheckMap(where, data, [KeyRule.Must(HoleMessage.CardsKey, ValueKind.Map)], tableSize, errors);
                // CheckMap only establishes that the cards are a map; the two cards inside it are
                // tested here.
                CheckChild(where, data, HoleMessage.CardsKey, HoleRules, tableSize, errors);
                break;
            case SeatMessageTypes.Next:
                CheckNext(where, data, tableSize, errors);
                break;
            case SeatMessageTypes.Preselect:
                CheckMap(where, data, [KeyRule.Must(PreselectMessage.CallKey, ValueKind.Integer)], tableSize, errors);
                break;
            case SeatMessageTypes.Reward:
                CheckMap(where, data, [KeyRule.Must(RewardMessage.NameKey, ValueKind.Text)], tableSize, errors);
                // Tests the name only when it is text, because a missing name or one of another
                // kind was reported by the line above.
                if (data.GetValueOrDefault(RewardMessage.NameKey) is string name && !RewardKeys.Contains(name))
                {
                    errors.Add($"{where}: \"{name}\" is not a reward key of the catalogue");
                }

                break;
            case SeatMessageTypes.Scores:
                CheckMap(where, data, [KeyRule.Must(ScoresMessage.ScoreKey, ValueKind.Number)], tableSize, errors);
                break;
            default:
                errors.Add($"seat message: unknown type \"{type}\"");
                break;
        }

        return errors;
    }

    private static void CheckNext(string where, IReadOnlyDictionary<string, object> data, int tableSize, List<string> errors)
    {
        // The possible-actions code decides which amounts must come with the turn, so it is read
        // before any rules can be built. It is null when the key is missing or not text.
        var code = data.GetValueOrDefault(NextMessage.ActionKey) as string;
        if (!PossibleActions.IsValid(code))
        {
            errors.Add($"{where}: unknown possible-actions code \"{code}\"");
            // With an unknown code only the action key is in the table, so amounts sent along with
            // it are reported as unexpected keys too.
            CheckMap(where, data, [KeyRule.Must(NextMessage.ActionKey, ValueKind.Text)], tableSize, errors);
            return;
        }

        var bet = PossibleActions.HasBetLimits(code!);
        var raise = PossibleActions.HasRaiseLimits(code!);
        // Here Required means that the code calls for the key. For a code with bet limits but no
        // call or raise limits, the action and the two bet limits are required.
        var limits = new[]
        {
            KeyRule.Must(NextMessage.ActionKey, ValueKind.Text),
            new KeyRule(NextMessage.CallKey, ValueKind.Integer, PossibleActions.HasCall(code!)),
            new KeyRule(NextMessage.MinBetKey, ValueKind.Integer, bet),
            new KeyRule(NextMessage.MaxBetKey, ValueKind.Integer, bet),
            new KeyRule(NextMessage.MinRaiseKey, ValueKind.Integer, raise),
            new KeyRule(NextMessage.MaxRaiseKey, ValueKind.Integer, raise),
        };
        // The turn's reference: the server sends it; a "next" from before it existed still reads.
        CheckMap(where, data, [.. limits.Where(r => r.Required), KeyRule.May(NextMessage.ReferenceKey, ValueKind.Integer)], tableSize, errors);
        // Zero is refused as well.
        if (data.GetValueOrDefault(NextMessage.CallKey) is long call && call <= 0)
        {
            errors.Add($"{where}: \"call\" {call} is not positive");
        }

        CheckRange(where, data, NextMessage.MinBetKey, NextMessage.MaxBetKey, errors);
        CheckRange(where, data, NextMessage.MinRaiseKey, NextMessage.MaxRaiseKey, errors);
    }

    private static void CheckRange(string where, IReadOnlyDictionary<string, object> data, string minKey, string maxKey, List<string> errors)
    {
        // Silent unless both limits are integers, since CheckMap reports missing or mistyped ones.
        // Equal limits pass: 50 and 50 is a range, while 50 and 40 or 0 and 40 are not.
        if (data.GetValueOrDefault(minKey) is long min && data.GetValueOrDefault(maxKey) is long max && (min <= 0 || min > max))
        {
            errors.Add($"{where}: limits {minKey} {min} and {maxKey} {max} do not form a range");
        }
    }

    /// <summary>Checks an action message as a client posts it under `UserAction/&lt;uid&gt;`.</summary>
    public static List<string> CheckAction(IReadOnlyDictionary<string, object>? message, int tableSize)
    {
        var errors = new List<string>();
        if (message is null)
        {
            errors.Add("action: no value");
            return errors;
        }

        CheckMap("action", message, [KeyRule.Must(MessageKeys.Type, ValueKind.Text), KeyRule.Must(MessageKeys.Data, ValueKind.Map)], tableSize, errors);
        // A wrong type does not end the check; the data is still examined so that its errors are
        // listed as well.
        if (message.GetValueOrDefault(MessageKeys.Type) as string != UserActionMessage.ActionType)
        {
            errors.Add("action: \"type\" is not \"action\"");
        }

        if (message.GetValueOrDefault(MessageKeys.Data) is not IReadOnlyDictionary<string, object> data)
        {
            return errors;
        }

        var action = data.GetValueOrDefault(UserActionMessage.ActionKey) as string;
        // Lists only what an action needs besides its name and, except for a kick, its turn
        // reference. The first arm and the last both give an empty table, so the test below has to
        // tell known actions from unknown ones.
        KeyRule[] rules = action switch
        {
            ActionNames.Fold or ActionNames.Check or ActionNames.Call or ActionNames.AllIn or ActionNames.ExtraTime => [],
            ActionNames.Bet => [KeyRule.Must(UserActionMessage.BetKey, ValueKind.Integer)],
            ActionNames.Raise => [KeyRule.Must(UserActionMessage.RaiseKey, ValueKind.Integer)],
            ActionNames.Kick => [KeyRule.Must(UserActionMessage.WhomKey, ValueKind.Seat), KeyRule.Must(UserActionMessage.ReferenceKey, ValueKind.Integer)],
            _ => [],
        };
        // A new action without extra keys must be added to this pattern as well as to the switch,
        // or it is reported as unknown.
        if (action is null || (rules.Length == 0 && action is not (ActionNames.Fold or ActionNames.Check or ActionNames.Call or ActionNames.AllIn or ActionNames.ExtraTime)))
        {
            errors.Add($"action: unknown action \"{action}\"");
        }

        // Every action names the turn it answers: a kick the turn that ran out, any other the user's own.
        CheckMap($"action \"{action}\"", data, [KeyRule.Must(UserActionMessage.ActionKey, ValueKind.Text), .. rules, .. action == ActionNames.Kick ? Array.Empty<KeyRule>() : [KeyRule.Must(UserActionMessage.ReferenceKey, ValueKind.Integer)]], tableSize, errors);
        return errors;
    }

    /// <summary>Checks the keys of one map: every required key present with the right kind, no key outside the table.</summary>
    public static void CheckMap(string where, IReadOnlyDictionary<string, object> map, IReadOnlyList<KeyRule> rules, int tableSize, List<string> errors)
    {
        // A missing optional key is passed over, but one that is present must still have the right
        // kind.
        foreach (var rule in rules)
        {
            if (!map.TryGetValue(rule.Key, out var value))
            {
                if (rule.Required)
                {
                    errors.Add($"{where}: \"{rule.Key}\" is missing");
                }

                continue;
            }

            if (!Fits(value, rule.Kind, tableSize))
            {
                errors.Add($"{where}: \"{rule.Key}\" = {Describe(value)} is not {rule.Kind}");
            }
        }

        // The second pass finds keys that no rule names, so a new protocol key is an error until a
        // rule is added for it.
        foreach (var key in map.Keys)
        {
            if (!rules.Any(r => r.Key == key))
            {
                errors.Add($"{where}: unexpected key \"{key}\"");
            }
        }
    }

    private static void CheckChild(string where, IReadOnlyDictionary<string, object> data, string key, IReadOnlyList<KeyRule> rules, int tableSize, List<string> errors)
    {
        // Adds nothing when the child is absent or not a map; the rules for the parent map decide
        // whether that is an error.
        if (data.GetValueOrDefault(key) is IReadOnlyDictionary<string, object> child)
        {
            CheckMap($"{where} \"{key}\"", child, rules, tableSize, errors);
        }
    }

    private static void CheckSeatKey(string where, string seat, int tableSize, List<string> errors)
    {
        // Needed where seats are the keys of a map, because a KeyRule of kind Seat tests only
        // values.
        if (!SeatId.IsValid(seat, tableSize))
        {
            errors.Add($"{where}: \"{seat}\" is not a seat of a {tableSize}-seat table");
        }
    }

    /// <summary>
    /// Integers must be boxed as long: an int fails Integer and Number alike. A double fails
    /// Integer even when it is whole, while Number takes both.
    /// </summary>
    private static bool Fits(object value, ValueKind kind, int tableSize) => kind switch
    {
        ValueKind.Text => value is string,
        ValueKind.Integer => value is long,
        ValueKind.Number => value is long or double,
        ValueKind.Bool => value is bool,
        ValueKind.Map => value is IReadOnlyDictionary<string, object>,
        ValueKind.Seat => value is string s && SeatId.IsValid(s, tableSize),
        ValueKind.Card => value is string c && CardCode.IsValid(c),
        _ => false,
    };

    /// <summary>
    /// The type name shows why a number was refused: a double holding 5 is described as "5
    /// (Double)" where an Integer was wanted.
    /// </summary>
    private static string Describe(object value) => value switch
    {
        string s => $"\"{s}\"",
        IReadOnlyDictionary<string, object> => "a map",
        _ => $"{value} ({value.GetType().Name})",
    };
}
