/*
 * Exercises the social network through wire messages in three states: switched off, switched on
 * with nobody logged in, and switched on with a person who has set a secret. SendAsync carries the
 * network's own operations, while SignInAsync hands a network token to the game's auth side for an
 * account session. Both wait for the reply to their id, so requests take effect in the order
 * written, which matters because a person's first login fixes the secret.
 */
using Vantelo.Backend.Social;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Tests.Hosting;

/// <summary>The built-in social network over the wire: off by default, lists nobody, and logs in only the person who proves himself.</summary>
public sealed class SocialSignInTests
{
    /// <summary>
    /// The names that must not appear in a reply to a stranger.
    /// </summary>
    private static readonly string[] SeedNames = [.. SocialSeed.People.Select(p => p.Name)];

    [Fact]
    public async Task On_a_server_left_as_it_comes_the_network_is_off_and_even_its_own_tokens_sign_nobody_in()
    {
        await using var rig = await ServerRig.StartAsync();
        await using var client = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await client.HelloAsync(null);
        // A token the network issued, as if it had been on before: it is no way in while the network is off.
        var issued = rig.Server.Backend.Social.LogIn("100001", "ada's own secret", [LocalSocialNetwork.PublicProfilePermission]);

        var people = await SendAsync(client, 1, WireSocial.People);
        var login = await SendAsync(client, 2, WireSocial.LogIn, (WireSocial.Person, "100001"), (WireSocial.Secret, "ada's own secret"));
        var resume = await SendAsync(client, 3, WireSocial.Resume, (WireSocial.Token, issued.Token));
        var signIn = await SignInAsync(client, 4, issued.Token);

        foreach (var refused in new[] { people, login, resume })
        {
            Assert.Equal(WireProtocol.Error, refused.Type);
            Assert.Equal(SocialMessages.Off, refused.Error);
        }
        // This goes through the auth operation rather than the social one, so its error text is
        // not compared with the others.
        Assert.Equal(WireProtocol.Error, signIn.Type);
    }

    [Fact]
    public async Task With_the_network_on_nobody_is_listed_or_shown_to_a_connection_that_has_not_logged_in()
    {
        await using var rig = await ServerRig.StartAsync(adjust: o => o with { SocialNetwork = true });
        await using var client = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await client.HelloAsync(null);

        // The checks below use positions 0 and 4, so keep the order. The requests cover listing,
        // looking up a person by number, a forged token, and a login without a secret.
        var replies = new[]
        {
            await SendAsync(client, 1, WireSocial.People),
            await SendAsync(client, 2, WireSocial.Candidates),
            await SendAsync(client, 3, WireSocial.GraphGet, (WireSocial.Query, "/100002")),
            await SendAsync(client, 4, WireSocial.GraphGet, (WireSocial.Token, "forged"), (WireSocial.Query, "/me/friends")),
            await SendAsync(client, 5, WireSocial.LogIn, (WireSocial.Person, "100001")),
        };

        Assert.Equal(SocialMessages.NobodyListed, replies[0].Error);
        Assert.Equal(SocialMessages.SecretTooShort, replies[4].Error);
        foreach (var reply in replies)
        {
            // Searching the whole encoded message finds a name or token in whichever field it
            // might sit.
            var text = System.Text.Encoding.UTF8.GetString(WireCodec.Encode(reply));
            Assert.DoesNotContain(SeedNames, name => text.Contains(name, StringComparison.Ordinal));
            Assert.DoesNotContain("\"token\"", text, StringComparison.Ordinal);
        }
        // The refused login must not have claimed the person, or the real one could no longer set
        // a secret.
        Assert.False(rig.Server.Backend.Social.HasSecret("100001"));
    }

    [Fact]
    public async Task The_first_login_sets_the_persons_secret_and_only_that_secret_logs_him_in_to_his_game_account()
    {
        await using var rig = await ServerRig.StartAsync(adjust: o => o with { SocialNetwork = true });
        await using var owner = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await using var guesser = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await owner.HelloAsync(null);
        await guesser.HelloAsync(null);

        // This has to come first: whoever logs in first sets the secret, so the guesser's attempt
        // would otherwise succeed and lock the owner out.
        var first = await SendAsync(owner, 1, WireSocial.LogIn, (WireSocial.Person, "100001"), (WireSocial.Secret, "ada's own secret"));
        var wrong = await SendAsync(guesser, 2, WireSocial.LogIn, (WireSocial.Person, "100001"), (WireSocial.Secret, "a guess at it"));
        var nobody = await SendAsync(guesser, 3, WireSocial.LogIn, (WireSocial.Person, "999999"), (WireSocial.Secret, "a guess at it"));
        // Sent by the guesser's connection on purpose: the secret decides, not the connection that
        // first set it.
        var again = await SendAsync(guesser, 4, WireSocial.LogIn, (WireSocial.Person, "100001"), (WireSocial.Secret, "ada's own secret"));
        var token = first.Value!.Child(WireSocial.Token)!.Text;
        var signIn = await SignInAsync(owner, 5, token);

        Assert.Equal(WireProtocol.Ok, first.Type);
        Assert.Equal("100001", first.Value!.Child(WireSocial.UserId)!.Text);
        Assert.Equal(SocialMessages.WrongSecret, wrong.Error);
        // An unknown person gets the same error as a wrong secret, so the reply doesn't reveal who
        // exists.
        Assert.Equal(wrong.Error, nobody.Error);
        Assert.Equal(WireProtocol.Ok, again.Type);
        // Each of these logins gets a token of its own.
        Assert.NotEqual(token, again.Value!.Child(WireSocial.Token)!.Text);
        // In unpadded Base64, 256 bits take 43 characters of 6 bits each; 42 would hold just 252.
        Assert.True(token.Length >= 43, "a token carries 256 random bits");
        Assert.Equal(WireProtocol.Ok, signIn.Type);
        var user = signIn.Value!.Child(WireAuth.User)!;
        Assert.Equal("Ada Lindqvist", user.Child(WireAuth.Name)!.Text);
        // The network's file must not contain the secret in plain text.
        Assert.DoesNotContain("ada's own secret", File.ReadAllText(Path.Combine(rig.DataDirectory, LocalSocialNetwork.FileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Without arguments the message has no value at all, not an empty map. The cast gives the
    /// tuples the nullable element type that Map is called with.
    /// </summary>
    private static async Task<WireMessage> SendAsync(RawClient client, long id, string operation, params (string Key, string Value)[] args)
    {
        var value = args.Length == 0 ? null : TreeValue.Map([.. args.Select(a => (a.Key, (TreeValue?)TreeValue.Of(a.Value)))]);
        await client.SendAsync(new WireMessage { Type = WireProtocol.Social, Id = id, Path = operation, Value = value });
        return await client.ReplyAsync(id);
    }

    /// <summary>
    /// Sends the token as a credential of the social provider, the step that turns a network login
    /// into a game account session.
    /// </summary>
    private static async Task<WireMessage> SignInAsync(RawClient client, long id, string socialToken)
    {
        var args = TreeValue.Map((WireAuth.Provider, TreeValue.Of(WireAuth.SocialProvider)), (WireAuth.AccessToken, TreeValue.Of(socialToken)));
        await client.SendAsync(new WireMessage { Type = WireProtocol.Auth, Id = id, Path = WireAuth.Credential, Value = args });
        return await client.ReplyAsync(id);
    }
}
