namespace Vantelo.GameServer.Storage;

/// <summary>Locations only the game server reads and writes: its journal of unfinished hand records, results per position, deals and periods.</summary>
public static class ServerPaths
{
    public const string Root = "GameServerData";
    public const string PendingHands = Root + "/PendingHands";
    public const string Results = Root + "/NLHResults";
    public const string Deals = Root + "/Deals";
    public const string DealPools = Root + "/DealPools";
    public const string Periods = Root + "/Periods";
    public const string TableState = Root + "/Tables";

    /// <summary>The running sum of a player's NLH scores, kept beside "NLHCount" so both change in one transaction.</summary>
    public const string ScoreTotalKey = "NLHScoreTotal";

    public static string PendingHand(string txnId) => $"{PendingHands}/{txnId}";

    public static string ResultsOf(string handSeatId) => $"{Results}/{handSeatId}";
}
