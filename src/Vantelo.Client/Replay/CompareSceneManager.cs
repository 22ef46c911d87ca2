using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Replay;

/// <summary>The compare screen: the user's play of a hand and an opponent's play of the same hand on two tables, with both scores.</summary>
/// <remarks>
/// Both tables are seen from the user's seat. An opponent who has not played the hand yet leaves only the user's table,
/// with the not-played notice in place of the other and no opponent score.
/// </remarks>
public sealed class CompareSceneManager : Component
{
    public const string BackLog = "Back button clicked!!";
    public const string FetchCompletedLog = "Fetch completed!!";

    public required VideoPlayer Player1 { get; init; }

    public required VideoPlayer Player2 { get; init; }

    public required Element TableArea1 { get; init; }

    public required Element TableArea2 { get; init; }

    public required Element LoadingObject1 { get; init; }

    public required Element LoadingObject2 { get; init; }

    public required Text UserScoreGreen { get; init; }

    public required Text UserScoreRed { get; init; }

    public required Text OpponentScoreGreen { get; init; }

    public required Text OpponentScoreRed { get; init; }

    public required Element NotPlayedText { get; init; }

    protected override void OnOpen()
    {
        ShowScore(GameState.challengeHandUserScore, UserScoreGreen, UserScoreRed);
        if (GameState.challengeHandOpponentCompleted)
        {
            ShowScore(GameState.challengeHandOpponentScore, OpponentScoreGreen, OpponentScoreRed);
        }
        else
        {
            OpponentScoreGreen.Active = false;
            OpponentScoreRed.Active = false;
        }
        TableArea1.Active = true;
        LoadingObject1.Active = true;
        var regular = IsStats(GameState.compareType);
        foreach (var area in new[] { TableArea1, TableArea2 })
        {
            if (area.GetComponent<GamelogParser>() is { } parser)
            {
                parser.RegularHand = regular;
            }
        }
        var bothTables = regular || GameState.challengeHandOpponentCompleted;
        TableArea2.Active = bothTables;
        LoadingObject2.Active = bothTables;
        NotPlayedText.Active = !bothTables;
    }

    /// <summary>Fetches once every component of the screen is open, so both players are ready for what arrives.</summary>
    protected override void OnStart()
    {
        if (IsStats(GameState.compareType))
        {
            Gamelog.FetchCompareNLHGameLogs((user, opponent) =>
            {
                var userSeat = Player1.OnNLHHandGamelogFetched(user);
                Player2.OnNLHHandGamelogFetched(userSeat, opponent);
                Loaded(both: true);
            });
            return;
        }
        if (GameState.challengeHandOpponentCompleted)
        {
            Gamelog.FetchCompareGameLogs((user, opponent) =>
            {
                Player1.OnChalProGamelogFetched(user);
                Player2.OnChalProGamelogFetched(opponent);
                Loaded(both: true);
            });
            return;
        }
        GameState.reviewHandID = GameState.compareHandID;
        Gamelog.FetchReviewHandGameLog(user =>
        {
            Player1.OnChalProGamelogFetched(user);
            Loaded(both: false);
        });
    }

    public void BackButtonClicked()
    {
        Log.Info(BackLog);
        AppState.appState?.OnCompareSceneBackButtonClicked();
    }

    private void Loaded(bool both)
    {
        LoadingObject1.Active = false;
        if (both)
        {
            LoadingObject2.Active = false;
        }
        Log.Info(FetchCompletedLog);
    }

    /// <summary>A score in green from 0 up, in red below, "0.##" with its minus sign.</summary>
    public static void ShowScore(double score, Text green, Text red)
    {
        ArgumentNullException.ThrowIfNull(green);
        ArgumentNullException.ThrowIfNull(red);
        var negative = score < 0;
        var shown = negative ? red : green;
        shown.Content = ScoreText.Of(score);
        shown.Active = true;
        (negative ? green : red).Active = false;
    }

    private static bool IsStats(GameState.CompareType type) =>
        type is GameState.CompareType.VANTELO_STATS_LAST_HANDS or GameState.CompareType.VANTELO_STATS_BEST_WINS or GameState.CompareType.VANTELO_STATS_WORST_HANDS;
}
