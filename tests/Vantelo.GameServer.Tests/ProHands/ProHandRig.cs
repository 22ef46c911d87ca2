using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Tests.ProHands;

/// <summary>Reading what practice and challenge hands leave behind.</summary>
internal static class ProHandRig
{
    /// <summary>The hand id of the one hand a client was dealt at its table.</summary>
    public static string HandIdOf(ScriptedClient client) =>
        client.GameOfType(GameMessageTypes.StartGame).Select(m => GameStreamEntry.FromTree(m)!.Message).OfType<StartGameMessage>().Single().HandId;

    /// <summary>Runs until the user's play of <paramref name="handId"/> is in his index.</summary>
    public static void RunUntilIndexed(ServerHarness harness, string uid, string handId) =>
        harness.RunUntil(() => harness.Get(ChallengePaths.PlayerProHand(uid, handId)) is not null && harness.Server.Seater.TableOf(uid) is null,
            TimeSpan.FromMinutes(3), $"{uid}'s play of {handId} is recorded");

    /// <summary>Runs until the client's one hand is dealt, played and recorded; returns its hand id.</summary>
    public static string PlayOneHand(ServerHarness harness, ScriptedClient client)
    {
        harness.RunUntil(() => client.HandsOver == 1, TimeSpan.FromMinutes(3), $"{client.Uid} plays his hand");
        var handId = HandIdOf(client);
        RunUntilIndexed(harness, client.Uid, handId);
        return handId;
    }

    /// <summary>The seat actions of a gamelog or stream, in order: who did what, with his bet and stack after it.</summary>
    public static List<TurnAction> Actions(IEnumerable<TreeValue> messages) =>
        [.. messages.Select(GameStreamEntry.FromTree).OfType<GameStreamEntry>().OrderBy(e => e.Index)
            .Select(e => e.Message).OfType<CurrentNextMessage>().Select(m => m.Current).OfType<TurnAction>()];

    public static long? Long(TreeValue? value) => value is { Kind: TreeKind.Long } v ? v.Long : null;
}
