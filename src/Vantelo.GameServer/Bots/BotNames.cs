namespace Vantelo.GameServer.Bots;

/// <summary>Display names the server gives its bots.</summary>
public static class BotNames
{
    public static readonly IReadOnlyList<string> All =
    [
        "Ace Walker", "Bella River", "Chip Monroe", "Dora Flush", "Eddie Turn", "Fiona Blind", "Gus Kicker",
        "Hazel Pot", "Iggy Nuts", "Jade Button", "Kurt Check", "Lola Raise", "Milo Stack",
    ];

    /// <summary>The name for the bot that sits in seat <paramref name="seatNumber"/>.</summary>
    public static string ForSeat(int seatNumber) => All[(seatNumber - 1 + All.Count) % All.Count];
}
