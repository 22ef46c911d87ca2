namespace Vantelo.Poker.Hands;

/// <summary>What the seat to act may do now, with the possible-actions code and limits the turn message sends.</summary>
/// <remarks>
/// Amounts are chips added by the action on top of the seat's current bet. The code's limits follow the table protocol:
/// "check_bet" sends <see cref="MinAmount"/>/<see cref="MaxAmount"/> as "minBet"/"maxBet"; "check_raise" and "call_raise"
/// send them as "minRaise"/"maxRaise"; the "call_" codes send <see cref="Call"/> as "call". When raising is closed (the
/// seat already acted and was only re-raised by an all-in short of a full raise, or nobody is left who could answer a
/// raise) the code is "call_allin" and going all in only calls (<see cref="AllInIsCall"/>).
/// </remarks>
public readonly record struct LegalActions(
    int Seat,
    string Code,
    long Call,
    long MinAmount,
    long MaxAmount,
    long Stack,
    bool AllInIsCall)
{
    /// <summary>Whether checking is allowed.</summary>
    public bool CanCheck => Call == 0;

    /// <summary>Whether a "bet" is allowed (no bet yet in this round).</summary>
    public bool CanBet => Code == PossibleActionCodes.CheckBet;

    /// <summary>Whether a "raise" of an amount between the limits is allowed.</summary>
    public bool CanRaise => Code is PossibleActionCodes.CheckRaise or PossibleActionCodes.CallRaise;

    /// <summary>Whether the code carries "call".</summary>
    public bool HasCall => Code is PossibleActionCodes.CallRaise or PossibleActionCodes.CallAllIn;

    /// <summary>Whether the code carries "minBet" and "maxBet".</summary>
    public bool HasBetLimits => Code == PossibleActionCodes.CheckBet;

    /// <summary>Whether the code carries "minRaise" and "maxRaise".</summary>
    public bool HasRaiseLimits => CanRaise;
}
