using Vantelo.Client.State;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.TableView;

/// <summary>Scripted table sequences (a deal, a showdown with two winners, a pot steal, extra time, a fold by the user) played through the view's own operations.</summary>
/// <remarks>The gallery plays them for a person to watch; the window test and the frame benchmark use them to put the table in a known state.</remarks>
public static class TableScripts
{
    public const long Stack = 5000;
    public const long SmallBlind = 50;
    public const long BigBlind = 100;

    private static readonly string[] Names = ["You", "Marlow", "Quinn", "Tavi", "Rook", "Juno", "Ezra", "Nadia", "Soren"];

    /// <summary>Rebuilds the layout for <paramref name="tableSize"/> and seats the user and a player on every other seat.</summary>
    public static void SeatTable(DisplayManager d, long tableSize, string mySeat)
    {
        GameState.TableSize = tableSize;
        PlayerData.seat = mySeat;
        d.SelfDestroy();
        d.Init();
        d.SetMySeatAs(mySeat);
        var i = 0;
        foreach (var seat in d.seatObjects.Keys)
        {
            var picture = seat == mySeat ? 4 : i == 3 ? 5 : (i * 3) % 14;
            d.SetProfilePicture(seat, picture == 4 && seat != mySeat ? 6 : picture);
            d.SetName(seat, Names[i % Names.Length]);
            if (i == 3)
            {
                d.DisplayProBadge(seat);
            }
            i++;
        }
    }

    /// <summary>Clears what a previous hand left on the table.</summary>
    public static void ClearTable(DisplayManager d)
    {
        d.HideAllWinners();
        d.HideAllCards();
        d.HidePot();
        d.PotAmountText.Content = "0";
        d.UnblurAllProfilePictures();
        foreach (var (seat, view) in d.seatObjects)
        {
            view.HideBetHolder();
            view.HideActionTakenImage();
            view.EndTimerAnimation();
            view.StopAndHideExtraTime();
            d.HideSmallCards(seat);
        }
    }

    /// <summary>Blinds, stacks and the deal of face-down cards, with the user's two cards turned face up.</summary>
    public static IEnumerable<Wait> Deal(DisplayManager d, AudioManager? audio, string myCard1, string myCard2)
    {
        var seats = d.seatObjects.Keys.ToArray();
        var dealer = seats[^1];
        var small = seats.Length == 2 ? seats[^1] : seats[0];
        var big = seats.Length == 2 ? seats[0] : seats[1];
        d.DisplayDealerButton(dealer);
        d.SetInitialStacks(Stack, small, Stack - SmallBlind, big, Stack - BigBlind);
        d.SetBlinds(dealer, small, SmallBlind, big, BigBlind);
        audio?.PlayCardDealAudio();
        d.DisplayAllSmallCards();
        yield return Wait.Seconds(0.9);
        d.DisplayPrivateCards(PlayerData.seat!, myCard1, myCard2);
        yield return Wait.Seconds(0.6);
    }

    /// <summary>Everyone calls, the board runs out, two players split the pot with their winning cards marked.</summary>
    public static IEnumerable<Wait> Showdown(DisplayManager d, AudioManager? audio)
    {
        var seats = d.seatObjects.Keys.ToArray();
        foreach (var seat in seats)
        {
            d.StartTimerForSeat(seat);
            yield return Wait.Seconds(0.5);
            d.EndTimerForSeat(seat);
            d.DisplayActionTakenImage(seat, ActionNames.Call);
            d.SetBetAndStack(seat, BigBlind, Stack - BigBlind);
            audio?.PlayCallAudio();
        }
        var pot = BigBlind * seats.Length;
        yield return Wait.Seconds(0.4);
        Collect(d, audio, pot);
        d.DisplayFlopCards("H2", "H7", "C9");
        yield return Wait.Seconds(1.8);
        Collect(d, audio, pot);
        d.DisplayTurnCard("HK");
        yield return Wait.Seconds(1.0);
        d.DisplayRiverCard("SQ");
        yield return Wait.Seconds(1.0);
        d.HideAllSmallCards();
        string[][] hands = [["HA", "HT"], ["D3", "C4"], ["HQ", "H5"], ["S9", "D9"], ["CA", "DK"], ["S2", "S3"], ["DJ", "CJ"], ["C7", "D8"], ["ST", "SJ"]];
        for (var i = 1; i < seats.Length; i++)
        {
            d.DisplayPrivateCards(seats[i], hands[i][0], hands[i][1]);
        }
        yield return Wait.Seconds(0.8);
        var first = seats[0];
        var second = seats[Math.Min(2, seats.Length - 1)];
        audio?.PlayWinningAudio();
        d.DisplayWinner(first, "Flush, Ace high", pot / 2, Combination("HA", "HK", "HT", "H7", "H2"));
        d.ReducePot(first, pot / 2);
        foreach (var seat in seats)
        {
            if (seat != first && seat != second)
            {
                d.DisplayNotWinner(seat);
            }
        }
        yield return Wait.Seconds(1.2);
        d.DisplayWinner(second, "Flush, Queen high", pot / 2, Combination("HQ", "HK", "H7", "H5", "H2"));
        d.ReducePot(second, pot / 2);
        yield return Wait.Seconds(2.0);
    }

