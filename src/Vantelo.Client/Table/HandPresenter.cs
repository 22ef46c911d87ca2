using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Table;

/// <summary>How a game-stream message looks on a table view: the one place the live dispatcher and the replay parser share.</summary>
/// <remarks>
/// It only draws and sounds; who may act, what the balance does and what the router hears stay with the live dispatcher.
/// The seat of "mine" is passed in, because a replay shows the hand from the seat of whoever played it.
/// </remarks>
public sealed class HandPresenter
{
    public const string ExtraTimeLog = "Received extra time message";
    public const string UnknownRoundLog = "Unknown round in Gameplay";
    public const string CurrentActionLog = "Current player action = ";
    public const string JoinedLogMiddle = " joined at ";
    public const string PrivateCardsLog = "Private cards of ";
    public const string WinnersLog = "Winners:";

    public const double FlopShowSeconds = 2;
    public const double TurnShowSeconds = 1;
    public const double RiverShowSeconds = 1;
    public const double BeforeWinnersSeconds = 2;
    public const double WinnerShowSeconds = 3;

    private readonly Func<DisplayManager?> display;
    private readonly Func<AudioManager?> audio;

    public HandPresenter(Func<DisplayManager?> display, Func<AudioManager?> audio)
    {
        this.display = display ?? throw new ArgumentNullException(nameof(display));
        this.audio = audio ?? throw new ArgumentNullException(nameof(audio));
    }

    /// <summary>Shows a player at a seat with the name and placeholder picture its caller chose; a picture link wins over the placeholder.</summary>
    public void ShowPlayer(string seat, string name, int pictureIndex, string? picUrl, bool? pro)
    {
        if (display() is not { } d)
        {
            return;
        }
        if (!string.IsNullOrEmpty(picUrl))
        {
            d.SetProfilePictureFromURL(seat, picUrl);
        }
        else
        {
            d.SetProfilePicture(seat, pictureIndex);
        }
        if (pro == true)
        {
            d.DisplayProBadge(seat);
        }
        else
        {
            d.HideProBadge(seat);
        }
        d.SetName(seat, name);
    }

    /// <summary>The table at a hand's start: no actions or board of the hand before, everybody back in, dealer, blinds and stacks.</summary>
    public void ShowHandStart(string dealer, BlindPost smallBlind, BlindPost bigBlind, long stack)
    {
        ArgumentNullException.ThrowIfNull(smallBlind);
        ArgumentNullException.ThrowIfNull(bigBlind);
        if (display() is not { } d)
        {
            return;
        }
        d.HideAllActionTakenImages();
        // No board of an earlier hand (one shown again, or played again in a replay) outlives the new hand's start.
        d.HideAllCommunityCards();
        d.UnblurAllProfilePictures();
        d.DisplayDealerButton(dealer);
        d.SetBlinds(dealer, smallBlind.Seat, smallBlind.Bet, bigBlind.Seat, bigBlind.Bet);
        d.SetInitialStacks(stack, smallBlind.Seat, smallBlind.Stack, bigBlind.Seat, bigBlind.Stack);
    }

    /// <summary>Deals the face-down cards round the table with the dealing sound.</summary>
    public void ShowDealing()
    {
        display()?.DisplayAllSmallCards();
        audio()?.PlayCardDealAudio();
    }

    /// <summary>Shows an action taken: its picture, the seat's timer stopped, a fold greyed out, the bet and stack, its sound.</summary>
    /// <param name="foldHidesAtOnce">A replay puts a folded seat's face-down cards away at once; the live table after a short while.</param>
    /// <param name="mine">The seat is the one the table is seen from: its own fold darkens its hole cards.</param>
    public void ShowAction(string seat, string action, long bet, long stack, bool foldHidesAtOnce, bool mine)
    {
        Log.Info(CurrentActionLog + action);
        var d = display();
        d?.DisplayActionTakenImage(seat, action);
        d?.EndTimerForSeat(seat);
        d?.HideExtraTime(seat);
        if (action == ActionNames.Fold)
        {
            d?.BlurProfilePicture(seat);
            if (foldHidesAtOnce)
            {
                d?.HideSmallCards(seat);
            }
            else
            {
                d?.WaitAndHideSmallCards(seat);
            }
            if (mine)
            {
                d?.DarkenPrivateCards(seat);
            }
        }
        else if (action != ActionNames.Check)
        {
            d?.SetBetAndStack(seat, bet, stack);
        }
        PlayActionSound(action);
    }

    /// <summary>Starts a seat's turn on the table: its timer runs and its last action picture goes.</summary>
    public void ShowTurn(string seat)
    {
        display()?.StartTimerForSeat(seat);
        display()?.HideActionTakenImage(seat);
    }

