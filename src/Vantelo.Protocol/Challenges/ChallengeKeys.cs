namespace Vantelo.Protocol.Challenges;

/// <summary>The keys of a challenge record `Challenges/&lt;challengeID&gt;` and of the players' challenge index entries.</summary>
public static class ChallengeKeys
{
    public const string Config = "config";
    public const string Hands = "hands";
    public const string P1 = "p1";
    public const string P2 = "p2";
    public const string TableSize = "t_size";
    public const string NumHands = "num_hands";
    public const string Stakes = "stakes";
    public const string Winner = "winner";
    public const string Status = "status";
    public const string TotalScore = "total_score";
    public const string PopupShown = "popup_shown";

    /// <summary>In a player's state: his entry fee is paid; holds the balance the debit left (written with it, so it is charged once).</summary>
    public const string FeePaid = "fee_paid";
    public const string Completed = "completed";
    public const string Score = "score";
    public const string Hole = "hole";
    public const string Name = "name";
    public const string ICreated = "i_created";
    public const string Pro = Players.PlayerProfile.ProKey;

    /// <summary>A player's status while he still has hands to play.</summary>
    public const string Pending = "pending";

    /// <summary>A player's status once he has played every hand.</summary>
    public const string StatusCompleted = "completed";

    /// <summary>The only table size of challenges.</summary>
    public const long ChallengeTableSize = 6;

    /// <summary>The hand counts a challenge may have.</summary>
    public static readonly IReadOnlyList<long> HandCounts = [20, 50, 100];

    /// <summary>The prize of a challenge of <paramref name="hands"/> hands, the one the creation screen shows; null for another count.</summary>
    public static long? PrizeOf(long hands) => hands switch
    {
        20 => 20000,
        50 => 33000,
        100 => 65000,
        _ => null,
    };

    /// <summary>The entry fee of a challenge of <paramref name="hands"/> hands; none for another count.</summary>
    public static long EntryFeeOf(long hands) => hands switch
    {
        20 => 10000,
        50 => 15000,
        100 => 30000,
        _ => 0,
    };
}
