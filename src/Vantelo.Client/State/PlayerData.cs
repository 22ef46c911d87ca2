using Vantelo.Engine.Graphics;

namespace Vantelo.Client.State;

/// <summary>The user's place at the live table and the numbers of the current turn.</summary>
public static class PlayerData
{
    public static string? table;
    public static string? seat;
    public static string? handId;
    public static string? possibleActions;
    public static long callAmount;
    public static long minBetRaiseAmount;
    public static long maxBetRaiseAmount;
    public static long raiseBetAmountSelected;
    public static long potAmount;
    public static double stakes = 1000.0;
    public static Sprite? myProfilePicture;

    /// <summary>Puts every field back to its initial value (tests; nothing in the game calls it).</summary>
    public static void Reset()
    {
        table = null;
        seat = null;
        handId = null;
        possibleActions = null;
        callAmount = 0;
        minBetRaiseAmount = 0;
        maxBetRaiseAmount = 0;
        raiseBetAmountSelected = 0;
        potAmount = 0;
        stakes = 1000.0;
        myProfilePicture = null;
    }
}
