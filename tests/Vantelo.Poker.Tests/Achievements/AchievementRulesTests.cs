/*
 * Plays short hands with rigged decks and checks which achievement keys
 * `AchievementRules.EventsFor` gives a seat once the hand is complete. Most lists are compared
 * whole and in order, so an extra key fails as well as a missing one. `CheckedDown` builds the
 * showdown hands; the tests about bluffs and blinds script their own betting.
 */
using Vantelo.Poker.Achievements;
using Vantelo.Poker.Hands;
using Vantelo.Poker.Tests.Hands;

namespace Vantelo.Poker.Tests.Achievements;

public class AchievementRulesTests
{
    // Heads-up, button 1: seat 1 calls, seat 2 checks, then both check down to the showdown.
    private static HoldemHand CheckedDown(string board, string seat1, string seat2)
    {
        var hand = new HoldemHand(HandSetup.Full(2, 1, 50, 100, 1000), RiggedDeck.Deal(board, seat1, seat2));
        hand.Act(1, PlayerAction.Call);
        // After the call there is no bet left to meet, so a check is legal for whoever is to act
        // until the showdown.
        while (!hand.IsComplete)
        {
            hand.Act(hand.Actor, PlayerAction.Check);
        }

        return hand;
    }

    /// <summary>
    /// Seat 2's H4 C5 loses on each of these boards. Only the best hand counts for the key: D9 H7
    /// on D7 H9 S9 also contains three nines, but just full_house is expected.
    /// </summary>
    [Theory]
    [InlineData("C2 D7 H9 SJ CK", "SA D3", "H4 C5", "basic_win")]
    [InlineData("C2 D7 H9 SJ CK", "HJ S7", "H4 C5", "twin_win")]
    [InlineData("C2 D7 H9 SJ CK", "SK HK", "H4 C5", "three_of_a_kind")]
    [InlineData("C2 D7 H9 ST CK", "HJ S8", "H4 C5", "straight_cash")]
    [InlineData("C2 C7 H9 SJ CK", "CA C3", "H4 C5", "flush_that")]
    [InlineData("C2 D7 H9 S9 CK", "D9 H7", "H4 C5", "full_house")]
    [InlineData("C2 D9 H9 S9 CK", "C9 H7", "H4 C5", "poker_win")]
    [InlineData("C2 C7 C9 CT CK", "CJ C8", "H4 C5", "straight_flush_mastery")]
    [InlineData("CA C7 CQ CT CK", "CJ D8", "H4 C5", "royal_flush")]
    public void ShowdownWinRaisesItsMadeHandKey(string board, string winner, string loser, string key)
    {
        var hand = CheckedDown(board, winner, loser);

        var events = AchievementRules.EventsFor(hand, 1);
        Assert.Equal(["play_hands", "win_hands", key], events);
        Assert.Equal(["play_hands"], AchievementRules.EventsFor(hand, 2));
    }

    [Theory]
    [InlineData("SA HA", "aces")]
    [InlineData("SQ HQ", "whipping_queens")]
    [InlineData("CJ SJ", "black_jacks")]
    public void WinningWithSpecialHoleCards(string hole, string key)
    {
        // The board gives neither seat more than the pair in the hole, so that pair wins. The list
        // also holds other keys, hence the check with Contains.
        var hand = CheckedDown("C2 D7 H9 S3 C4", hole, "H5 D8");

        Assert.Contains(key, AchievementRules.EventsFor(hand, 1));
    }

    [Fact]
    public void LosingShowdownsWithKingsOrAFullHouse()
    {
        // Seat 2 has kings full of nines and loses to four nines, so one hand raises both the
        // full-house key and the kings key.
        var hand = CheckedDown("C2 D2 H9 S9 CK", "C9 D9", "SK HK");

        Assert.Equal(["play_hands", "bad_luck", "kings_no_good"], AchievementRules.EventsFor(hand, 2));
    }

    [Fact]
    public void BetAfterTheFlopWithNothingThatTakesThePotIsABluff()
    {
        var hand = new HoldemHand(HandSetup.Full(2, 1, 50, 100, 1000), RiggedDeck.Deal("C2 D7 H9 S3 C4", "SK HQ", "D9 C8"));
        hand.Act(1, PlayerAction.Call);
        hand.Act(2, PlayerAction.Check);
        // Seat 2 acts first from the flop on, as the button is at seat 1. Seat 1 then bets with
        // just king high, and seat 2 folds the better hand, a pair of nines.
        hand.Act(2, PlayerAction.Check);
        hand.Act(1, PlayerAction.Bet(150));
        hand.Act(2, PlayerAction.Fold);

        Assert.Equal(["play_hands", "win_hands", "bluffer"], AchievementRules.EventsFor(hand, 1));
    }

    [Fact]
    public void BetWithAMadeHandIsNoBluff()
    {
        // The betting is the same as in the bluff, but S9 pairs the H9 of the flop. No key for the
        // pair is raised either, because the hand ends without a showdown.
        var hand = new HoldemHand(HandSetup.Full(2, 1, 50, 100, 1000), RiggedDeck.Deal("C2 D7 H9 S3 C4", "SK S9", "D8 C8"));
        hand.Act(1, PlayerAction.Call);
        hand.Act(2, PlayerAction.Check);
        hand.Act(2, PlayerAction.Check);
        hand.Act(1, PlayerAction.Bet(150));
        hand.Act(2, PlayerAction.Fold);

        Assert.Equal(["play_hands", "win_hands"], AchievementRules.EventsFor(hand, 1));
    }

    [Fact]
    public void TakingTheBlindsBeforeTheFlopIsNoFlop()
    {
        var hand = new HoldemHand(HandSetup.Full(3, 1, 50, 100, 1000), RiggedDeck.Deal(""));
        // Seats 2 and 3 hold the blinds, so the button opens the betting.
        hand.Act(1, PlayerAction.Raise(300));
        hand.Act(2, PlayerAction.Fold);
        hand.Act(3, PlayerAction.Fold);

        Assert.Equal(["play_hands", "win_hands", "no_flop"], AchievementRules.EventsFor(hand, 1));
        Assert.Equal(["play_hands"], AchievementRules.EventsFor(hand, 2));
        // Seat 4 does not exist at a table of three and gets no events, not even the one for
        // playing.
        Assert.Empty(AchievementRules.EventsFor(hand, 4));
    }
}
