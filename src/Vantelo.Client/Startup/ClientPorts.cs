using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Platform.Push;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Platform.Store;

namespace Vantelo.Client.Startup;

/// <summary>The backend clients the game starts with: embedded (in-process) or over the network.</summary>
/// <param name="OutboxFolder">Where the embedded backend writes account mails when no mail server is set; none otherwise.</param>
/// <param name="Clock">The game server's time, for the table's turn deadlines; none is the system's.</param>
public sealed record ClientPorts(
    IBackendApp App,
    IAuthClient Auth,
    ISocialClient Social,
    IFileStoreClient Files,
    IPushClient? Push = null,
    string? OutboxFolder = null,
    TimeProvider? Clock = null)
{
    /// <summary>The callable server functions; none leaves the features that call them without answers.</summary>
    public IFunctionsClient? Functions { get; init; }

    /// <summary>The purchase store; none leaves the shop's store unavailable.</summary>
    public IStoreClient? Store { get; init; }
}
