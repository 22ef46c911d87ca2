/*
 * Drives a real server with raw WebSocket frames to check what it does with bad input, refused
 * writes, expired tokens and silent connections. Each test gets its own ServerRig, since xUnit
 * makes a new instance of the class per test. The tests send through a RawClient, read the
 * replies, and then look at the backend directly to see what was stored. Time-based cases move the
 * rig's clock by hand instead of waiting.
 */
using System.Net.WebSockets;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Tests.Hosting;

public sealed class ServerFaultTests : IAsyncLifetime
{
    private ServerRig rig = null!;

    public async ValueTask InitializeAsync() => rig = await ServerRig.StartAsync();

    public async ValueTask DisposeAsync() => await rig.DisposeAsync();

    /// <summary>
    /// Not JSON, a value the tree does not take (an array), and JSON without the "t" type field.
    /// </summary>
    public static TheoryData<string, WebSocketCloseStatus> BadFrames => new()
    {
        { "not json at all", WebSocketCloseStatus.ProtocolError },
        { "{\"t\":\"set\",\"p\":\"Players/u1\",\"v\":[1,2]}", WebSocketCloseStatus.ProtocolError },
        { "{\"no type\":1}", WebSocketCloseStatus.ProtocolError },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task A_malformed_frame_closes_that_connection_with_the_reason_and_no_other(string frame, WebSocketCloseStatus status)
    {
        await using var bystander = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        Assert.Equal(WireProtocol.Welcome, (await bystander.HelloAsync(rig.Server.Backend.Tokens.Issue("u2"))).Type);
        rig.Server.Backend.Database.Server.Set("ActivePlayers/Tables6P/u2", TreeValue.Of("t1"));
        // This armed removal makes the bystander a detector: had its connection dropped as well,
        // its seat would be gone and the Get at the end would not return t1.
        await bystander.SendAsync(new WireMessage { Type = WireProtocol.OnDisconnectRemove, Id = 2, Path = "ActivePlayers/Tables6P/u2" });
        Assert.Equal(WireProtocol.Ok, (await bystander.ReplyAsync(2)).Type);

        await using var offender = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await offender.SendAsync(frame);
        var bye = await offender.ReceiveAsync();
        Assert.Equal(WireProtocol.Bye, bye!.Type);
        Assert.False(string.IsNullOrEmpty(bye.Error));
        // A null read means the socket has closed, and the close status is checked only after
        // that.
        Assert.Null(await offender.ReceiveAsync());
        Assert.Equal(status, offender.CloseStatus);

        await bystander.SendAsync(new WireMessage { Type = WireProtocol.Get, Id = 3, Path = "ActivePlayers/Tables6P/u2" });
        Assert.Equal(TreeValue.Of("t1"), (await bystander.ReplyAsync(3)).Value);
    }

    [Fact]
    public async Task An_oversized_or_binary_frame_closes_the_connection()
    {
        await using var big = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        // Ten bytes over the cap, so the size alone is enough to end the connection.
        await big.SendAsync(new byte[WireProtocol.MaxFrameBytes + 10]);
        Assert.Equal(WireProtocol.Bye, (await big.ReceiveAsync())!.Type);
        Assert.Null(await big.ReceiveAsync());
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, big.CloseStatus);

        await using var binary = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await binary.SendAsync([1, 2, 3], WebSocketMessageType.Binary);
        Assert.Equal(WireProtocol.Bye, (await binary.ReceiveAsync())!.Type);
        // Tuple items are evaluated left to right, so the second read finishes, and the close
        // arrives, before CloseStatus is taken.
        Assert.Equal(WebSocketCloseStatus.InvalidMessageType, (await binary.ReceiveAsync(), binary.CloseStatus).CloseStatus);
    }

    [Fact]
    public async Task A_connection_may_not_hold_more_listeners_than_its_cap()
    {
        // This test starts a second server because the low cap has to be set at start-up.
        await using var capped = await ServerRig.StartAsync(adjust: o => o with { MaxListeners = 3 });
        await using var client = await RawClient.ConnectAsync(capped.Server.SocketAddress);
        await client.HelloAsync(capped.Server.Backend.Tokens.Issue("u1"));
        for (var l = 1; l <= 4; l++)
        {
            await client.SendAsync(new WireMessage { Type = WireProtocol.Listen, Listener = l, Path = "WaitingQ/u1", Key = WireProtocol.ValueKind });
        }
        var refused = new List<long>();
        // Each Listen is answered by one message, a first value or a ListenError, so four reads
        // cover the four requests without waiting on a fifth.
        for (var seen = 0; seen < 4; seen++)
        {
            var message = (await client.ReceiveAsync())!;
            if (message.Type == WireProtocol.ListenError)
            {
                refused.Add(message.Listener);
            }
        }
        Assert.Equal([4L], refused);
        // The refused listener leaves nothing behind in the backend, and the three accepted ones
        // stay.
        Assert.Equal(3, capped.Server.Backend.Database.ListenerCount);
    }

