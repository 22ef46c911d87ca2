using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.TableView.Notifications;

/// <summary>The banner after a challenge hand: the user's score against the opponent's on the same hand, and the way to compare the two plays.</summary>
public sealed class ResultNotification : Component
{
    public const string CompareClickedLog = "Compare Button clicked!!";
    public const string NotPlayedWording = "Not played yet";

    public required Element YouStarsImage { get; init; }

    public required Text YouGreenAmountText { get; init; }

    public required Text YouRedAmountText { get; init; }

    public required Text OpponentDisplayName { get; init; }

    public required Element OpponentStarsImage { get; init; }

    public required Element OpponentChipsIcon { get; init; }

    public required Text OpponentGreenAmountText { get; init; }

    public required Text OpponentRedAmountText { get; init; }

    public required Text OpponentNotPlayedText { get; init; }

    public required Button CompareButton { get; init; }

    protected override void OnOpen() => CompareButton.Clicked += CompareButtonCLicked;

    protected override void OnClose() => CompareButton.Clicked -= CompareButtonCLicked;

    /// <summary>Hides both stars, both user amounts, the opponent's chips icon, both opponent amounts and the not-played text.</summary>
    public void ResetNotification()
    {
        foreach (var element in new Element[] { YouStarsImage, OpponentStarsImage, YouGreenAmountText, YouRedAmountText, OpponentChipsIcon, OpponentGreenAmountText, OpponentRedAmountText, OpponentNotPlayedText })
        {
            element.Active = false;
        }
    }

    /// <summary>Fills the banner: amounts in red below zero, green otherwise; the star to the higher score (both when equal) once the opponent has played.</summary>
    public void SetResultNotification(double userScore, string opponentDisplay, bool canCompare, double opponentScore)
    {
        ResetNotification();
        CompareButton.Interactable = canCompare;
        OpponentDisplayName.Content = opponentDisplay;
        Amount(userScore, YouRedAmountText, YouGreenAmountText);
        if (!canCompare)
        {
            OpponentNotPlayedText.Active = true;
            return;
        }
        OpponentChipsIcon.Active = true;
        Amount(opponentScore, OpponentRedAmountText, OpponentGreenAmountText);
        YouStarsImage.Active = userScore >= opponentScore;
        OpponentStarsImage.Active = opponentScore >= userScore;
    }

    public void CompareButtonCLicked()
    {
        Log.Info(CompareClickedLog);
        AppState.appState?.OnChallengeTableCompareButtonClicked();
    }

    private static void Amount(double score, Text red, Text green)
    {
        var shown = score < 0 ? red : green;
        shown.Content = BalanceService.ToText(score);
        shown.Active = true;
    }
}
