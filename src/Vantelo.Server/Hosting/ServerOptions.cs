using Vantelo.Backend.Files;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Cluster.Hosting;
using Vantelo.GameServer.Hosting;
using Vantelo.Server.Limits;

namespace Vantelo.Server.Hosting;

/// <summary>How a server runs: where it keeps its data, its clock, its connection timing and token lifetime.</summary>
public sealed record ServerOptions
{
    /// <summary>Settings-file and command-line keys (e.g. "--data /srv/vantelo").</summary>
    public const string DataKey = "data";
    public const string HeartbeatKey = "heartbeatSeconds";
    public const string GameServerKey = "gameServer";
    public const string PublicAddressKey = "publicAddress";
    public const string SocialNetworkKey = "socialNetwork";
    public const string PostgresKey = "postgres";
    public const string PostgresDurabilityKey = "postgresDurability";
    public const string FramesPerTurnKey = "framesPerTurn";
    public const string StoreFailureKey = "storeFailure";
    public const string HistoryBudgetKey = "historyBudgetMegabytes";

    /// <summary>The folder that holds the tree store, accounts, files and the signing key.</summary>
    public required string DataDirectory { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The address players reach this server at (e.g. "https://poker.example.com"), for download links and mail links.</summary>
    /// <remarks>
    /// None uses the address the server listens on. Links are never built from the Host header of a request, which
    /// the caller chooses: a link handed to other players or mailed to a player must point where the operator says.
    /// </remarks>
    public Uri? PublicAddress { get; init; }

    /// <summary>How often clients ping and the server checks for silent connections.</summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection that sends nothing for this long is treated as lost.</summary>
    public TimeSpan SilentAfter { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long an access token stays valid; clients renew it with their kept session.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Table timing, deals and bots of the game server.</summary>
    public GameServerOptions Game { get; init; } = new();

    /// <summary>The connection string of a PostgreSQL database that keeps the tree; when null, SQLite in the data directory does.</summary>
    /// <remarks>Accounts, files and the signing key stay in the data directory either way.</remarks>
    public string? PostgresConnection { get; init; }

    /// <summary>What an acknowledged write to PostgreSQL survives: this process being killed (default), or PostgreSQL's machine failing too.</summary>
    public PostgresDurability PostgresDurability { get; init; } = PostgresDurability.Process;

    /// <summary>Estimated memory the stored hands and other history read or written lately may take before the least recently used are dropped.</summary>
    public long HistoryBudgetBytes { get; init; } = new TreeDatabaseOptions().HistoryBudgetBytes;

    /// <summary>Whether the tree is kept in memory only (benchmarks, throw-away servers); accounts and files stay on disk.</summary>
    public bool TreeInMemory { get; init; }

    /// <summary>Whether the game server (seating, tables, bots) runs in this process.</summary>
    public bool RunGameServer { get; init; } = true;

    /// <summary>Most frames a connection may have waiting to be sent before it is dropped as too slow.</summary>
    public int OutboxCapacity { get; init; } = 20_000;

    /// <summary>Most bytes a connection may have waiting to be sent before it is dropped as too slow.</summary>
    public long OutboxByteCapacity { get; init; } = 64L * 1024 * 1024;

    /// <summary>How many new accounts, mails, sign-in attempts and function calls each address and connection may make.</summary>
    public ServerLimits Limits { get; init; } = new();

    /// <summary>Most frames a connection handles in a row before the other connections' work gets its turn; 0 never yields.</summary>
    /// <remarks>
    /// A client that sends faster than the server answers always has a frame waiting, so its connection would keep a
    /// thread for as long as its flood lasts; with more flooders than cores, everyone else waits for the thread pool
    /// to grow. Yielding puts the connection at the back of the pool's queue, behind every connection that has work.
    /// </remarks>
    public int FramesPerTurn { get; init; } = DefaultFramesPerTurn;

    public const int DefaultFramesPerTurn = 16;

    /// <summary>Whether the built-in social network is offered to clients (off unless the operator turns it on).</summary>
    /// <remarks>
    /// Its people are a fixed seed; each proves himself with a secret his first login sets, so whoever logs in first
    /// as a person owns him. Turn it on only where the players are expected to claim their people themselves.
    /// </remarks>
    public bool SocialNetwork { get; init; }

    /// <summary>How many uploaded pictures are decoded at once, and how long an upload waits for a turn before it is refused as busy.</summary>
    /// <remarks>Each decode may hold up to 64 MiB of pixels, so this bounds what parallel uploads take together.</remarks>
    public (int Count, TimeSpan Wait) PictureDecodes { get; init; } = (DecodeSlots.DefaultCount, DecodeSlots.DefaultWait);

    /// <summary>The failure the store acts out for testing (see <see cref="Vantelo.Backend.Store.StoreOptions"/>); the environment variable wins.</summary>
    public Vantelo.Backend.Store.StoreOptions Store { get; init; } = new();

    /// <summary>The cluster this server joins as a node; when null it runs alone.</summary>
    public ClusterSettings? Cluster { get; init; }

    /// <summary>Most listeners one connection may hold.</summary>
    public int MaxListeners { get; init; } = 10_000;
}
