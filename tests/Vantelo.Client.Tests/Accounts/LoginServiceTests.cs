/*
 * Exercises the static LoginService, and the FBManager component beside it, directly against
 * in-process backends, without opening the lobby screen. Wired builds a LobbyRig and passes its
 * clients to ClientStart.Wire, so it has to run before the service or AccountPorts is touched. The
 * service answers through callbacks, so the tests capture results in locals and let RunUntil
 * advance the loop until a local changes. Callbacks that must not come are wired to Assert.Fail.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Elements;

namespace Vantelo.Client.Tests.Accounts;

public sealed class LoginServiceTests
{
    [Fact]
    public void A_guest_login_reuses_whoever_is_signed_in_even_a_permanent_account()
    {
        using var rig = Wired();
        // The account is made straight on the auth client, which leaves a permanent user signed in
        // before the guest login is asked for.
        var created = rig.AuthClient.CreateUserWithEmailAndPasswordAsync("kept@vantelo.example", "correct-horse");
        rig.RunUntil(() => created.IsCompleted, 2, "the account");

        string? uid = null;
        // The mark folds two checks into one comparison: an id "abc" with verify set would give
        // "abc!" and miss the plain user id. No frame runs in between, so the answer has to come
        // within the call itself.
        LoginService.AnonymousLogin((id, _, verify) => uid = id + (verify ? "!" : ""), _ => Assert.Fail("no error expected"));
        Assert.Equal(rig.AuthClient.CurrentUser!.UserId, uid);
        Assert.False(LoginService.isLoggedInUserAnonymous());
    }

    [Fact]
    public void A_social_only_account_is_not_resumed_as_an_e_mail_login()
    {
        using var rig = Wired();
        rig.Chooser.PersonId = "100004";
        var social = AccountPorts.Social!;
        // Init and two frames come before FBLogin so that the social client has started when the
        // login is asked for.
        social.Init(null);
        rig.Host.RunFrames(2);
        var loggedIn = false;
        LoginService.FBLogin(() => loggedIn = true, _ => Assert.Fail("no error expected"));
        rig.RunUntil(() => loggedIn, 2, "the social login");
        var signedIn = false;
        // A callback that asked for verification would leave signedIn false, so the wait ends only
        // on a sign-in that needs none.
        LoginService.BackendLoginWithFB((_, _, verify) => signedIn = !verify, Assert.Fail, () => Assert.Fail("not in use"), Assert.Fail);
        rig.RunUntil(() => signedIn, 2, "the backend sign-in");

        var answer = "";
        // Both outcomes write to the same local, so the wait ends either way and the assertion
        // below tells which one came.
        LoginService.CheckEmailPasswordLoggedIn((_, _) => answer = "resumed", () => answer = "not logged in");
        rig.RunUntil(() => answer != "", 2, "the resume check");
        Assert.Equal("not logged in", answer);
        Assert.Contains(LoginService.UserInfoProviderLog + "facebook", rig.Host.Logs.Infos);
    }

    [Fact]
    public void A_social_login_the_player_backs_out_of_reports_an_empty_error()
    {
        using var rig = Wired();
        rig.Chooser.PersonId = null;
        AccountPorts.Social!.Init(null);
        rig.Host.RunFrames(2);
        // Starts as null so that an empty error still counts as an answer and ends the wait.
        string? error = null;
        LoginService.FBLogin(() => Assert.Fail("not logged in"), e => error = e);
        rig.RunUntil(() => error is not null, 2, "the answer");
        Assert.Equal("", error);
        Assert.Contains(LoginService.NotLoggedInLog, rig.Host.Logs.Infos);
    }

    [Fact]
    public void The_social_manager_reports_the_login_state_on_every_showing()
    {
        using var rig = Wired();
        var manager = new Element("Login").AddComponent(new FBManager());
        var notLoggedIn = 0;
        var loggedIn = 0;
        manager.FBNotLoggedIn += () => notLoggedIn++;
        manager.FBAlreadyLoggedIn += () => loggedIn++;
        manager.Init();
        rig.RunUntil(() => notLoggedIn == 1, 2, "the first answer");
        manager.Init();
        // No frame runs after the second Init, so once the first start is done the manager has to
        // answer synchronously.
        Assert.Equal(2, notLoggedIn);
        Assert.Equal(0, loggedIn);
        Assert.Contains(FBManager.InitCallbackLog, rig.Host.Logs.Infos);
    }

    [Fact]
    public void A_verified_user_gets_no_verification_mail_and_no_callback()
    {
        using var rig = Wired();
        var created = rig.AuthClient.CreateUserWithEmailAndPasswordAsync("checked@vantelo.example", "correct-horse");
        rig.RunUntil(() => created.IsCompleted, 2, "the account");
        var sent = 0;
        LoginService.SendVerificationEmail(() => sent++, () => Assert.Fail("sending should work"));
        rig.RunUntil(() => sent == 1, 2, "the first mail");
        var mail = OutboxViewer.Newest(rig.OutboxFolder, "checked@vantelo.example")!;
        Assert.Equal(OutboxViewer.ModeVerify, mail.Mode);
        // Applying the mailed link verifies the address on the backend; CheckEmailVerified below
        // then reports the new state.
        var applied = rig.AuthClient.ApplyActionCodeAsync(mail.Link!);
        rig.RunUntil(() => applied.IsCompleted, 2, "the verification");
        bool? verified = null;
        LoginService.CheckEmailVerified(v => verified = v);
        rig.RunUntil(() => verified is not null, 2, "the reload");
        Assert.True(verified);

        // The folder already holds the first mail, so its file count is the baseline that shows
        // whether a second one was written.
        var files = Directory.GetFiles(rig.OutboxFolder).Length;
        // Success and failure both raise the same counter, so a count still at 1 after three
        // frames proves that neither callback ran.
        LoginService.SendVerificationEmail(() => sent++, () => sent++);
        rig.Host.RunFrames(3);
        Assert.Equal(1, sent);
        Assert.Equal(files, Directory.GetFiles(rig.OutboxFolder).Length);
        Assert.Contains(LoginService.AlreadyVerifiedLog, rig.Host.Logs.Infos);
    }

    [Fact]
    public void Signing_out_clears_every_player_field()
    {
        using var rig = Wired();
        // Each field gets a value other than its cleared one, otherwise the assertions would pass
        // without SignOut doing anything.
        GameState.playerID = "u1";
        GameState.nickname = "vp1";
        GameState.displayName = "Somebody";
        GameState.pic_url = "link";
        GameState.Balance = 1234;
        GameState.playerIsPro = true;
        GameState.becomeProCount = 7;
        GameState.NLHCount = 9;
        LoginService.SignOut();
        // The id is cleared to null, while the three text fields become empty strings.
        Assert.Null(GameState.playerID);
        Assert.Equal(("", "", ""), (GameState.nickname, GameState.displayName, GameState.pic_url));
        Assert.Equal(0, GameState.Balance);
        Assert.False(GameState.playerIsPro);
        Assert.Equal((0L, 0L), (GameState.becomeProCount, GameState.NLHCount));
    }

    /// <summary>
    /// Connects the client to the rig's database, auth, social and file clients without launching
    /// the lobby. The rig is built first because the ports are made from its parts, and the caller
    /// owns it and disposes it. The identity goes in as a delegate, so the file store can read
    /// whoever is signed in later rather than at wiring time.
    /// </summary>
    private static LobbyRig Wired()
    {
        var rig = new LobbyRig();
        Vantelo.Client.Startup.ClientStart.Wire(new Vantelo.Client.Startup.ClientPorts(
            new Vantelo.Client.InProcess.InProcessBackendApp(rig.Database, rig.Host.Loop.MainThread),
            rig.AuthClient,
            rig.SocialClient,
            new Vantelo.Client.InProcess.InProcessFileStoreClient(rig.Files, () => rig.AuthClient.Identity, rig.Host.Loop.MainThread, Vantelo.Client.InProcess.InProcessExecution.Inline)));
        return rig;
    }
}
