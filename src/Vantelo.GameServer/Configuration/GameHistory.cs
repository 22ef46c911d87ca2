using Vantelo.Backend.TreeDb;

namespace Vantelo.GameServer.Configuration;

/// <summary>The game's history: written once when a hand or challenge ends, read rarely, and growing with every one played.</summary>
public static class GameHistory
{
    public static IReadOnlyList<TreeLocationPattern> Locations { get; } =
    [
        // Stored hands by transaction, and each player's index of them (the statistics screens' ordered reads).
        new("NLHHands"),
        new("PlayersData/$/NLHHands"),
        // Each play of a recorded hand on its own: a pool hand gains a play with everybody who practises on it, and
        // storing one must not read all the others.
        new("ChalProHands/$"),
        new("PlayersData/$/ChalProHands"),
        // Challenges, finished ones piling up, and each player's index of them; each is read whole by its players.
        new("Challenges"),
        new("PlayersData/$/Challenges"),
    ];
}
