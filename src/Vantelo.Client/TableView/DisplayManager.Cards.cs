/*
 * Shows, deals, turns and hides the cards: face-down cards at the seats, community cards and the
 * players' open cards. Seats are reached through seatObjects, so SetMySeatAs must have mapped them
 * first; with an empty map the loops do nothing. Dealing runs as a routine in which DealOne shows
 * each card and hands its motion to Animations. Community cards go through Turn, which stores the
 * code on the card and starts its flip.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;

namespace Vantelo.Client.TableView;

public sealed partial class DisplayManager
{
    public const string FlopLog = "Round1 betting started... displaying Flop Cards..";
    public const string TurnLog = "Round2 betting started... displaying Turn Card..";
    public const string RiverLog = "Round3 betting started... displaying River Card..";
    /// <summary>
    /// For nine seats the requested waits of a whole deal add up to 9 × 0.01 + 0.05 + 9 × 0.01 =
    /// 0.23 s, after the first frame.
    /// </summary>
    public const double DealGapSeconds = 0.01;
    public const double SecondCardPauseSeconds = 0.05;
    public const double FoldHideDelaySeconds = 0.5;

    /// <summary>Shows every seat's face-down card holder and deals two rounds of face-down cards, the user's seat first.</summary>
    public void DisplayAllSmallCards()
    {
        foreach (var view in seatObjects.Values)
        {
            view.SetSmallCards(true);
        }
        StartRoutine(Deal(), "DealSmallCards");
    }

    private IEnumerable<Wait> Deal()
    {
        // The seats are copied only after this wait, so a seating made before the next frame is
        // still the one dealt to.
        yield return Wait.NextFrame;
        // A copy, so a new seating during the deal does not change the round under way.
        var seats = seatObjects.ToArray();
        foreach (var (seat, view) in seats)
        {
            DealOne(seat, view, view.GetSmallCard1(), first: true);
            yield return Wait.Seconds(DealGapSeconds);
        }
        // Comes on top of the gap after the last first card, so the rounds are 0.06 s apart.
        yield return Wait.Seconds(SecondCardPauseSeconds);
        foreach (var (seat, view) in seats)
        {
            DealOne(seat, view, view.GetSmallCard2(), first: false);
            yield return Wait.Seconds(DealGapSeconds);
        }
    }

    private void DealOne(string seat, SeatManager view, CardMotion card, bool first)
    {
        if (first)
        {
            view.SetSmallCard1(true);
        }
        else
        {
            view.SetSmallCard2(true);
        }
        // Without a controller the card is still shown, but it does not move and no callback is
        // passed to hide it.
        if (Animations is not { } animations)
        {
            return;
        }
        // Only the user's seat gets a callback, and both of its cards carry it. The face-down
        // cards of other seats stay until HideSmallCards is called for them.
        Action<string>? landed = seat == PlayerData.seat ? HideSmallCards : null;
        animations.AnimateSmallCardFromDeckToPlayer(card, seat, landed);
        animations.AnimateSmallCardOpacity(card);
    }

    public void HideSmallCards(string seat)
    {
        if (SeatView(seat) is { } view)
        {
            view.SetSmallCards(false);
            view.SetSmallCard1(false);
            view.SetSmallCard2(false);
        }
    }

    /// <summary>
    /// The seat is looked up when the delay ends. If it is no longer mapped by then, SeatView logs
    /// it and nothing is hidden.
    /// </summary>
    public void WaitAndHideSmallCards(string seat) => StartDelayed(FoldHideDelaySeconds, () => HideSmallCards(seat), nameof(WaitAndHideSmallCards));

    /// <summary>Hides the face-down cards of every seat but the user's own.</summary>
    public void HideAllSmallCards()
    {
        // If this matches no mapped seat, the face-down cards of every seat are hidden.
        var mine = PlayerData.seat;
        foreach (var (seat, _) in seatObjects)
        {
            if (seat != mine)
            {
                HideSmallCards(seat);
            }
        }
    }

    /// <summary>Turns the flop face up, then fans the second and third cards out from under the first.</summary>
    public void DisplayFlopCards(string flop1, string flop2, string flop3)
    {
        Log.Info(FlopLog);
        Turn(Flop1, flop1);
        Turn(Flop2, flop2);
        Turn(Flop3, flop3);
        if (Animations is { } animations)
        {
            // Flop1 is the reference for both motions and does not move itself. Without a
            // controller the three cards just turn over where they are.
            animations.AnimateCommunityCard(Flop2, Flop1, null);
            animations.AnimateCommunityCard(Flop3, Flop1, null);
        }
    }

    public void DisplayTurnCard(string turncard)
    {
        Log.Info(TurnLog);
        Turn(TurnCard, turncard);
    }

    public void DisplayRiverCard(string rivercard)
    {
        Log.Info(RiverLog);
        Turn(RiverCard, rivercard);
    }

    /// <summary>
    /// The stored code is what DisplayWinner later compares with the winning combination. An
    /// unknown code gives a null picture: the back turns edge-on, then the card shows nothing and
    /// ShowsPicture is false, so DisplayWinner does not mark it.
    /// </summary>
    private void Turn(CardMotion view, string code)
    {
        view.card = code;
        view.FlipCard(CardSprites?.GetSprite(code));
    }

    /// <summary>
    /// The view receives the codes as well as the pictures. A code that CardSprites does not know
    /// still goes through, with a null picture.
    /// </summary>
    public void DisplayPrivateCards(string seat, string card1, string card2)
    {
        if (SeatView(seat) is not { } view)
        {
            return;
        }
        var first = CardSprites?.GetSprite(card1);
        var second = CardSprites?.GetSprite(card2);
        view.SetPrivateCards(card1, card2);
        view.DisplayPrivateCards(first, second);
    }

    public void DarkenPrivateCards(string seat) => SeatView(seat)?.DarkenPrivateCards();

    /// <summary>
    /// HideCard clears the picture and tint only. The card codes stay, and so do the winning-hand
    /// overlays, which HideAllWinners removes.
    /// </summary>
    public void HideAllCommunityCards()
    {
        foreach (var card in CommunityCards)
        {
            card.HideCard();
        }
    }

    public void HideAllPrivateCards()
    {
        foreach (var view in seatObjects.Values)
        {
            view.HidePrivateCards();
        }
    }

    public void HideAllCards()
    {
        HideAllCommunityCards();
        HideAllPrivateCards();
    }
}
