using Vantelo.GameServer.Tables;
using Vantelo.Poker.Deals;

namespace Vantelo.GameServer.Hosting;

/// <summary>How a game server is set up: table rules and timing, and the random sources for new deals and bots.</summary>
public sealed record GameServerOptions
{
    public TableOptions Tables { get; init; } = new();

    /// <summary>Shuffles new deals; real play uses the cryptographic source.</summary>
    public IRandomSource DealRandom { get; init; } = CryptoRandomSource.Shared;

    /// <summary>Shuffles the deals of new pro hands and draws practice hands, seats and challenge ids; real play uses the cryptographic source.</summary>
    public IRandomSource ProHandRandom { get; init; } = CryptoRandomSource.Shared;

    /// <summary>The pool of deals each table size draws from.</summary>
    public DealPoolOptions DealPool { get; init; } = new();

    /// <summary>Seed of the bots' decisions, so a run can be repeated.</summary>
    public ulong BotSeed { get; init; } = 1;

    /// <summary>Practice hands each house pro plays per table size when a store is new; they seed the practice pools and the hands of challenges against him.</summary>
    public IReadOnlyDictionary<int, int> HouseProHands { get; init; } = new Dictionary<int, int> { [2] = 12, [6] = 110, [9] = 12 };

    /// <summary>Whether an account is a guest, who may not create challenges; unknown accounts count as guests.</summary>
    public Func<string, bool> IsGuest { get; init; } = _ => true;

    /// <summary>The longest a write of the server waits to be committed together with others.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromMilliseconds(1);
}
