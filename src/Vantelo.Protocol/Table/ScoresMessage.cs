using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>"scores": the user's score for the hand just played.</summary>
public sealed record ScoresMessage(double Score) : SeatMessage
{
    public const string ScoreKey = "score";

    public override string Type => SeatMessageTypes.Scores;

    /// <remarks>A whole score is written as an integer so readers that try the integer form first get it exactly.</remarks>
    public override TreeValue DataToTree() => TreeCodec.Map().AddNumber(ScoreKey, Score).Build();

    public static ScoresMessage? FromData(TreeValue data) =>
        TreeCodec.Number(data, ScoreKey) is { } score ? new ScoresMessage(score) : null;
}
