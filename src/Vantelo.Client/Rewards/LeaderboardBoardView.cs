using Vantelo.Engine.Elements;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Rewards;

/// <summary>The parts of one board's panel on the leaderboard page: its tab, list, loading indicator, empty text and period line.</summary>
public sealed class LeaderboardBoardView
{
    public required string Board { get; init; }
    public required Button Tab { get; init; }
    public required Element Panel { get; init; }
    public required ScrollList List { get; init; }
    public required Element LoadingHolder { get; init; }
    public required Element EmptyText { get; init; }

    /// <summary>When the board is emptied next; none for the all-time board.</summary>
    public Text? PeriodText { get; init; }
}
