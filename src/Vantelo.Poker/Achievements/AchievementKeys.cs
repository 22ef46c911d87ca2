/*
 * Names the reward events as constant strings, which AchievementRules.EventsFor collects per seat,
 * so one hand can earn several, such as play_hands, win_hands, basic_win and aces.
 */
namespace Vantelo.Poker.Achievements;

/// <summary>The reward catalogue keys that finished hands raise.</summary>
public static class AchievementKeys
{
    public const string PlayHands = "play_hands";
    public const string WinHands = "win_hands";
    /// <summary>
    /// MadeHandKey picks exactly one key from here to RoyalFlush for a winner who showed down.
    /// </summary>
    public const string BasicWin = "basic_win";
    public const string TwinWin = "twin_win";
    public const string ThreeOfAKind = "three_of_a_kind";
    public const string StraightCash = "straight_cash";
    public const string FlushThat = "flush_that";
    public const string FullHouse = "full_house";
    public const string PokerWin = "poker_win";
    public const string StraightFlushMastery = "straight_flush_mastery";
    public const string RoyalFlush = "royal_flush";
    public const string Bluffer = "bluffer";
    public const string Aces = "aces";
    /// <summary>
    /// Needs WonBy to be 0, so winning even part of the pot rules it out.
    /// </summary>
    public const string BadLuck = "bad_luck";
    public const string KingsNoGood = "kings_no_good";
    public const string WhippingQueens = "whipping_queens";
    public const string BlackJacks = "black_jacks";
    public const string SuperWinner = "super_winner";
    public const string SuperSaver = "super_saver";
    public const string NoFlop = "no_flop";
}
