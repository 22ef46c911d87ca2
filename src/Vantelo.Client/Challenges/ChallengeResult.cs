using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.Client.Challenges;

/// <summary>Who won a finished challenge and what the player is owed: all of `stakes` to the higher total, half of it to each on equal totals.</summary>
/// <param name="Amount">What the result popup shows: the whole prize on a win or a loss, half of it on a tie.</param>
/// <param name="Paid">What the player is paid: the whole prize on a win, half on a tie, nothing on a loss.</param>
/// <param name="Winner">What `winner` records: the player's display name, "Tied", or the opponent's display name.</param>
public sealed record ChallengeResult(
    string OpponentID,
    long NumHands,
    long TableSize,
    double YourScore,
    double OpponentScore,
    bool IsUserWinner,
    double Amount,
    double Paid,
    string Winner)
{
    public const string Tied = "Tied";

    /// <summary>The result, once both players' `status` is "completed" and both `total_score` are stored; null while either is missing.</summary>
    /// <remarks>A record read before the server stored the player's own last hand would pay the wrong side, so it is never decided on.</remarks>
    public static ChallengeResult? From(TreeValue? config, string playerID, string playerDisplay, string opponentDisplay)
    {
        if (config is null || Opponent(config, playerID) is not { } opponent
            || !IsCompleted(config, playerID) || !IsCompleted(config, opponent)
            || Total(config, playerID) is not { } yours || Total(config, opponent) is not { } theirs)
        {
            return null;
        }

        var prize = config.Child(K.Stakes) is { IsNumber: true } stakes ? stakes.Double : 0;
        var numHands = config.Child(K.NumHands) is { IsNumber: true } n ? (long)n.Double : 0;
        var tableSize = config.Child(K.TableSize) is { IsNumber: true } t ? (long)t.Double : 0;
        // Totals are compared in hundredths, as the server compares them when it issues the prize.
        var a = Math.Round(yours, 2, MidpointRounding.AwayFromZero);
        var b = Math.Round(theirs, 2, MidpointRounding.AwayFromZero);
        if (a > b)
        {
            return new(opponent, numHands, tableSize, yours, theirs, true, prize, prize, playerDisplay);
        }
        if (a < b)
        {
            return new(opponent, numHands, tableSize, yours, theirs, false, prize, 0, opponentDisplay);
        }
        var half = Math.Floor(prize * 100 / 2) / 100;
        return new(opponent, numHands, tableSize, yours, theirs, true, half, half, Tied);
    }

    /// <summary>The other player of the challenge: `p2` when the player is `p1`, else `p1`; null when he is neither.</summary>
    public static string? Opponent(TreeValue config, string playerID)
    {
        ArgumentNullException.ThrowIfNull(config);
        var p1 = Text(config.Child(K.P1));
        var p2 = Text(config.Child(K.P2));
        return p1 == playerID ? p2 : p2 == playerID ? p1 : null;
    }

    public static bool IsCompleted(TreeValue config, string uid) =>
        config?.Child(uid)?.Child(K.Status) is { Kind: TreeKind.Text, Text: K.StatusCompleted };

    /// <summary>A stored `total_score`, whole or fractional; null when not stored.</summary>
    public static double? Total(TreeValue config, string uid) =>
        config?.Child(uid)?.Child(K.TotalScore) is { IsNumber: true } total ? total.Double : null;

    private static string? Text(TreeValue? value) => value is { Kind: TreeKind.Text } ? value.Text : null;
}
