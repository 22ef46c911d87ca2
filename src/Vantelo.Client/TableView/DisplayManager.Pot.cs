using System.Globalization;
using Vantelo.Engine.Elements;

namespace Vantelo.Client.TableView;

public sealed partial class DisplayManager
{
    /// <summary>The pot text changes only after the 0.5-s chip motion into the pot has landed.</summary>
    public const double PotUpdateDelaySeconds = 0.6;

    private static string Chips(long amount) => amount.ToString(CultureInfo.InvariantCulture);

    public void SetBlinds(string dealer, string smallBlindSeat, long smallBlind, string bigBlindSeat, long bigBlind)
    {
        SeatView(smallBlindSeat)?.SetBet(Chips(smallBlind));
        SeatView(bigBlindSeat)?.SetBet(Chips(bigBlind));
    }

    /// <summary>Sets every mapped seat's stack, empty seats included: the blinds' own stacks on their seats, <paramref name="stack"/> elsewhere.</summary>
    public void SetInitialStacks(long stack, string smallBlindSeat, long smallBlindstack, string bigBlindSeat, long bigBlindstack)
    {
        foreach (var (seat, view) in seatObjects)
        {
            view.SetStack(seat == smallBlindSeat ? Chips(smallBlindstack) : seat == bigBlindSeat ? Chips(bigBlindstack) : Chips(stack));
        }
    }

    public void SetBetAndStack(string seat, long bet, long stack)
    {
        if (SeatView(seat) is { } view)
        {
            view.SetBet(Chips(bet));
            view.SetStack(Chips(stack));
        }
    }

    /// <summary>The seat's stack text as shown.</summary>
    public string GetStack(string seat) => SeatView(seat)?.GetStack() ?? string.Empty;

    /// <summary>Sends the chips of every seat with a bet to the pot, then hides every bet holder and resets its text to "0".</summary>
    public void CollectAllBets()
    {
        foreach (var view in seatObjects.Values)
        {
            if (view.IsBetHolderActive() && Animations is { } animations)
            {
                var icon = view.GetChipsIcon();
                icon.Active = true;
                animations.AnimateChipsFromPlayerToPot(icon, view.GetBetHolder(), CoinStack, HideChipsIcon);
            }
        }
        foreach (var view in seatObjects.Values)
        {
            view.HideBetHolder();
        }
    }

    /// <summary>Shows the pot with the amount, unless the text already reads it (a hidden pot then stays hidden).</summary>
    public void UpdatePot(long potAmount)
    {
        var text = Chips(potAmount);
        if (PotAmountText.Content == text)
        {
            return;
        }
        PotAmountObject.Active = true;
        PotAmountText.Content = text;
    }

    public void WaitAndUpdatePot(long potAmount) => StartDelayed(PotUpdateDelaySeconds, () => UpdatePot(potAmount), nameof(WaitAndUpdatePot));

    /// <summary>Lowers the pot shown by the amount paid and sends chips from the pot to the seat; hides the pot at 0 or less.</summary>
    public void ReducePot(string seat, long amount)
    {
        var shown = long.TryParse(PotAmountText.Content, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var pot) ? pot : 0;
        var left = shown - amount;
        PotAmountText.Content = Chips(left);
        if (left <= 0)
        {
            HidePot();
        }
        if (SeatView(seat) is { } view && Animations is { } animations)
        {
            var icon = view.GetChipsIcon();
            icon.Active = true;
            animations.AnimateChipsFromPotToPlayer(icon, CoinStack, view.GetProfile(), HideChipsIcon);
        }
    }

    public void HidePot() => PotAmountObject.Active = false;

    public void HideChipsIcon(Element chipsIcon) => chipsIcon.Active = false;
}
