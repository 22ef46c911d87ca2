using Vantelo.GameServer.Storage;

namespace Vantelo.GameServer.Tables;

/// <summary>The hands each person was dealt in this run whose index entries may not be stored yet, so a person seated again never meets one of them twice.</summary>
/// <remarks>
/// A person who leaves while a hand he was dealt into goes on, and sits down again, is a new player object whose played
/// hands are read from his index; that hand is not in it until the hand is over and recorded. Used on the work loop only.
/// </remarks>
public sealed class UnrecordedHands
{
    private readonly Dictionary<string, HashSet<string>> byUid = new(StringComparer.Ordinal);

    /// <summary>Notes that the person was dealt into the hand.</summary>
    public void Add(string uid, string handId)
    {
        if (!byUid.TryGetValue(uid, out var hands))
        {
            hands = new HashSet<string>(StringComparer.Ordinal);
            byUid[uid] = hands;
        }

        hands.Add(handId);
    }

    /// <summary>The hands dealt to the person that his index may still lack.</summary>
    public IReadOnlyList<string> Of(string uid) => byUid.TryGetValue(uid, out var hands) ? [.. hands] : [];

    /// <summary>Forgets one person's hand once his records of it are stored.</summary>
    public void Forget(string uid, string handId)
    {
        if (byUid.TryGetValue(uid, out var hands) && hands.Remove(handId) && hands.Count == 0)
        {
            byUid.Remove(uid);
        }
    }

    /// <summary>Forgets a hand once every index entry of it is stored.</summary>
    public void Recorded(StoredHand hand)
    {
        foreach (var player in hand.Players)
        {
            if (byUid.TryGetValue(player.Uid, out var hands) && hands.Remove(hand.HandId) && hands.Count == 0)
            {
                byUid.Remove(player.Uid);
            }
        }
    }
}
