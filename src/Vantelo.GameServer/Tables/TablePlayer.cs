using Vantelo.Poker.Bots;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Tables;

/// <summary>Somebody in a seat: a person with an account, or a bot.</summary>
public sealed class TablePlayer
{
    private TablePlayer(string? uid, PlayerRecord record, IBotPolicy? bot)
    {
        Uid = uid;
        Record = record;
        Bot = bot;
    }

    /// <summary>The account id of a person; null for a bot.</summary>
    public string? Uid { get; }

    public PlayerRecord Record { get; }

    /// <summary>The stored form of <see cref="Record"/>, built once: the table's state holds it with every save.</summary>
    public TreeValue RecordTree => recordTree ??= Record.ToTree();

    private TreeValue? recordTree;

    public IBotPolicy? Bot { get; }

    public bool IsBot => Bot is not null;

    /// <summary>Hand ids this person has played at NLH tables, so no deal is dealt to him twice.</summary>
    public HashSet<string> PlayedHands { get; } = new(StringComparer.Ordinal);

    /// <summary>The person's stored balance is not a well-formed amount; he is not dealt in while it is so.</summary>
    public bool BalanceMalformed { get; set; }

    /// <summary>The person left, was removed or gave the seat up; his hand is folded when its turn comes.</summary>
    public bool Gone { get; set; }

    /// <summary>A person, shown as <paramref name="record"/> (built from his public profile).</summary>
    public static TablePlayer Human(string uid, PlayerRecord record, IEnumerable<string> played)
    {
        var player = new TablePlayer(uid, record, null);
        player.PlayedHands.UnionWith(played);
        return player;
    }

    /// <summary>A player as a restarted server reads him back from the table's state.</summary>
    public static TablePlayer Restored(PlayerRecord record, string? uid, IBotPolicy? bot, IEnumerable<string> played, bool gone)
    {
        var player = new TablePlayer(uid, record, uid is null ? bot : null) { Gone = gone };
        player.PlayedHands.UnionWith(played);
        return player;
    }

    public static TablePlayer ForBot(string display, IBotPolicy policy) =>
        new(null, new PlayerRecord(display, null, PlayerRecord.BotType), policy);
}
