using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>What the server has awarded a player on one leaderboard since the board last started: the bound of his entry.</summary>
/// <remarks>
/// Kept by the server at `LeaderboardAwarded/&lt;board&gt;/&lt;uid&gt;`. <see cref="Sum"/> adds every score the server sent
/// him; <see cref="Low"/> is the lowest that running sum has been (0 at the start). An honest entry adds the scores
/// from its creation on, so it never exceeds the best run, <see cref="Sum"/> − <see cref="Low"/>; an entry that skips
/// a loss or adds a score twice does. <see cref="Previous"/> is that bound before the latest award: a client that
/// adds the last hand's score just after the next one was awarded (its message came late) is still within it.
/// A player who left a hand before its end has stopped listening to his seat and may never get its score: such a
/// loss is kept out of the award, so his entry fits with or without it.
/// </remarks>
public sealed record ScoreAward(double Sum, double Low, double Previous = 0)
{
    public const string Root = "LeaderboardAwarded";
    public const string SumKey = "sum";
    public const string LowKey = "low";
    public const string PreviousKey = "previous";

    /// <summary>The three boards a client adds to.</summary>
    public static readonly IReadOnlyList<string> Boards = ["AllTime", "Weekly", "Daily"];

    public static string PathOf(string board, string uid) => $"{Root}/{board}/{uid}";

    public static string BoardPath(string board) => $"{Root}/{board}";

    /// <summary>The award of an entry that existed before awards were kept: its score counts as awarded.</summary>
    public static ScoreAward Seed(double score) => new(score, Math.Min(0, score), score - Math.Min(0, score));

    /// <summary>The highest score an entry may hold now.</summary>
    public double Bound => Sum - Low;

    /// <summary>Whether <paramref name="score"/> is within the bound (or the one before the latest award), allowing for the rounding of a sum added in another order.</summary>
    public bool Allows(double score) =>
        double.IsFinite(score) && score <= Math.Max(Bound, Previous) + (1e-9 * (1 + Math.Abs(Sum) + Math.Abs(Low)));

    /// <summary>The award after the server sent <paramref name="score"/>; <paramref name="mayBeMissed"/> when its player had left the hand.</summary>
    public ScoreAward Add(double score, bool mayBeMissed = false)
    {
        if (mayBeMissed && score < 0)
        {
            return this;
        }

        var sum = Sum + score;
        return new ScoreAward(sum, Math.Min(Low, sum), Bound);
    }

    public TreeValue ToTree() => TreeValue.Map((SumKey, TreeValue.Of(Sum)), (LowKey, TreeValue.Of(Low)), (PreviousKey, TreeValue.Of(Previous)))!;

    public static ScoreAward? FromTree(TreeValue? value) =>
        value?.Child(SumKey) is { IsNumber: true } sum && value.Child(LowKey) is { IsNumber: true } low
            ? new ScoreAward(sum.Double, low.Double, value.Child(PreviousKey) is { IsNumber: true } previous ? previous.Double : 0)
            : null;
}
