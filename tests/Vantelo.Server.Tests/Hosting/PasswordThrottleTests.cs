/*
 * Signs in over raw connections from two loopback addresses to show that wrong passwords are
 * counted against the address they come from. The single test creates one account, lets the
 * guesser spend its failures, then compares its answers with the owner's. SignInAsync sends one
 * request and waits for the reply with the same id, so attempts reach the server one after
 * another.
 */
using System.Globalization;
using System.Net;
using Vantelo.Protocol.Auth;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;
using Vantelo.Server.Limits;

namespace Vantelo.Server.Tests.Hosting;

/// <summary>Wrong passwords slow the guesser's own address; the owner signing in from elsewhere is never locked out.</summary>
public sealed class PasswordThrottleTests
{
    private static readonly IPAddress Guesser = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task A_guesser_from_another_address_is_held_back_while_the_owner_signs_in_from_his_own()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Connecting from a second loopback address needs Linux's 127/8.");
        // General limits are lifted so that a refusal can come from the password throttle alone.
        // The long heartbeat and silence spans keep the later clock jump from dropping the
        // connections.
        await using var rig = await ServerRig.StartAsync(adjust: o => o with { Limits = ServerLimits.Unlimited, HeartbeatInterval = TimeSpan.FromHours(1), SilentAfter = TimeSpan.FromHours(3) });
        await rig.Server.Backend.Auth.CreateUserWithEmailAsync("ann@example.test", "ann's password");
        await using var guesser = await RawClient.ConnectAsync(rig.Server.SocketAddress, Guesser);
        await using var owner = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await guesser.HelloAsync(null);
        await owner.HelloAsync(null);

        var guesses = new List<string?>();
        for (var i = 0; i < 8; i++)
        {
            guesses.Add((await SignInAsync(guesser, 10 + i, "guess number " + i)).Code);
        }
        var guesserWithTheRightOne = await SignInAsync(guesser, 20, "ann's password");
        var ownersOwn = await SignInAsync(owner, 21, "ann's password");

        var wrong = ((int)AuthErrorKind.InvalidLoginCredentials).ToString(CultureInfo.InvariantCulture);
        var held = ((int)AuthErrorKind.TooManyRequests).ToString(CultureInfo.InvariantCulture);
        Assert.Equal([wrong, wrong, wrong, wrong, wrong, held, held, held], guesses);
        // Even the right password is held back here, so a throttled guesser can't tell that it
        // hit.
        Assert.Equal(held, guesserWithTheRightOne.Code);
        Assert.Equal(WireProtocol.Ok, ownersOwn.Type);
        rig.Time.Advance(TimeSpan.FromSeconds(30));
        // Thirty seconds on, the attempt is judged again: the code says wrong, not held.
        Assert.Equal(wrong, (await SignInAsync(guesser, 22, "one more guess")).Code);
    }

    private static async Task<WireMessage> SignInAsync(RawClient client, long id, string password)
    {
        var args = TreeValue.Map((WireAuth.Email, TreeValue.Of("ann@example.test")), (WireAuth.Password, TreeValue.Of(password)));
        await client.SendAsync(new WireMessage { Type = WireProtocol.Auth, Id = id, Path = WireAuth.SignIn, Value = args });
        return await client.ReplyAsync(id);
    }
}
