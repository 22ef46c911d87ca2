using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Table;

public sealed partial class Gameplay
{
    public const string PrivateCardsLog = "Private cards of ";
    public const string WinnersLog = "Winners:";
    public const string OneOfWinnersLog = "I am one of the winners";
    public const string NoCreditLog = "The server issued no credit for a win of ";
    public const string NoScoreLog = "No score came for this hand: no percentile check";

    public const double FlopShowSeconds = 2;
    public const double TurnShowSeconds = 1;
    public const double RiverShowSeconds = 1;
    public const double BeforeWinnersSeconds = 2;
    public const double WinnerShowSeconds = 3;

    /// <summary>The routine showing the end of the hand, while one runs.</summary>
    public Routine? EndOfHandRoutine { get; private set; }

    /// <summary>Reveals the shown hole cards, then the community cards still to come and the winners one by one.</summary>
    /// <param name="credit">False when the hand is shown again after sitting down again: its pot was credited the first time.</param>
    public void CompleteHand(GameOverMessage data, bool credit = true)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Hole is { } hole)
        {
            foreach (var (seat, cards) in hole)
            {
                if (IsMySeat(seat))
                {
                    continue;
                }
                Log.Info(PrivateCardsLog + seat);
                displayManager?.DisplayPrivateCards(seat, cards.C1, cards.C2);
                if (!data.Winners.Any(w => w.Seat == seat))
                {
                    displayManager?.DisplayNotWinner(seat);
                }
            }
        }
        EndOfHandRoutine = StartRoutine(EndOfHand(data, credit), nameof(EndOfHand));
    }

    private IEnumerable<Wait> EndOfHand(GameOverMessage data, bool credit)
    {
        if (credit)
        {
            CreditBalanceIfNeeded(data.Winners);
        }
        if (data.Flop is { } flop)
        {
            displayManager?.DisplayFlopCards(flop.Flop1, flop.Flop2, flop.Flop3);
            yield return Wait.Seconds(FlopShowSeconds);
        }
        if (data.TurnCard is { } turn)
        {
            displayManager?.DisplayTurnCard(turn);
            yield return Wait.Seconds(TurnShowSeconds);
        }
        if (data.RiverCard is { } river)
        {
            displayManager?.DisplayRiverCard(river);
            yield return Wait.Seconds(RiverShowSeconds);
        }
        yield return Wait.Seconds(BeforeWinnersSeconds);
        Log.Info(WinnersLog);
        var potSteal = data.Flag == GameOverMessage.PotStealFlag;
        foreach (var winner in data.Winners)
        {
            if (potSteal || winner.Cards is null)
            {
                displayManager?.DisplayWinner(winner.Seat, winner.HandDetail, winner.Profit);
            }
            else
            {
                var combination = new Dictionary<string, string>(StringComparer.Ordinal);
                for (var i = 0; i < WinnerRecord.CardKeys.Count; i++)
                {
                    combination[WinnerRecord.CardKeys[i]] = winner.Cards[i];
                }
                displayManager?.DisplayWinner(winner.Seat, winner.HandDetail, winner.Profit, combination);
            }
            if (IsMySeat(winner.Seat))
            {
                audioManager?.PlayWinningAudio();
            }
            displayManager?.ReducePot(winner.Seat, winner.WinAmount);
            yield return Wait.Seconds(WinnerShowSeconds);
            displayManager?.HideAllWinners();
        }
        displayManager?.HideAllCards();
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
