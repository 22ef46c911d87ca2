namespace Vantelo.Protocol.Table;

/// <summary>The possible-actions codes of a "next" message: middle button, then "_" and the right-hand button.</summary>
public static class PossibleActions
{
    public const string CheckBet = "check_bet";
    public const string CheckRaise = "check_raise";
    public const string CheckAllIn = "check_allin";
    public const string CallRaise = "call_raise";
    public const string CallAllIn = "call_allin";
    public const string AllIn = "allin";

    /// <summary>Whether the text is one of the six codes.</summary>
    public static bool IsValid(string? code) =>
        code is CheckBet or CheckRaise or CheckAllIn or CallRaise or CallAllIn or AllIn;

    /// <summary>Whether the code carries a "call" amount.</summary>
    public static bool HasCall(string code) => code.StartsWith("call_", StringComparison.Ordinal);

    /// <summary>Whether the code carries "minBet" and "maxBet".</summary>
    public static bool HasBetLimits(string code) => code == CheckBet;

    /// <summary>Whether the code carries "minRaise" and "maxRaise".</summary>
    public static bool HasRaiseLimits(string code) => code is CheckRaise or CallRaise;
}
