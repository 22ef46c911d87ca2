/*
 * Spends small budgets with one kind of operation at a time and checks which requests are refused,
 * and when the clock gives some back. Operation names from the theory data pass through SendAsync,
 * which builds the matching message, and RefusedCode, which knows how that kind reports a refusal.
 * A second test runs into the default guest account limit, and the last two cover the text form of
 * a limit.
 */
using Vantelo.Protocol.Auth;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;
using Vantelo.Server.Limits;

namespace Vantelo.Server.Tests.Hosting;

/// <summary>New accounts, mails, sign-in attempts and calls are limited per connection and per address, on the server's clock.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// Smaller than the address budget, so one connection runs out first and a second one can then
    /// exhaust the address they share.
    /// </summary>
    private static readonly RateLimit PerConnection = new(2, TimeSpan.FromSeconds(60));
    private static readonly RateLimit PerAddress = new(3, TimeSpan.FromSeconds(60));

    private static readonly ServerLimits Small = ServerLimits.Unlimited with
    {
        AccountsPerConnection = PerConnection,
        AccountsPerAddress = PerAddress,
        MailsPerConnection = PerConnection,
        MailsPerAddress = PerAddress,
        SignInsPerConnection = PerConnection,
        SignInsPerAddress = PerAddress,
        CallsPerConnection = PerConnection,
        CallsPerAddress = PerAddress,
    };

    /// <summary>
    /// Each name but "call" has its own arm in SendAsync. "call" takes the default arm, so a name
    /// added here without an arm would be sent as a function call.
    /// </summary>
    public static TheoryData<string> Operations => ["guest", "register", "reset mail", "sign-in", "social log-in", "call"];

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task An_operation_beyond_the_connections_or_the_addresss_budget_is_refused_until_the_clock_refills_it(string operation)
    {
        // The clock jumps 81 seconds in all, hence the long heartbeat and silence spans. The
        // social log-in case needs the network switched on.
        await using var rig = await ServerRig.StartAsync(adjust: o => o with { Limits = Small, SocialNetwork = true, HeartbeatInterval = TimeSpan.FromHours(1), SilentAfter = TimeSpan.FromHours(3) });
        rig.Server.Backend.Functions.Register("echo", (call, _) => Task.FromResult(call.Data));
        // The reset mail and sign-in cases need this account. Made directly on the backend, it
        // costs the connections nothing, or the register case would run out one request early.
        await rig.Server.Backend.Auth.CreateUserWithEmailAsync("ann@example.test", "secret12");
        await using var first = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await using var second = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        // Two different users, so that what the connections share is their address.
        await first.HelloAsync(rig.Server.Backend.Tokens.Issue("u1"));
        await second.HelloAsync(rig.Server.Backend.Tokens.Issue("u2"));
        // Raised before each request, so ids differ across both connections. The register case
        // also builds its e-mail from the id and so never asks for the same account twice.
        var id = 10;

        async Task<bool> AllowedAsync(RawClient client)
        {
            var reply = await SendAsync(client, operation, ++id);
            // Just the limit's own refusal counts as not allowed; any other reply means the
            // request got past the limit.
            if (reply.Type == WireProtocol.Error && reply.Code == RefusedCode(operation))
            {
                Assert.Equal(operation == "call" ? FunctionMessages.TooManyCalls : AuthMessages.TooManyFromHere, reply.Error);
                return false;
            }
            return true;
        }

        // The first connection spends its 2, and its third try is refused without charging the
        // address. That leaves the second connection 1 of the address's 3, and its next try fails
        // on the address although its own budget still has one.
        var answers = new List<bool> { await AllowedAsync(first), await AllowedAsync(first), await AllowedAsync(first) };
        answers.Add(await AllowedAsync(second));
        answers.Add(await AllowedAsync(second));
        Assert.Equal([true, true, false, true, false], answers);
        // The address regains one per 20 seconds (60 / 3), a connection one per 30 (60 / 2). After
        // 21 seconds the second connection can use its unspent one, which also shows that the
        // refusal above did not cost it.
        rig.Time.Advance(TimeSpan.FromSeconds(21));
        Assert.True(await AllowedAsync(second), "the address got one back after a third of its minute");
        Assert.False(await AllowedAsync(first), "the address is spent again");
        rig.Time.Advance(TimeSpan.FromSeconds(60));
        Assert.True(await AllowedAsync(first));
    }

    [Fact]
    public async Task By_default_one_connection_cannot_make_guest_accounts_by_the_thousand()
    {
        await using var rig = await ServerRig.StartAsync();
        await using var client = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await client.HelloAsync(null);
        var created = 0;
        // Fifty merely bounds the loop, which ends at the first refusal. The clock is not
        // advanced, so nothing refills meanwhile.
        for (var i = 0; i < 50; i++)
        {
            var reply = await SendAsync(client, "guest", 10 + i);
            if (reply.Type != WireProtocol.Ok)
            {
                Assert.Equal(((int)AuthErrorKind.TooManyRequests).ToString(System.Globalization.CultureInfo.InvariantCulture), reply.Code);
                break;
            }
            created++;
        }

        Assert.Equal(new ServerLimits().AccountsPerConnection.Count, created);
    }

    /// <summary>
    /// Spaces around the text are accepted, a count of zero is valid, and "off" becomes the largest
    /// int per second.
    /// </summary>
    [Theory]
    [InlineData("30/3600", 30, 3600)]
    [InlineData(" 0/1 ", 0, 1)]
    [InlineData("off", int.MaxValue, 1)]
    public void A_limit_is_written_as_count_per_seconds(string text, int count, int seconds)
    {
        Assert.Equal(new RateLimit(count, TimeSpan.FromSeconds(seconds)), RateLimit.Parse(text));
    }

    /// <summary>
    /// In turn: no period, a period of zero, a negative count, a count that is no number.
    /// </summary>
    [Theory]
    [InlineData("30")]
    [InlineData("30/0")]
    [InlineData("-1/60")]
    [InlineData("many/60")]
    public void A_malformed_limit_is_refused(string text)
    {
        Assert.Throws<FormatException>(() => RateLimit.Parse(text));
    }

    /// <summary>
    /// Calls report the name of the error code; the other operations, social log-in included,
    /// report the number of the auth error as text.
    /// </summary>
    private static string RefusedCode(string operation) => operation == "call"
        ? nameof(FunctionErrorCode.ResourceExhausted)
        : ((int)AuthErrorKind.TooManyRequests).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static async Task<WireMessage> SendAsync(RawClient client, string operation, long id)
    {
        var email = TreeValue.Of("ann@example.test");
        var message = operation switch
        {
            "guest" => new WireMessage { Type = WireProtocol.Auth, Id = id, Path = WireAuth.Anonymous },
            "register" => new WireMessage { Type = WireProtocol.Auth, Id = id, Path = WireAuth.Create, Value = TreeValue.Map((WireAuth.Email, TreeValue.Of("p" + id + "@example.test")), (WireAuth.Password, TreeValue.Of("secret12"))) },
            "reset mail" => new WireMessage { Type = WireProtocol.Auth, Id = id, Path = WireAuth.SendReset, Value = TreeValue.Map((WireAuth.Email, email)) },
            "sign-in" => new WireMessage { Type = WireProtocol.Auth, Id = id, Path = WireAuth.SignIn, Value = TreeValue.Map((WireAuth.Email, email), (WireAuth.Password, TreeValue.Of("secret12"))) },
            "social log-in" => new WireMessage { Type = WireProtocol.Social, Id = id, Path = WireSocial.LogIn, Value = TreeValue.Map((WireSocial.Person, TreeValue.Of("100001")), (WireSocial.Secret, TreeValue.Of("a guess at it"))) },
            _ => new WireMessage { Type = WireProtocol.Call, Id = id, Path = "echo", Value = TreeValue.Map(("x", TreeValue.Of(1L))) },
        };
        await client.SendAsync(message);
        return await client.ReplyAsync(id);
    }
}