    public void ShowExtraTime(string seat)
    {
        Log.Info(ExtraTimeLog);
        audio()?.PlayExtraTimeAudio();
        display()?.DisplayExtraTime(seat);
    }

    /// <summary>The end of a betting round: action pictures away, bets into the pot, the chips sound, then the pot's new amount.</summary>
    public void CollectBets(long? pot)
    {
        display()?.HideAllActionTakenImages();
        display()?.CollectAllBets();
        audio()?.PlayChipsCollectAudio();
        if (pot is { } p)
        {
            display()?.WaitAndUpdatePot(p);
        }
    }

    /// <summary>A new betting round: bets collected, the round set and its cards shown.</summary>
    public void ShowNewRound(NewRoundMessage round)
    {
        ArgumentNullException.ThrowIfNull(round);
        CollectBets(round.Pot);
        GameState.round = round.Round;
        var d = display();
        switch (round.Round)
        {
            case RoundNames.Flop when round.Flop is { } flop:
                d?.DisplayFlopCards(flop.Flop1, flop.Flop2, flop.Flop3);
                break;
            case RoundNames.Turn when round.TurnCard is { } turn:
                d?.DisplayTurnCard(turn);
                break;
            case RoundNames.River when round.RiverCard is { } river:
                d?.DisplayRiverCard(river);
                break;
            default:
                Log.Info(UnknownRoundLog);
                break;
        }
    }

    /// <summary>Turns up the hole cards shown at the end of the hand, except those of <paramref name="mySeat"/>, and marks the losers.</summary>
    public void RevealHands(GameOverMessage data, string? mySeat)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Hole is not { } hole)
        {
            return;
        }
        foreach (var (seat, cards) in hole)
        {
            if (seat == mySeat)
            {
                continue;
            }
            Log.Info(PrivateCardsLog + seat);
            display()?.DisplayPrivateCards(seat, cards.C1, cards.C2);
            if (!data.Winners.Any(w => w.Seat == seat))
            {
                display()?.DisplayNotWinner(seat);
            }
        }
    }

    /// <summary>The rest of the board, then each winner for a while, then every card away; to be run as (part of) a routine.</summary>
    public IEnumerable<Wait> ShowBoardAndWinners(GameOverMessage data, string? mySeat)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Flop is { } flop)
        {
            display()?.DisplayFlopCards(flop.Flop1, flop.Flop2, flop.Flop3);
            yield return Wait.Seconds(FlopShowSeconds);
        }
        if (data.TurnCard is { } turn)
        {
            display()?.DisplayTurnCard(turn);
            yield return Wait.Seconds(TurnShowSeconds);
        }
        if (data.RiverCard is { } river)
        {
            display()?.DisplayRiverCard(river);
            yield return Wait.Seconds(RiverShowSeconds);
        }
        yield return Wait.Seconds(BeforeWinnersSeconds);
        Log.Info(WinnersLog);
        var potSteal = data.Flag == GameOverMessage.PotStealFlag;
        foreach (var winner in data.Winners)
        {
            ShowWinner(winner, potSteal);
            if (winner.Seat == mySeat)
            {
                audio()?.PlayWinningAudio();
            }
            display()?.ReducePot(winner.Seat, winner.WinAmount);
            yield return Wait.Seconds(WinnerShowSeconds);
            display()?.HideAllWinners();
        }
        display()?.HideAllCards();
    }

    private void ShowWinner(WinnerRecord winner, bool potSteal)
    {
        if (potSteal || winner.Cards is null)
        {
            display()?.DisplayWinner(winner.Seat, winner.HandDetail, winner.Profit);
            return;
        }
        var combination = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < WinnerRecord.CardKeys.Count; i++)
        {
            combination[WinnerRecord.CardKeys[i]] = winner.Cards[i];
        }
        display()?.DisplayWinner(winner.Seat, winner.HandDetail, winner.Profit, combination);
    }

    private void PlayActionSound(string action)
    {
        var a = audio();
        switch (action)
        {
            case ActionNames.Check:
                a?.PlayCheckAudio();
                break;
            case ActionNames.Fold:
                a?.PlayFoldAudio();
                break;
            case ActionNames.Bet:
                a?.PlayBetAudio();
                break;
            case ActionNames.Raise:
                a?.PlayRaiseAudio();
                break;
            case ActionNames.Call:
                a?.PlayCallAudio();
                break;
            case ActionNames.AllIn:
                a?.PlayAllinAudio();
                break;
            default:
                a?.PlayOtherActionsAudio();
                break;
        }
    }
}
