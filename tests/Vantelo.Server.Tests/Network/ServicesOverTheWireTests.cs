/*
 * Runs the client's account, database, function, file, push and social services against a real
 * server, one rig per test. Join builds a client platform around a shared queue, and only Until
 * drains that queue, so the tests are synchronous and wait through Until, Ended or Run. Blocking
 * on a task directly would leave queued work undone and could hang. Results are checked from both
 * ends: through the client's own objects, and by reading or publishing on the server's backend.
 */
using StbImageWriteSharp;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Network;
using Vantelo.Client.Platform.Social;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests.Network;

public sealed class ServicesOverTheWireTests : IAsyncLifetime
{
    /// <summary>
    /// Drained on the test's own thread, so work posted here runs only while a test is waiting in
    /// Until.
    /// </summary>
    private readonly MainThreadQueue queue = new();
    /// <summary>
    /// Belongs to the test and not to one platform, which is how a second Join finds the session
    /// that the first one kept.
    /// </summary>
    private readonly TempDirectory tokens = new("vantelo-tokens");
    private ServerRig rig = null!;

    public async ValueTask InitializeAsync()
    {
        rig = await ServerRig.StartAsync(adjust: o => o with { SocialNetwork = true });
        // Echoes the caller's uid and the field x of the request, so a test can see both who the
        // server thinks is calling and that the data came through. With no data, the echo is null.
        rig.Server.Backend.Functions.Register("whoami", (call, _) => Task.FromResult(TreeValue.Map(("uid", TreeValue.Of(call.Caller.Uid!)), ("echo", call.Data?.Child("x")))));
    }

    public async ValueTask DisposeAsync()
    {
        await rig.DisposeAsync();
        tokens.Dispose();
    }

    /// <summary>
    /// The quick reconnect options let a severed connection return well inside the ten seconds that
    /// Until allows.
    /// </summary>
    private NetworkPlatform Join() => NetworkPlatform.Create(rig.Server.SocketAddress.ToString(), queue, tokens.Path, options: ServerRig.FastReconnect);

