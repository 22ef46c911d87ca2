using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges;

/// <summary>The final result of a challenge, or, while the opponent still plays, the wait for him; shown at the table and from the challenge details.</summary>
public sealed class ChallengeCompletedPopup : Component
{
    public const string CongratulationsHeading = "CONGRATULATIONS!";
    public const string RoundOverHeading = "ROUND OVER!";
    public const string YouWonText = "You Won Prize!";
    public const string WonPrizeSuffix = " Won Prize!";
    public const string ScoreSuffix = "'s Score:";

    /// <summary>The longest opponent name in the name field; the score line and the winner line show it whole.</summary>
    public const int MaxNameLength = 8;

    public required Text HeadingText { get; init; }

    public required Text OpponentName1 { get; init; }

    public required Element WaitingForOpponent { get; init; }

    public required Element WinnerDecided { get; init; }

    public required Text WhoWonText { get; init; }

    public required Text WinningAmount { get; init; }

    public required Text YourScoreRed { get; init; }

    public required Text YourScoreGreen { get; init; }

    public required Text OpponentNameScore { get; init; }

    public required Text OpponentScoreRed { get; init; }

    public required Text OpponentScoreGreen { get; init; }

    public required Text NumHands { get; init; }

    public required Text TableSize { get; init; }

    /// <summary>Closes the popup; its owner decides what closing means (at the table: leaving it).</summary>
    public Button? CloseButton { get; init; }

    /// <summary>Fills the popup: the wait for the opponent when <paramref name="completed"/> is false, else who won, the amount and both totals.</summary>
    public void Init(string opponentName, bool completed, long numHands, long tableSize, bool isUserWinner, double winningAmount, double yourScore, double opponentScore)
    {
        ArgumentNullException.ThrowIfNull(opponentName);
        OpponentName1.Content = opponentName.Length > MaxNameLength ? opponentName[..MaxNameLength] : opponentName;
        NumHands.Content = numHands.ToString(CultureInfo.InvariantCulture);
        TableSize.Content = tableSize.ToString(CultureInfo.InvariantCulture);
        if (!completed)
        {
            WaitingForOpponent.Active = true;
            WinnerDecided.Active = false;
            HeadingText.Content = CongratulationsHeading;
            return;
        }
        WaitingForOpponent.Active = false;
        WinnerDecided.Active = true;
        WinningAmount.Content = BalanceService.ToText(winningAmount);
        OpponentNameScore.Content = opponentName + ScoreSuffix;
        Score(yourScore, YourScoreRed, YourScoreGreen);
        Score(opponentScore, OpponentScoreRed, OpponentScoreGreen);
        HeadingText.Content = isUserWinner ? CongratulationsHeading : RoundOverHeading;
        WhoWonText.Content = isUserWinner ? YouWonText : opponentName + WonPrizeSuffix;
    }

    /// <summary>The total in both fields, of which only the red one shows below zero and only the green one otherwise.</summary>
    private static void Score(double total, Text red, Text green)
    {
        var text = BalanceService.ToText(total);
        red.Content = text;
        green.Content = text;
        red.Active = total < 0;
        green.Active = total >= 0;
    }
}
