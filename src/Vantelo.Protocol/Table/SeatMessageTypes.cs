namespace Vantelo.Protocol.Table;

/// <summary>The "type" texts of a user's own seat stream.</summary>
public static class SeatMessageTypes
{
    public const string Hole = "hole";
    public const string Next = "next";
    public const string Preselect = "preselect";
    public const string Reward = "reward";
    public const string Scores = "scores";
}
