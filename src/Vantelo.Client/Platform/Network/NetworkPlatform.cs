using Vantelo.Client.Platform.Auth;
using Vantelo.Engine.Threading;

namespace Vantelo.Client.Platform.Network;

/// <summary>The client's backend services over a server at a ws:// address: database, accounts, files, functions and push.</summary>
/// <remarks>
/// <code>
/// using var platform = NetworkPlatform.Create("ws://192.168.1.20:8650", queue, XdgDirectories.Data);
/// await platform.ConnectAsync(TimeSpan.FromSeconds(5)); // the kept user is known once this ends
/// BackendManager.Database = platform.Database; // and so on for Auth, Files, Functions
/// </code>
/// The signed-in session is kept in "session-&lt;host&gt;-&lt;port&gt;.token" of the token directory, one per server, so a
/// session is never presented to another server. Disposing takes the connection offline, so the server runs its
/// on-disconnect removals at once.
/// </remarks>
public sealed class NetworkPlatform : IDisposable
{
    private NetworkPlatform(NetworkConnection connection, IMainThreadQueue queue, ISessionTokenStore tokens, TimeProvider time)
    {
        Connection = connection;
        Database = new NetworkDatabase(connection, queue, time);
        Auth = new NetworkAuthClient(connection, queue, tokens);
        Files = new NetworkFileStoreClient(connection, queue);
        Functions = new NetworkFunctionsClient(connection, queue);
        Push = new NetworkPushClient(connection, queue);
    }

    public NetworkConnection Connection { get; }

    public NetworkDatabase Database { get; }

    public NetworkAuthClient Auth { get; }

    public NetworkFileStoreClient Files { get; }

    public NetworkFunctionsClient Functions { get; }

    public NetworkPushClient Push { get; }

    /// <summary>Builds the services for <paramref name="address"/> ("ws://host:port") and starts connecting.</summary>
    public static NetworkPlatform Create(string address, IMainThreadQueue queue, string tokenDirectory, TimeProvider? time = null, NetworkOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
        {
            throw new ArgumentException("The server address must look like ws://host:port.", nameof(address));
        }
        var clock = time ?? TimeProvider.System;
        var connection = new NetworkConnection(uri, clock, options);
        var fileName = "session-" + uri.Host.Replace(':', '_') + "-" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".token";
        var tokens = new FileSessionTokenStore(Path.Combine(tokenDirectory, fileName));
        var platform = new NetworkPlatform(connection, queue, tokens, clock);
        connection.GoOnline();
        return platform;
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
