using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Storage;

/// <summary>One human's part in a finished hand: where he sat, his cards and his score.</summary>
public sealed record StoredPlayer(string Uid, string Seat, string Display, HoleCards Hole, double Score);
