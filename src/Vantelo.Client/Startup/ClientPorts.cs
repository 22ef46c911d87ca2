using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Push;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Platform.Store;
using Vantelo.Client.Platform.Functions;

namespace Vantelo.Client.Startup;

/// <summary>The backend clients the game starts with: embedded (in-process) or over the network.</summary>
/// <param name="OutboxFolder">Where the embedded backend writes account mails when no mail server is set; none otherwise.</param>
/// <param name="Clock">The game server's time, for the table's turn deadlines; none is the system's.</param>
/// <param name="Functions">The server functions (the shop redeems receipts through them); none leaves the shop unable to credit.</param>
/// <param name="Store">The purchase store; none leaves the shop's store unavailable.</param>
public sealed record ClientPorts(
    IBackendApp App,
    IAuthClient Auth,
    ISocialClient Social,
    IFileStoreClient Files,
    IPushClient? Push = null,
    string? OutboxFolder = null,
    TimeProvider? Clock = null,
    IFunctionsClient? Functions = null,
    IStoreClient? Store = null);
