using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Table;

public sealed partial class Gameplay
{
    public const string PrivateCardsLog = HandPresenter.PrivateCardsLog;
    public const string WinnersLog = HandPresenter.WinnersLog;
    public const string OneOfWinnersLog = "I am one of the winners";
    public const string NoCreditLog = "The server issued no credit for a win of ";
    public const string NoScoreLog = "No score came for this hand: no percentile check";

    public const double FlopShowSeconds = HandPresenter.FlopShowSeconds;
    public const double TurnShowSeconds = HandPresenter.TurnShowSeconds;
    public const double RiverShowSeconds = HandPresenter.RiverShowSeconds;
    public const double BeforeWinnersSeconds = HandPresenter.BeforeWinnersSeconds;
    public const double WinnerShowSeconds = HandPresenter.WinnerShowSeconds;

    /// <summary>The routine showing the end of the hand, while one runs.</summary>
    public Routine? EndOfHandRoutine { get; private set; }

    /// <summary>Reveals the shown hole cards, then the community cards still to come and the winners one by one.</summary>
    /// <param name="credit">False when the hand is shown again after sitting down again: its pot was credited the first time.</param>
    public void CompleteHand(GameOverMessage data, bool credit = true)
    {
        ArgumentNullException.ThrowIfNull(data);
        Presenter.RevealHands(data, PlayerData.seat);
        EndOfHandRoutine = StartRoutine(EndOfHand(data, credit), nameof(EndOfHand));
    }

    private IEnumerable<Wait> EndOfHand(GameOverMessage data, bool credit)
    {
        if (credit)
        {
            CreditBalanceIfNeeded(data.Winners);
        }
        foreach (var wait in Presenter.ShowBoardAndWinners(data, PlayerData.seat))
        {
            yield return wait;
        }
        var handSeatID = TablePaths.HandSeatId(PlayerData.handId ?? string.Empty, PlayerData.seat ?? string.Empty);
        if (userScoreThisHand)
        {
            tableSceneManager?.CheckAndDisplayVanteloNotification(handSeatID, GameState.UserScore);
        }
        else
        {
            Log.Info(NoScoreLog);
        }
        EndOfHandRoutine = null;
        AppState.appState?.OnHandCompleted(GameState.UserScore);
    }

    /// <summary>Debits the chips the server reports the user's action put in: the drop of his stack since its last report.</summary>
    private void DebitWhatTheServerTook(string action, long stack)
    {
        if (myStack is not { } before || action == ActionNames.Fold || action == ActionNames.Check)
        {
            return;
        }
        myStack = stack;
        if (before > stack)
        {
            tableSceneManager?.ReduceBalance(before - stack);
        }
    }

    /// <summary>Credits the user's share of the pot by claiming the credit the server issued for it, which holds the exact amount.</summary>
    /// <remarks>A win without a credit (a server that issues none) is not paid by the client: the balance only rises by a credit.</remarks>
    public void CreditBalanceIfNeeded(IReadOnlyList<WinnerRecord> winners)
    {
        ArgumentNullException.ThrowIfNull(winners);
        foreach (var winner in winners)
        {
            if (IsMySeat(winner.Seat) && userInHand)
            {
                Log.Info(OneOfWinnersLog);
                if (winner.Credit is { } credit)
                {
                    CreditService.ClaimCredit(credit, OnBalanceUpdateSuccess, OnBalanceUpdateError);
                }
                else
                {
                    Log.Error(NoCreditLog + BalanceService.ToText(winner.CreditAmount));
                }
            }
        }
    }
}
