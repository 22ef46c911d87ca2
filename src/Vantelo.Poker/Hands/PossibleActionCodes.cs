namespace Vantelo.Poker.Hands;

/// <summary>The possible-actions codes: the middle button's action, then "_" and the right-hand button's.</summary>
public static class PossibleActionCodes
{
    public const string CheckBet = "check_bet";
    public const string CheckRaise = "check_raise";
    public const string CheckAllIn = "check_allin";
    public const string CallRaise = "call_raise";
    public const string CallAllIn = "call_allin";
    public const string AllIn = "allin";
}