    /// <summary>One raise, everyone else folds, the raiser takes the pot without showing.</summary>
    public static IEnumerable<Wait> PotSteal(DisplayManager d, AudioManager? audio)
    {
        var seats = d.seatObjects.Keys.ToArray();
        var raiser = seats[^1];
        d.DisplayActionTakenImage(raiser, ActionNames.Raise);
        d.SetBetAndStack(raiser, 400, Stack - 400);
        audio?.PlayRaiseAudio();
        yield return Wait.Seconds(0.5);
        foreach (var seat in seats)
        {
            if (seat == raiser)
            {
                continue;
            }
            d.DisplayActionTakenImage(seat, ActionNames.Fold);
            d.BlurProfilePicture(seat);
            d.WaitAndHideSmallCards(seat);
            if (seat == PlayerData.seat)
            {
                d.DarkenPrivateCards(seat);
            }
            audio?.PlayFoldAudio();
            yield return Wait.Seconds(0.3);
        }
        Collect(d, audio, 550);
        yield return Wait.Seconds(0.8);
        audio?.PlayWinningAudio();
        d.DisplayWinner(raiser, string.Empty, 150);
        d.ReducePot(raiser, 550);
        yield return Wait.Seconds(2.0);
    }

    /// <summary>A seat runs out its turn, is granted extra time, and acts just before it ends.</summary>
    public static IEnumerable<Wait> ExtraTime(DisplayManager d, AudioManager? audio)
    {
        var seat = d.seatObjects.Keys.Skip(2).First();
        d.StartTimerForSeat(seat);
        yield return Wait.Seconds(5.2);
        audio?.PlayExtraTimeAudio();
        d.DisplayExtraTime(seat);
        yield return Wait.Seconds(4.2);
        d.HideExtraTime(seat);
        d.EndTimerForSeat(seat);
        d.DisplayActionTakenImage(seat, ActionNames.Check);
        audio?.PlayCheckAudio();
        yield return Wait.Seconds(1.0);
    }

    /// <summary>The user folds: cards darkened, picture masked, face-down cards gone.</summary>
    public static IEnumerable<Wait> UserFolds(DisplayManager d, AudioManager? audio)
    {
        var me = PlayerData.seat!;
        d.StartTimerForSeat(me);
        audio?.PlayUserTurnAudio();
        yield return Wait.Seconds(2.0);
        d.EndTimerForSeat(me);
        d.DisplayActionTakenImage(me, ActionNames.Fold);
        d.DarkenPrivateCards(me);
        d.BlurProfilePicture(me);
        audio?.PlayFoldAudio();
        yield return Wait.Seconds(1.5);
    }

    private static void Collect(DisplayManager d, AudioManager? audio, long pot)
    {
        d.HideAllActionTakenImages();
        d.CollectAllBets();
        d.WaitAndUpdatePot(pot);
        audio?.PlayChipsCollectAudio();
    }

    private static Dictionary<string, string> Combination(params string[] cards)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < cards.Length; i++)
        {
            map["c" + (i + 1)] = cards[i];
        }
        return map;
    }
}
