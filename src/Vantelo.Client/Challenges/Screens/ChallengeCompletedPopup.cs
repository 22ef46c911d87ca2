/*
 * Fills the popup that ends a challenge, in one of two looks. Init writes the opponent's name,
 * hand count and table size in both cases, then either shows the waiting section and stops, or
 * shows the decided section with prize, scores and winner. Private helpers do the writing and
 * showing and skip widgets that are null.
 */
using System.Globalization;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The final result of a challenge, or the wait for the opponent to finish.</summary>
public sealed class ChallengeCompletedPopup : Component
{
    public const string Congratulations = "CONGRATULATIONS!";
    public const string RoundOver = "ROUND OVER!";
    public const string YouWon = "You Won Prize!";
    public const string WonSuffix = " Won Prize!";
    public const string ScoreSuffix = "'s Score:";

    public Text? HeadingText;
    public Text? OpponentName1;
    public Element? WaitingForOpponent;
    public Element? WinnerDecided;
    public Text? WhoWonText;
    public Text? WinningAmount;
    public Text? YourScoreRed;
    public Text? YourScoreGreen;
    public Text? OpponentNameScore;
    public Text? OpponentScoreRed;
    public Text? OpponentScoreGreen;
    public Text? NumHands;
    public Text? TableSize;

    /// <summary>
    /// When completed is false, isUserWinner, the amount and both scores are ignored.
    /// </summary>
    public void Init(string opponentName, bool completed, long numHands, long tableSize, bool isUserWinner, double winningAmount, double yourScore, double opponentScore)
    {
        // Only this name goes through Cut, with a limit of 8; the score and winner lines below use
        // the full name.
        Set(OpponentName1, ScoreLook.Cut(opponentName, 8));
        Set(NumHands, numHands.ToString(CultureInfo.InvariantCulture));
        Set(TableSize, tableSize.ToString(CultureInfo.InvariantCulture));
        if (!completed)
        {
            Show(WaitingForOpponent, true);
            Show(WinnerDecided, false);
            Set(HeadingText, Congratulations);
            // Returning here leaves the prize, score and winner texts with whatever content they
            // had before.
            return;
        }
        Show(WaitingForOpponent, false);
        Show(WinnerDecided, true);
        Set(WinningAmount, ScoreLook.Format(winningAmount));
        Set(OpponentNameScore, opponentName + ScoreSuffix);
        Split(YourScoreRed, YourScoreGreen, yourScore);
        Split(OpponentScoreRed, OpponentScoreGreen, opponentScore);
        // If the opponent "Ann" wins, the heading is "ROUND OVER!", the winner line "Ann Won
        // Prize!" and her score label "Ann's Score:".
        Set(HeadingText, isUserWinner ? Congratulations : RoundOver);
        Set(WhoWonText, isUserWinner ? YouWon : opponentName + WonSuffix);
    }

    /// <summary>Writes a total into both fields and shows the red one below zero, the green one otherwise.</summary>
    private static void Split(Text? red, Text? green, double total)
    {
        var text = ScoreLook.Format(total);
        Set(red, text);
        Set(green, text);
        // A total of -5 shows red and 5 shows green. Zero counts as green, because the two tests
        // split exactly at zero.
        Show(red, total < 0);
        Show(green, total >= 0);
    }

    private static void Set(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }

    private static void Show(Element? element, bool shown)
    {
        if (element is not null)
        {
            element.Active = shown;
        }
    }
}