    [Fact]
    public async Task Unknown_message_types_are_ignored_and_the_connection_goes_on()
    {
        await using var client = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await client.SendAsync("{\"t\":\"from-the-future\",\"id\":5,\"extra\":{\"a\":[1]}}");
        await client.SendAsync(new WireMessage { Type = WireProtocol.Ping, Id = 6 });
        // The first message back is the Pong, so the unknown frame drew neither a reply nor a Bye.
        Assert.Equal(WireProtocol.Pong, (await client.ReceiveAsync())!.Type);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the user to sign in as (null for no token,
    /// "forged" for a damaged one) and the path to write.
    /// </summary>
    public static TheoryData<string, string?, string> Refused => new()
    {
        { "signed out", null, "Players/u1/nick" },
        { "another user's record", "u2", "Players/u1/nick" },
        { "a server branch", "u1", "NLHHands/h1" },
        { "a forged token", "forged", "Players/u1/nick" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Writes_are_checked_as_the_signed_in_user(string because, string? who, string path)
    {
        await using var client = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        // The forged token is a genuine one for u1 with its last three characters replaced, so
        // only the signature is wrong. Even the owner's path must then be refused.
        var token = who switch
        {
            null => null,
            "forged" => rig.Server.Backend.Tokens.Issue("u1")[..^3] + "AAA",
            _ => rig.Server.Backend.Tokens.Issue(who),
        };
        var hello = await client.HelloAsync(token);
        // A bad token is reported in the reply to Hello but leaves the connection open, so the
        // write below is still answered, as for a signed-out user.
        Assert.Equal(who == "forged" ? WireErrors.InvalidToken : null, hello.Code);
        await client.SendAsync(new WireMessage { Type = WireProtocol.Set, Id = 2, Path = path, Value = TreeValue.Of("x") });
        var reply = await client.ReplyAsync(2);
        Assert.True(reply.Type == WireProtocol.Error, because);
        Assert.Equal((WireErrors.PermissionDenied, "Permission denied"), (reply.Code, reply.Error));
        // Read through the server's own session, which shows that the refused write never reached
        // the tree.
        Assert.Null(rig.Server.Backend.Database.Server.Get(path));
    }

    [Fact]
    public async Task An_expired_token_signs_nobody_in_and_a_wrong_protocol_version_is_refused()
    {
        var token = rig.Server.Backend.Tokens.Issue("u1");
        // One second past the lifetime, so the token has certainly run out.
        rig.Time.Advance(rig.Options.TokenLifetime + TimeSpan.FromSeconds(1));
        await using var client = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        Assert.Equal(WireErrors.InvalidToken, (await client.HelloAsync(token)).Code);
        // The failed sign-in did not close the connection, so a second Hello can be tried on it,
        // this time with a version the server does not accept.
        await client.SendAsync(new WireMessage { Type = WireProtocol.Hello, Id = 9, Version = 99 });
        Assert.Equal(WireErrors.Version, (await client.ReplyAsync(9)).Code);
    }

    [Fact]
    public async Task A_connection_silent_beyond_the_heartbeat_is_dropped_and_its_on_disconnect_work_runs()
    {
        var db = rig.Server.Backend.Database.Server;
        db.Set("ActivePlayers/Tables6P/u1", TreeValue.Of("t1"));
        await using var client = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await client.HelloAsync(rig.Server.Backend.Tokens.Issue("u1"));
        await client.SendAsync(new WireMessage { Type = WireProtocol.OnDisconnectRemove, Id = 2, Path = "ActivePlayers/Tables6P/u1" });
        await client.ReplyAsync(2);
        // One interval of silence is still tolerated, so the seat must stay.
        rig.Time.Advance(rig.Options.HeartbeatInterval);
        Assert.NotNull(db.Get("ActivePlayers/Tables6P/u1"));
        // The client has sent nothing since its request, so the total silence now exceeds the
        // limit. The seat is read straight after, with no polling, so the removal has to be done
        // by the time Advance returns.
        rig.Time.Advance(rig.Options.SilentAfter);
        Assert.Null(db.Get("ActivePlayers/Tables6P/u1"));
        // A dropped socket may surface as an exception instead of an orderly close, so a faulted
        // read is mapped to null and both count as dropped.
        Assert.Null(await client.ReceiveAsync().ContinueWith(t => t.IsFaulted ? null : t.Result));
    }
}