    /// <summary>
    /// Drains before each check, so a callback's effect is seen in the same turn. The condition can
    /// run many times and must bear repeating.
    /// </summary>
    private void Until(Func<bool> condition, string because) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            queue.Drain();
            return condition();
        }, TimeSpan.FromSeconds(10)), because);

    /// <summary>
    /// Returns the finished task without rethrowing, so that callers can inspect the exception of
    /// one expected to fail.
    /// </summary>
    private Task Ended(Task task)
    {
        Until(() => task.IsCompleted, "the task ends");
        return task;
    }

    /// <summary>
    /// For tasks that must succeed; a failure is reported with the inner exception's message. It
    /// needs a result type, so callers holding a plain Task append ContinueWith to give it one.
    /// </summary>
    private T Run<T>(Task<T> task)
    {
        Ended(task);
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.InnerException?.Message);
        return task.Result;
    }

    [Fact]
    public void A_sign_in_acts_for_the_user_is_kept_across_starts_and_a_sign_out_ends_it()
    {
        string uid;
        using (var first = Join())
        {
            var user = Run(first.Auth.SignInAnonymouslyAsync());
            uid = user.UserId;
            Assert.True(user.IsAnonymous);
            Assert.Equal(uid, first.Auth.CurrentUser!.UserId);
            Run(first.Database.GetReference("Players/" + uid + "/nick").SetValueAsync("ab1").ContinueWith(t => t.IsCompletedSuccessfully));
            // The path belongs to another user, so the server must refuse the write even though
            // the caller is signed in.
            Assert.True(Ended(first.Database.GetReference("Players/someone/nick").SetValueAsync("x")).IsFaulted);
        }
        // Single also requires that exactly one file was kept.
        Assert.NotEmpty(File.ReadAllText(Directory.GetFiles(tokens.Path).Single()));

        // No sign-in is called on this platform: the user can only come from the kept file.
        using var again = Join();
        Until(() => again.Auth.CurrentUser is not null, "the kept session signs in again");
        Assert.Equal(uid, again.Auth.CurrentUser!.UserId);
        // The continuation completes whatever became of the write; the proof that it was accepted
        // is the value read from the server's database next.
        Run(again.Database.GetReference("Players/" + uid + "/nick").SetValueAsync("ab2").ContinueWith(t => t.IsCompletedSuccessfully));
        Assert.Equal("ab2", rig.Server.Backend.Database.Server.Get("Players/" + uid + "/nick")!.Text);

        // The user is gone as soon as the call returns, with no draining between. The write that
        // follows uses the same connection, so the refusal shows that the server, too, has stopped
        // acting for the user.
        again.Auth.SignOut();
        Assert.Null(again.Auth.CurrentUser);
        var denied = Ended(again.Database.GetReference("Players/" + uid + "/nick").SetValueAsync("ab3"));
        Assert.Equal(DatabaseError.PermissionDenied, denied.Exception!.InnerException!.Message);
    }

    [Fact]
    public void Account_errors_keep_their_kind_and_message()
    {
        using var platform = Join();
        Run(platform.Auth.CreateUserWithEmailAndPasswordAsync("one@example.test", "secret12"));
        platform.Auth.SignOut();
        var taken = Ended(platform.Auth.CreateUserWithEmailAndPasswordAsync("one@example.test", "secret12"));
        Assert.Equal(AuthErrorCode.EmailAlreadyInUse, Assert.IsType<AuthError>(taken.Exception!.InnerException).Kind);
        var wrong = Ended(platform.Auth.SignInWithEmailAndPasswordAsync("one@example.test", "wrong-password"));
        Assert.IsType<AuthError>(wrong.Exception!.InnerException);
        // Neither the refused registration nor the wrong password may leave someone signed in.
        Assert.Null(platform.Auth.CurrentUser);
        Assert.Equal("one@example.test", Run(platform.Auth.SignInWithEmailAndPasswordAsync("one@example.test", "secret12")).Email);
    }

    [Fact]
    public void An_access_token_that_expired_while_away_is_renewed_with_the_kept_session()
    {
        using var platform = Join();
        var uid = Run(platform.Auth.SignInAnonymouslyAsync()).UserId;
        // Moves the server's clock a minute past the token's lifetime, before the drop, so the
        // token is already stale when the client reconnects. The write can then pass only if the
        // client has obtained a new one.
        rig.Time.Advance(rig.Options.TokenLifetime + TimeSpan.FromMinutes(1));
        platform.Connection.Sever();
        Until(() => platform.Connection.ConnectCount == 2, "it reconnects");
        Run(platform.Database.GetReference("Players/" + uid + "/nick").SetValueAsync("back").ContinueWith(t => t.Exception?.InnerException?.Message ?? "ok"));
        Assert.Equal("back", rig.Server.Backend.Database.Server.Get("Players/" + uid + "/nick")!.Text);
        Assert.Equal(uid, platform.Auth.CurrentUser!.UserId);
    }

    [Fact]
    public void Functions_run_as_the_caller_and_refuse_signed_out_calls()
    {
        using var platform = Join();
        var signedOut = Ended(platform.Functions.CallAsync("whoami", null));
        Assert.Equal("Unauthenticated", Assert.IsType<FunctionError>(signedOut.Exception!.InnerException).Code);
        var uid = Run(platform.Auth.SignInAnonymouslyAsync()).UserId;
        var reply = Run(platform.Functions.CallAsync("whoami", new Dictionary<string, object?> { ["x"] = 3L }));
        Assert.Equal(uid, reply.Data["uid"]);
        Assert.Equal(3L, reply.Data["echo"]);
        // Asked while signed in, so the error speaks of the unknown name and not of the caller.
        Assert.Equal("NotFound", Assert.IsType<FunctionError>(Ended(platform.Functions.CallAsync("nope", null)).Exception!.InnerException).Code);
    }

    [Fact]
    public void Pictures_go_up_with_the_token_come_back_by_link_and_foreign_links_are_not_followed()
    {
        using var platform = Join();
        var uid = Run(platform.Auth.SignInAnonymouslyAsync()).UserId;
        var path = "ProfilePictures/" + uid + "/profile_ab1.png";
        Run(platform.Files.PutBytesAsync(path, Png(6, 4)).ContinueWith(t => t.Exception?.InnerException?.Message ?? "ok"));
        var link = Run(platform.Files.GetDownloadUrlAsync(path));
        Assert.StartsWith(rig.Server.HttpAddress.GetLeftPart(UriPartial.Authority) + "/files/", link, StringComparison.Ordinal);
        var bytes = Run(platform.Files.GetBytesAsync(link, 1_000_000));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // No PNG fits in ten bytes: the signature and header chunk alone take 33.
        Assert.Equal("TooLarge", Assert.IsType<FileStoreError>(Ended(platform.Files.GetBytesAsync(link, 10)).Exception!.InnerException).Kind);
        // The link has the right path shape but another host, and must be turned down as a link,
        // not reported as a failed download.
        Assert.Equal("InvalidLink", Assert.IsType<FileStoreError>(Ended(platform.Files.GetBytesAsync("http://198.51.100.7/files/x.png", 100)).Exception!.InnerException).Kind);
        using (var http = new HttpClient())
        {
            // The same link without the client's token: knowing the address is not enough to read
            // the picture.
            var anonymous = Run(http.GetAsync(link, TestContext.Current.CancellationToken));
            Assert.Equal(System.Net.HttpStatusCode.Forbidden, anonymous.StatusCode);
        }
        var foreign = Ended(platform.Files.PutBytesAsync("ProfilePictures/someone/profile_x.png", Png(2, 2)));
        Assert.Equal("Unauthorized", Assert.IsType<FileStoreError>(foreign.Exception!.InnerException).Kind);
    }

    [Fact]
    public void Push_messages_reach_the_topics_subscribers_and_the_topics_survive_a_reconnect()
    {
        using var platform = Join();
        // Hides the field of the same name; from here on, tokens means the device tokens received
        // and not the directory.
        var tokens = new List<string>();
        var messages = new List<(string Topic, string Text)>();
        platform.Push.TokenReceived += (_, e) => tokens.Add(e.Token);
        platform.Push.MessageReceived += (_, e) => messages.Add((e.Topic, e.Data["text"]));
        Run(platform.Push.SubscribeAsync("All").ContinueWith(t => t.Exception?.InnerException?.Message ?? "ok"));
        Until(() => tokens.Count == 1, "the device token arrives");
        // Publish returns how many devices it reached: one here, and none for the topic nobody
        // joined.
        Assert.Equal(1, rig.Server.Backend.Push.Publish("All", new Dictionary<string, string> { ["text"] = "hello" }));
        Until(() => messages.Count == 1, "the message arrives");
        Assert.Equal(0, rig.Server.Backend.Push.Publish("Other", new Dictionary<string, string> { ["text"] = "no" }));

        platform.Connection.Sever();
        Until(() => platform.Connection.ConnectCount == 2 && tokens.Count == 2, "the new connection registers again");
        // Without this wait the dropped device could still be counted as a subscriber, and the
        // next step might be satisfied by it instead of the new connection.
        Until(() => rig.Server.ConnectionCount == 1, "the server has let go of the dropped connection and its device");
        // Publishes anew on each turn until one device is reached. Turns that reach nobody deliver
        // nothing, so just one "again" arrives and the exact list below holds.
        Until(() => rig.Server.Backend.Push.Publish("All", new Dictionary<string, string> { ["text"] = "again" }) == 1, "the topic is joined again");
        Until(() => messages.Count == 2, "the message after the reconnect arrives");
        Assert.Equal([("All", "hello"), ("All", "again")], messages);
        Assert.True(Ended(platform.Push.SubscribeAsync("bad topic!")).IsFaulted);
    }

    [Fact]
    public void A_social_login_through_the_server_signs_in_to_the_game_and_reads_the_graph()
    {
        // Stands in for the person at the screen and always picks this id, which should then
        // reappear in the access token, the game account and the graph's answer.
        var chooser = new FixedSocialChooser { PersonId = "100002" };
        using var platform = NetworkPlatform.Create(rig.Server.SocketAddress.ToString(), queue, tokens.Path, options: ServerRig.FastReconnect, chooser: chooser, picker: chooser);
        var inited = false;
        platform.Social.Init(() => inited = true);
        Until(() => inited, "the social client starts");
        Assert.False(platform.Social.IsLoggedIn);
        SocialLoginResult? login = null;
        platform.Social.LogInWithReadPermissions(["public_profile", "email"], r => login = r);
        Until(() => login is not null, "the login answers");
        Assert.Equal("100002", login!.AccessToken!.UserId);
        Assert.Equal(1, chooser.SignInsAsked);
        Assert.Empty(chooser.LastPeople);

        // The social login alone does not sign in to the game; its token is traded here for a game
        // account linked to the same person.
        var user = Run(platform.Auth.SignInWithCredentialAsync(new SocialCredential(login.AccessToken.TokenString)));
        Assert.Equal("100002", user.SocialId);
        GraphResult? me = null;
        platform.Social.GraphGet("/me", r => me = r);
        Until(() => me is not null, "the graph answers");
        Assert.Null(me!.Error);
        Assert.Contains("Bruno", me.RawResult, StringComparison.Ordinal);
        GraphResult? picture = null;
        platform.Social.GraphGet("/me/picture?g&width=20&height=20", r => picture = r);
        Until(() => picture is not null, "the picture arrives");
        Assert.NotNull(picture!.Picture);

        platform.Social.LogOut();
        GraphResult? after = null;
        // The callback still comes after a logout, with the refusal in the result's Error.
        platform.Social.GraphGet("/me", r => after = r);
        Until(() => after is not null, "the graph answers");
        Assert.Equal(NetworkSocialClient.NotLoggedInMessage, after!.Error);
    }

    [Fact]
    public void The_backend_app_is_ready_once_connected_and_the_server_clock_follows_the_server()
    {
        using var platform = Join();
        Assert.Equal(DependencyStatus.Available, Run(platform.App.CheckAndFixDependenciesAsync()));
        // The name passed makes no difference here: the platform's one database comes back.
        Assert.Same(platform.Database, platform.App.GetDatabase("anything"));
        // Compared with the rig's clock, not the machine's. Duration drops the sign, so the client
        // may be up to five seconds ahead or behind.
        Assert.True((platform.Clock.GetUtcNow() - rig.Time.GetUtcNow()).Duration() < TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Encodes a single-coloured picture at four bytes a pixel, so 6 by 4 starts from 96 bytes.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        Array.Fill(pixels, (byte)200);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
