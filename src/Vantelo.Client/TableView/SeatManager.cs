/*
 * Gives the rest of the table view one object per seat through which to change what that seat
 * shows. SeatViewFactory builds the elements and passes them in; the methods here switch them on
 * and off or replace their text and sprites at once, without animation routines of their own. The
 * class holds little state beyond the elements: the card names that decide the winning marks, and
 * the pause flag. The other part of the class runs the turn timer and the extra-time countdown on
 * the same elements and polls that flag.
 */
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.TableView;

/// <summary>The view of one seat: picture, name, stack, badges, bet, cards, winner display, turn timer and extra-time countdown.</summary>
public sealed partial class SeatManager : Component
{
    /// <summary>
    /// Radius compares Seat with this label to choose the wider marker orbit, so the factory has to
    /// give exactly this text to the user's place.
    /// </summary>
    public const string UserPositionLabel = "seat1";
    public const string ProfitLogPrefix = "Profit for the winner = ";

    /// <summary>
    /// FlipProfileImage animates this holder's horizontal scale, so the picture, frame and mask
    /// inside it turn together.
    /// </summary>
    public required Element ProfilePictureHolder { get; init; }

    public required Picture ProfilePicture { get; init; }

    public required Element DarkMaskProfileHolder { get; init; }

    public required Element DarkMaskNameHolder { get; init; }

    public required CardMotion Card1 { get; init; }

    public required CardMotion Card2 { get; init; }

    public required Element NameHolder { get; init; }

    public required Text PlayerName { get; init; }

    public required Text PlayerStack { get; init; }

    public required Element ProBadge { get; init; }

    public required Picture ActionTakenImage { get; init; }

    public required Element DealerButton { get; init; }

    /// <summary>
    /// Its FillAmount is the timer's progress itself: the fill routine reads it back at each step,
    /// which is how a jump takes effect.
    /// </summary>
    public required Picture TimerRing { get; init; }

    /// <summary>
    /// A child of the ring, placed relative to the ring's centre. PlaceMarker negates y because the
    /// orbit is computed with y up.
    /// </summary>
    public required Element TimerStar { get; init; }

    public required Element SmallCards { get; init; }

    public required CardMotion SmallCard1 { get; init; }

    public required CardMotion SmallCard2 { get; init; }

    public required Element WinningTextHolder { get; init; }

    public required Element WinningRing { get; init; }

    public required Text WinAmount { get; init; }

    public required Element BetHolder { get; init; }

    public required Text BetText { get; init; }

    public required Element ChipsIcon { get; init; }

    public required Element ExtraTime { get; init; }

    public required Text ExtraTimetext { get; init; }

    /// <summary>The position label: "seat1" for the user's place at the bottom.</summary>
    public required string Seat { get; init; }

    /// <summary>The win amount text's own place, where it rises to.</summary>
    public System.Numerics.Vector2 WinAmountHome { get; init; }

    /// <summary>
    /// Holds both the ring's fill and the extra-time countdown at their next step; the picture flip
    /// does not look at it. Starting or ending a timer leaves it unchanged.
    /// </summary>
    public bool isTimerPaused { get; set; }

    public void ShowDealerButton() => DealerButton.Active = true;

    public void HideDealerButton() => DealerButton.Active = false;

    public void DisplayActionTakenImage(Sprite? picture)
    {
        ActionTakenImage.Sprite = picture;
        ActionTakenImage.Active = true;
    }

    public void HideActionTakenImage() => ActionTakenImage.Active = false;

    /// <summary>
    /// Switches the holder of both small cards. SetSmallCard1 and SetSmallCard2 act on the cards
    /// inside and leave the holder as it is.
    /// </summary>
    public void SetSmallCards(bool active) => SmallCards.Active = active;

    public void SetSmallCard1(bool active) => SetSmallCard(SmallCard1, active);

    public void SetSmallCard2(bool active) => SetSmallCard(SmallCard2, active);

    private static void SetSmallCard(CardMotion card, bool active)
    {
        if (active)
        {
            card.ShowBackCard();
        }
        else
        {
            card.HideCard();
        }
    }

    public CardMotion GetSmallCard1() => SmallCard1;

    public CardMotion GetSmallCard2() => SmallCard2;

    /// <summary>
    /// Only records the names, without touching the pictures. ShowWinner compares these names with
    /// the winning combination, so they must be set before it; a null name never matches.
    /// </summary>
    public void SetPrivateCards(string? card1, string? card2)
    {
        Card1.card = card1;
        Card2.card = card2;
    }

