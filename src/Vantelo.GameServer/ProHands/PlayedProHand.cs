using Vantelo.Protocol.Tree;
using ProtocolHole = Vantelo.Protocol.Table.HoleCards;

namespace Vantelo.GameServer.ProHands;

/// <summary>A pro hand played by <see cref="ProHandPlayer"/>: its gamelog, the pro's score and hole cards, and when it ended.</summary>
public sealed record PlayedProHand(IReadOnlyList<TreeValue> Gamelog, double Score, ProtocolHole Hole, long EndMillis);
