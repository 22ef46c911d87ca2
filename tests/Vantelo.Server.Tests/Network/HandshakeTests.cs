/*
 * Exercises the WebSocket hand-shake and framing over real loopback sockets. The first theory
 * points the client at a bare TCP listener, where AnswerAsync reads the request and sends one
 * canned answer, and checks that the client gives up without counting as connected. The second
 * turns round and sends hand-built HTTP requests to a real server, expecting status 400. The last
 * runs client and server together: database changes flow out to a listener, requests flow back,
 * and then the link is severed to see it return. Waits on the client are capped at ten seconds, so
 * a lost frame shows as a failure, not a hang.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantelo.Client.Network;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Tests.Network;

/// <summary>The client's own upgrade hand-shake and framing, against servers that answer wrongly and frames that arrive in pieces.</summary>
public sealed class HandshakeTests
{
    /// <summary>
    /// Each row holds a label for failure messages and the raw text sent back. The second row has
    /// the right status and upgrade headers, so only a check of the accept value against the
    /// client's own key can reject it. The third stops inside the status line, and the client then
    /// meets the end of the stream.
    /// </summary>
    public static TheoryData<string, string> Answers => new()
    {
        { "not found", "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n" },
        { "upgrade without the key's proof", "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: bm90IHRoZSBrZXk=\r\n\r\n" },
        { "closed before the headers end", "HTTP/1.1 101 Switching" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_server_that_does_not_accept_the_upgrade_is_never_treated_as_connected(string because, string answer)
    {
        // Port 0 lets the system pick a free port, which can be read back only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Not awaited yet: the accept completes only once the client dials, which GoOnline starts
        // below.
        var answering = AnswerAsync(listener, answer);
        using var connection = new NetworkConnection(new Uri("ws://127.0.0.1:" + port));
        connection.GoOnline();
        await answering.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        // The client judges the answer on its own time, after the listener has sent it. Without
        // this wait the two checks below would pass simply because nothing had happened yet.
        Assert.True(SpinWait.SpinUntil(() => connection.LastCloseReason is not null, TimeSpan.FromSeconds(10)), because);
        Assert.False(connection.IsConnected, because);
        // A faulted or cancelled task also counts as completed, so this asks for a task that is
        // still pending.
        Assert.False(connection.FirstConnected.IsCompleted, because);
    }

    [Theory]
    [InlineData("plain request", null, null)]
    [InlineData("key too short", "websocket", "c2hvcnQ=")]
    [InlineData("not an upgrade to a WebSocket", "h2c", "dGhlIHNhbXBsZSBub25jZQ==")]
    public async Task The_server_refuses_requests_to_the_socket_path_that_are_not_a_proper_upgrade(string because, string? upgrade, string? key)
    {
        await using var rig = await ServerRig.StartAsync();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(rig.Server.HttpAddress, WireProtocol.SocketPath));
        // The plain request has neither value; its null key must not reach the header collection.
        if (upgrade is not null)
        {
            request.Headers.Connection.Add("Upgrade");
            request.Headers.Upgrade.ParseAdd(upgrade);
            request.Headers.Add("Sec-WebSocket-Version", "13");
            request.Headers.Add("Sec-WebSocket-Key", key);
        }
        using var response = await http.SendAsync(request, TestContext.Current.CancellationToken);
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, because);
    }

    private static async Task AnswerAsync(TcpListener listener, string answer)
    {
        // Takes one client only. Leaving the method disposes the socket, which is what ends the
        // stream after a partial answer.
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var request = new StringBuilder();
        var buffer = new byte[1024];
        // The request may come in several reads, so the text gathered so far is searched for the
        // blank line that ends the headers. Closing with unread input could reset the connection
        // and lose the answer.
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0)
            {
                return;
            }
            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Frames_larger_than_one_read_and_many_small_ones_in_a_row_arrive_whole_and_in_order(bool ownThread)
    {
        await using var rig = await ServerRig.StartAsync();
        using var connection = new NetworkConnection(rig.Server.SocketAddress, options: new NetworkOptions { ReadOnOwnThread = ownThread })
        {
            AccessToken = rig.Server.Backend.Tokens.Issue("u1"),
        };
        connection.GoOnline();
        await connection.FirstConnected.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        // A spade is one char but three bytes in UTF-8, 450,000 bytes in all, so a character split
        // between two reads and decoded badly would alter the length or the text.
        var big = new string('♠', 150_000);
        var seen = new List<string>();
        // The list is read only after this completes, so it needs no lock. Asynchronous
        // continuations keep the rest of the test off the thread that runs the callback.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        connection.Listen(
            id => new WireMessage { Type = WireProtocol.Listen, Listener = id, Path = "Tables/Tables6P/t1/GamePlay", Key = WireProtocol.ChildKind },
            m =>
            {
                seen.Add(m.Key + ":" + m.Value!.Text.Length);
                // One big value and 200 small ones make 201.
                if (seen.Count == 201)
                {
                    done.TrySetResult();
                }
            });
        rig.Server.Backend.Database.Server.Set("Tables/Tables6P/t1/GamePlay/a000", TreeValue.Of(big));
        for (var i = 1; i <= 200; i++)
        {
            // Three digits give a001 to a200; a007 is read back by name below.
            rig.Server.Backend.Database.Server.Set("Tables/Tables6P/t1/GamePlay/a" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), TreeValue.Of("x"));
        }
        await done.Task.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Equal("a000:150000", seen[0]);
        Assert.Equal(Enumerable.Range(1, 200).Select(i => "a" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + ":1"), seen.Skip(1));

        // Writes go out from the reading side as well, a frame too large for the caller's thread to write included;
        // a drop and reconnect works the same either way.
        var reply = await connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Get, Id = id, Path = "Tables/Tables6P/t1/GamePlay/a007" }, resendable: true)
            .WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Equal(TreeValue.Of("x"), reply.Value);
        var large = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Set, Id = id, Path = "Tables/Tables6P/t1/UserAction/u1/big", Value = TreeValue.Of(big) }, resendable: false);
        // Sent without waiting for the large write. Getting the whole text back shows that the
        // small frame did not overtake the large one.
        var after = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Get, Id = id, Path = "Tables/Tables6P/t1/UserAction/u1/big" }, resendable: true);
        await large.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Equal(big, (await after.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Value?.Text);
        // The reply completed on the connection's reading thread; waiting there would hold the connection up.
        await Task.Yield();
        connection.Sever();
        // The count of two rules out the moment after Sever when the first connection might still
        // read as connected.
        Assert.True(SpinWait.SpinUntil(() => connection.ConnectCount == 2 && connection.IsConnected, TimeSpan.FromSeconds(10)), "the connection comes back");
    }
}
