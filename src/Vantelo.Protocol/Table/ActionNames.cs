namespace Vantelo.Protocol.Table;

/// <summary>Action names: the "action" of a user's action message and of a reported turn.</summary>
public static class ActionNames
{
    public const string Fold = "fold";
    public const string Check = "check";
    public const string Call = "call";
    public const string Bet = "bet";
    public const string Raise = "raise";
    public const string AllIn = "allin";
    public const string ExtraTime = "extra_time";
    public const string Kick = "kick";

    /// <summary>Whether the name is one of the six betting actions a turn can report.</summary>
    public static bool IsBetting(string? action) =>
        action is Fold or Check or Call or Bet or Raise or AllIn;
}
