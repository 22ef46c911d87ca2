/*
 * Checks which unanswered requests a client repeats after losing its connection. A small
 * in-process WebSocket server is started before the test and runs ServeAsync once per connection,
 * numbering them so that the first can misbehave and later ones reply. The test puts a read and a
 * write in flight together, lets the write trigger the drop, and then follows each to its end. The
 * write counter spans all connections, so a repeated write would show in it.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Vantelo.Client.Network;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Tests.Network;

/// <summary>What happens to requests in flight when the connection drops, against a stand-in server that drops it on cue.</summary>
public sealed class InFlightRequestTests : IAsyncLifetime
{
    private WebApplication app = null!;
    /// <summary>
    /// Raised atomically, since calls of ServeAsync for different connections can overlap; the
    /// value returned tells each call which connection it serves.
    /// </summary>
    private int connections;
    private int writesReceived;

    public async ValueTask InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        app.UseWebSockets();
        app.Map(WireProtocol.SocketPath, ServeAsync);
        await app.StartAsync();
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();

    private Uri Address => new("ws://" + new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Authority);

    /// <summary>The first connection answers hello, holds reads unanswered and drops at the first write; later ones answer everything.</summary>
    private async Task ServeAsync(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var number = Interlocked.Increment(ref connections);
        var buffer = new byte[64 * 1024];
        while (true)
        {
            // One receive is taken as one whole message, which holds for the short messages of
            // this test; a message must fit the 64 KiB buffer.
            var result = await socket.ReceiveAsync(buffer, context.RequestAborted);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return;
            }
            var message = WireCodec.Decode(buffer.AsMemory(0, result.Count));
            if (message.Type == WireProtocol.Set)
            {
                // Counted before the drop below, so the write that the client sees as lost is
                // included.
                Interlocked.Increment(ref writesReceived);
            }
            if (number == 1 && message.Type == WireProtocol.Get)
            {
                // Held unanswered, as if the reply were still on its way.
                continue;
            }
            if (number == 1 && message.Type == WireProtocol.Set)
            {
                // Ends the connection without a closing hand-shake or a reply, so the client
                // cannot tell whether the write took effect.
                socket.Abort();
                return;
            }
            // The request's id is copied into the reply, so that the answer can be matched to its
            // request.
            var reply = message.Type == WireProtocol.Hello
                ? new WireMessage { Type = WireProtocol.Welcome, Id = message.Id, Version = WireProtocol.Version }
                : new WireMessage { Type = WireProtocol.Ok, Id = message.Id, Value = TreeValue.Of("answer") };
            await socket.SendAsync(WireCodec.Encode(reply), WebSocketMessageType.Text, true, context.RequestAborted);
        }
    }

    [Fact]
    public async Task A_write_in_flight_fails_as_lost_instead_of_being_sent_twice_while_a_read_is_sent_again()
    {
        using var connection = new NetworkConnection(Address, TimeProvider.System, ServerRig.FastReconnect);
        connection.GoOnline();
        await connection.FirstConnected.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        // The read is held unanswered; the write reaches the stand-in, which drops the connection without a reply.
        var read = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Get, Id = id, Path = "a" }, resendable: true);
        // Sent after the read, so that the read is already waiting when this write brings the
        // connection down.
        var write = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Set, Id = id, Path = "a", Value = TreeValue.Of(1L) }, resendable: false);
        var lost = await Assert.ThrowsAsync<NetworkException>(() => write.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        Assert.Equal((NetworkException.LostCode, NetworkException.LostMessage), (lost.Code, lost.Message));
        Assert.Equal("answer", (await read.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Value!.Text);
        // Checked once the read has its answer, which only a later connection gives, so the client
        // has reconnected by now.
        Assert.Equal(1, writesReceived);

        // A fresh write goes through on the new connection and takes the count from 1 to 2: the
        // lost one neither blocks it nor travels with it.
        var later = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Set, Id = id, Path = "a", Value = TreeValue.Of(2L) }, resendable: false);
        Assert.Equal("answer", (await later.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Value!.Text);
        Assert.Equal(2, writesReceived);
        Assert.True(connection.ConnectCount >= 2);
    }
}
