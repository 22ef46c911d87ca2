using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Platform.Store;
using Vantelo.Engine.Threading;

namespace Vantelo.Client.Network;

/// <summary>The client's backend services over a server at a ws:// address: database, accounts, files, functions and push.</summary>
/// <remarks>
/// <code>
/// using var platform = NetworkPlatform.Create("ws://192.168.1.20:8650", queue, XdgDirectories.Data);
/// await platform.ConnectAsync(TimeSpan.FromSeconds(5)); // the kept user is known once this ends
/// var ports = new ClientPorts(platform.App, platform.Auth, platform.Social, platform.Files, platform.Push, null, platform.Clock);
/// </code>
/// The signed-in session is kept in "session-&lt;host&gt;-&lt;port&gt;.token" of the token directory (the social login in
/// "social-&lt;host&gt;-&lt;port&gt;.token"), one per server, so a session is never presented to another server. Disposing takes the connection offline, so the server runs its
/// on-disconnect removals at once.
/// </remarks>
public sealed class NetworkPlatform : IDisposable
{
    private readonly TimeProvider time;

    private NetworkPlatform(NetworkConnection connection, IMainThreadQueue queue, ISessionTokenStore tokens, ISessionTokenStore socialTokens, ISocialAccountChooser chooser, ISocialFriendPicker picker, TimeProvider time, IStorePurchaseDialog storeDialog)
    {
        Connection = connection;
        this.time = time;
        Database = new NetworkDatabase(connection, queue, time);
        Auth = new NetworkAuthClient(connection, queue, tokens);
        Files = new NetworkFileStoreClient(connection, queue);
        Functions = new NetworkFunctionsClient(connection, queue);
        Push = new NetworkPushClient(connection, queue);
        Social = new NetworkSocialClient(connection, queue, socialTokens, chooser, picker);
        Store = new StoreServiceClient(Functions, queue, storeDialog);
        App = new NetworkBackendApp(this, queue);
        Clock = new ServerClock(connection, time);
    }

    public NetworkConnection Connection { get; }

    public NetworkDatabase Database { get; }

    public NetworkAuthClient Auth { get; }

    public NetworkFileStoreClient Files { get; }

    public NetworkFunctionsClient Functions { get; }

    public NetworkPushClient Push { get; }

    public NetworkSocialClient Social { get; }

    /// <summary>The purchase store, over the server's store functions.</summary>
    public StoreServiceClient Store { get; }

    /// <summary>The readiness check and the database, as the game's backend manager asks for them.</summary>
    public NetworkBackendApp App { get; }

    /// <summary>The server's clock as seen from here (local time corrected by the offset measured at each connect).</summary>
    public TimeProvider Clock { get; }

    /// <summary>Builds the services for <paramref name="address"/> ("ws://host:port") and starts connecting.</summary>
    /// <param name="chooser">The social "who are you" dialog; none backs out of every social login.</param>
    /// <param name="picker">The social friend picker; none backs out of every app request.</param>
    /// <param name="storeDialog">The store's confirmation before a purchase; none cancels every purchase.</param>
    public static NetworkPlatform Create(
        string address,
        IMainThreadQueue queue,
        string tokenDirectory,
        TimeProvider? time = null,
        NetworkOptions? options = null,
        ISocialAccountChooser? chooser = null,
        ISocialFriendPicker? picker = null,
        IStorePurchaseDialog? storeDialog = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
        {
            throw new ArgumentException("The server address must look like ws://host:port.", nameof(address));
        }
        var clock = time ?? TimeProvider.System;
        var connection = new NetworkConnection(uri, clock, options);
        var server = uri.Host.Replace(':', '_') + "-" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var tokens = new FileSessionTokenStore(Path.Combine(tokenDirectory, "session-" + server + ".token"));
        var socialTokens = new FileSessionTokenStore(Path.Combine(tokenDirectory, "social-" + server + ".token"));
        var dialogs = new FixedSocialChooser();
        var platform = new NetworkPlatform(connection, queue, tokens, socialTokens, chooser ?? dialogs, picker ?? dialogs, clock, storeDialog ?? new FixedStorePurchaseDialog()) { Address = address };
        connection.GoOnline();
        return platform;
    }

    /// <summary>The server's address as the player gave it.</summary>
    public string Address { get; private init; } = string.Empty;

    /// <summary>
    /// Tries the server at once and waits (at most <paramref name="timeout"/>) for the connection; false as soon as an
    /// attempt fails, so a server that is down or refuses is reported without waiting out the timeout.
    /// </summary>
    public async Task<bool> ReachAsync(TimeSpan timeout)
    {
        var failed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnFailed() => failed.TrySetResult();
        Connection.AttemptFailed += OnFailed;
        try
        {
            var first = Connection.FirstConnected;
            if (first.IsCompleted || Connection.IsConnected)
            {
                return true;
            }
            Connection.RetryNow();
            using var stop = new CancellationTokenSource();
            var finished = await Task.WhenAny(first, failed.Task, Task.Delay(timeout, time, stop.Token)).ConfigureAwait(false);
            await stop.CancelAsync().ConfigureAwait(false);
            return finished == first || Connection.IsConnected;
        }
        finally
        {
            Connection.AttemptFailed -= OnFailed;
        }
    }

    /// <summary>Waits (at most <paramref name="timeout"/>) for the first connection; false when the server did not answer in time.</summary>
    public async Task<bool> ConnectAsync(TimeSpan timeout)
    {
        var first = Connection.FirstConnected;
        var finished = await Task.WhenAny(first, Task.Delay(timeout, TimeProvider.System)).ConfigureAwait(false);
        return finished == first;
    }

    public void Dispose()
    {
        Files.Dispose();
        Connection.Dispose();
    }
}
