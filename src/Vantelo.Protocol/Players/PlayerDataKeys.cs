namespace Vantelo.Protocol.Players;

/// <summary>The keys of a player's private record `PlayersData/&lt;uid&gt;`, shared by the client and the server that keep it.</summary>
public static class PlayerDataKeys
{
    /// <summary>The chip balance, a text in the "0.##" form.</summary>
    public const string Balance = "Balance";

    public const string BecomeProCount = "BecomeProCount";

    /// <summary>Regular hands stored for the player; the server counts it with each stored hand.</summary>
    public const string NlhCount = "NLHCount";

    public const string LastLogin = "LastLogin";

    /// <summary>The index of stored hands, one <see cref="Hands.HandIndexEntry"/> per hand id.</summary>
    public const string NlhHands = "NLHHands";
}
