using Vantelo.GameServer.Tables;
using Vantelo.Poker.Deals;

namespace Vantelo.GameServer.Hosting;

/// <summary>How a game server is set up: table rules and timing, and the random sources for new deals and bots.</summary>
public sealed record GameServerOptions
{
    public TableOptions Tables { get; init; } = new();

    /// <summary>Shuffles new deals; real play uses the cryptographic source.</summary>
    public IRandomSource DealRandom { get; init; } = CryptoRandomSource.Shared;

    /// <summary>The pool of deals each table size draws from.</summary>
    public DealPoolOptions DealPool { get; init; } = new();

    /// <summary>Seed of the bots' decisions, so a run can be repeated.</summary>
    public ulong BotSeed { get; init; } = 1;

    /// <summary>The longest a write of the server waits to be committed together with others.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromMilliseconds(1);
}