    /// <summary>
    /// Takes only the faces to turn to. The names come separately through SetPrivateCards, so a
    /// seat whose winning cards will be marked needs both calls.
    /// </summary>
    public void DisplayPrivateCards(Sprite? card1, Sprite? card2)
    {
        Card1.Picture.Active = true;
        Card2.Picture.Active = true;
        Card1.FlipCard(card1);
        Card2.FlipCard(card2);
    }

    public void HidePrivateCards()
    {
        Card1.HideCard();
        Card2.HideCard();
    }

    public void DarkenPrivateCards()
    {
        Card1.DarkenCard();
        Card2.DarkenCard();
    }

    public void ShowWinner(string profit)
    {
        WinningRing.Active = true;
        WinningTextHolder.Active = true;
        WinAmount.Content = "+" + profit;
        WinAmount.Active = true;
    }

    /// <summary>
    /// Adds the log line and the card marks to the simpler overload. Both cards are given an
    /// answer, so a mark from an earlier hand is replaced. With no combination, both get false.
    /// </summary>
    public void ShowWinner(string profit, IReadOnlyDictionary<string, string>? winningCardsCombination)
    {
        Log.Info(ProfitLogPrefix + profit);
        ShowWinner(profit);
        Card1.DisplayCardWinningCombinationHolder(IsInCombination(Card1.card, winningCardsCombination));
        Card2.DisplayCardWinningCombinationHolder(IsInCombination(Card2.card, winningCardsCombination));
    }

    /// <summary>
    /// Looks only at the combination's values and ignores its keys. The comparison is exact, case
    /// included, so card names must be spelled the same way on both sides.
    /// </summary>
    internal static bool IsInCombination(string? card, IReadOnlyDictionary<string, string>? combination)
    {
        if (card is null || combination is null)
        {
            return false;
        }
        foreach (var value in combination.Values)
        {
            if (string.Equals(value, card, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Changes only the card marks; the ring, label and amount stay as they are until HideWinner.
    /// </summary>
    public void ShowNotWinner()
    {
        Card1.DisplayCardWinningCombinationHolder(false);
        Card2.DisplayCardWinningCombinationHolder(false);
    }

    /// <summary>
    /// Undoes ShowWinner and ShowNotWinner alike. The amount keeps its old text while hidden, and
    /// the next ShowWinner overwrites it.
    /// </summary>
    public void HideWinner()
    {
        WinningRing.Active = false;
        WinningTextHolder.Active = false;
        WinAmount.Active = false;
        Card1.HideCardWinningCombinationHolder();
        Card2.HideCardWinningCombinationHolder();
    }

    public void SetBet(string bet)
    {
        BetHolder.Active = true;
        BetText.Content = bet;
    }

    /// <summary>
    /// Resets the text to the "0" the factory starts with, so an old bet does not linger in the
    /// hidden holder.
    /// </summary>
    public void HideBetHolder()
    {
        BetHolder.Active = false;
        BetText.Content = "0";
    }

    public bool IsBetHolderActive() => BetHolder.Active;

    public Element GetBetHolder() => BetHolder;

    public Element GetChipsIcon() => ChipsIcon;

    public Text GetWinAmount() => WinAmount;

    public Picture GetProfile() => ProfilePicture;

    public void SetStack(string stack) => PlayerStack.Content = stack;

    /// <summary>
    /// Returns the displayed text, not a number: whatever SetStack last wrote, or the factory's "0"
    /// before that.
    /// </summary>
    public string GetStack() => PlayerStack.Content;

    public void SetProfilePicture(Sprite? picture) => ProfilePicture.Sprite = picture;

    /// <summary>
    /// Shows a dark mask over the picture and another over the name plate; the sprite itself is not
    /// altered.
    /// </summary>
    public void BlurProfilePicture()
    {
        DarkMaskProfileHolder.Active = true;
        DarkMaskNameHolder.Active = true;
    }

    public void UnblurProfilePicture()
    {
        DarkMaskProfileHolder.Active = false;
        DarkMaskNameHolder.Active = false;
    }

    public void DisplayProBadge() => ProBadge.Active = true;

    public void HideProBadge() => ProBadge.Active = false;

    public void SetName(string name) => PlayerName.Content = name;
}
