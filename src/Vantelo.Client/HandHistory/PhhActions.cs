using System.Globalization;

namespace Vantelo.Client.HandHistory;

/// <summary>The action strings of a hand-history file: an actor ("d" the dealer, "pN" the N-th player), the action and its arguments.</summary>
public static class PhhActions
{
    public const string Dealer = "d";
    public const string DealHole = "dh";
    public const string DealBoard = "db";
    public const string Fold = "f";
    public const string CheckOrCall = "cc";
    public const string BetOrRaiseTo = "cbr";
    public const string ShowOrMuck = "sm";

    /// <summary>The commentary of a fold the server made for a player whose time ran out.</summary>
    public const string TimedOutComment = "timed out";

    /// <summary>The actor name of the player at <paramref name="index"/> (0-based) of the file's player order.</summary>
    public static string Player(int index) => "p" + (index + 1).ToString(CultureInfo.InvariantCulture);

    public static string DealtHole(int index, string cards) => Dealer + " " + DealHole + " " + Player(index) + " " + cards;

    public static string DealtBoard(string cards) => Dealer + " " + DealBoard + " " + cards;

    public static string Folded(int index) => Player(index) + " " + Fold;

    public static string CheckedOrCalled(int index) => Player(index) + " " + CheckOrCall;

    /// <summary>A bet or raise to <paramref name="total"/>, the player's whole bet of the street.</summary>
    public static string BetOrRaisedTo(int index, long total) =>
        Player(index) + " " + BetOrRaiseTo + " " + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="cards"/> at the showdown, or mucks when none are given.</summary>
    public static string ShownOrMucked(int index, string? cards) =>
        cards is null ? Player(index) + " " + ShowOrMuck : Player(index) + " " + ShowOrMuck + " " + cards;

    /// <summary>The action with a commentary for human readers, which parsers ignore.</summary>
    public static string WithComment(string action, string comment) => action + " # " + comment;
}
