namespace Vantelo.GameServer.Challenges;

/// <summary>A pro account of the house: always there to be challenged; the server plays its side itself.</summary>
public sealed record HousePro(string Uid, string Nick, string Display);
