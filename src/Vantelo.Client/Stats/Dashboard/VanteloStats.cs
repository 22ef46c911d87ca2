using System.Globalization;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Stats.Dashboard;

/// <summary>The statistics panel: the level bar, five headline figures, a chart of the last scores and three lists of hands.</summary>
/// <remarks>Loads once per signed-in player: showing it again for the same player keeps what is on screen.</remarks>
public sealed partial class VanteloStats : Component
{
    public const string LoadingText = "   Loading...   ";
    public const int BestPlayerLength = 10;

    public Text? MinHandsPlayed;
    public Text? MaxHandsPlayed;
    public Picture? HandsPlayedLevelBar;
    public Text? TotalWin;
    public Text? BiggestWin;
    public Text? TopHands;
    public Text? GlobalPosition;
    public Text? BestPlayer;
    public ScoreChart? Chart;
    public CardSprites? Cards;

    /// <summary>The uid whose statistics are on screen.</summary>
    public string StatsForFuid = string.Empty;

    /// <summary>The top-hands run of the figures on screen.</summary>
    public TopHandsRun? TopHandsRun { get; private set; }

    /// <summary>Closes the panel.</summary>
    public event Action? CloseButtonClicked;

    protected override void OnUpdate(in FrameTime time)
    {
        if (GameState.playerID is { Length: > 0 } player && !string.Equals(player, StatsForFuid, StringComparison.Ordinal))
        {
            StatsForFuid = player;
            LoadGeneralStats();
            LoadSpecificHands();
        }
        SetLevelBarMinMax();
        SetLevelBar();
    }

    public void SetLevelBarMinMax()
    {
        var (min, max) = LevelBar.RangeOf(GameState.NLHCount);
        SetText(MinHandsPlayed, min.ToString(CultureInfo.InvariantCulture));
        SetText(MaxHandsPlayed, max.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Fills the bar from the two texts at its ends, as shown.</summary>
    public void SetLevelBar()
    {
        if (HandsPlayedLevelBar is null
            || !long.TryParse(MinHandsPlayed?.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var min)
            || !long.TryParse(MaxHandsPlayed?.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var max))
        {
            return;
        }
        HandsPlayedLevelBar.FillAmount = LevelBar.FillOf(GameState.NLHCount, min, max);
    }

    /// <summary>Sets the five figures to loading and asks for all of them at once; each fills in when its answer comes.</summary>
    public void LoadGeneralStats()
    {
        foreach (var figure in new[] { TotalWin, BiggestWin, GlobalPosition, BestPlayer, TopHands })
        {
            SetText(figure, LoadingText);
        }
        VanteloStatsService.GetTotalWin(SetTotalWin);
        // No stored hand has no biggest win: say so rather than load for ever.
        StatsService.GetBiggestHandWin(SetBiggestWin, () => SetFigure(BiggestWin, VanteloStatsService.NoValueText));
        VanteloStatsService.GetGlobalPosition(SetGlobalPosition);
        VanteloStatsService.GetBestPlayer(SetBestPlayer);
        TopHandsRun = VanteloStatsService.GetTopHands(SetTopHands);
    }

    public void SetTotalWin(double amount) => SetFigure(TotalWin, ScoreText.Of(amount));

    public void SetBiggestWin(double amount) => SetFigure(BiggestWin, ScoreText.Of(amount));

    public void SetGlobalPosition(string rank) => SetFigure(GlobalPosition, rank);

    public void SetBestPlayer(string name) => SetFigure(BestPlayer, name.Length <= BestPlayerLength ? name : name[..BestPlayerLength]);

    public void SetTopHands(string text) => SetFigure(TopHands, text);

    public void OnCloseButtonClicked() => CloseButtonClicked?.Invoke();

    private void SetFigure(Text? figure, string content)
    {
        // An answer for a panel already closed with its screen has nowhere to go.
        if (IsOpen)
        {
            SetText(figure, content);
        }
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
