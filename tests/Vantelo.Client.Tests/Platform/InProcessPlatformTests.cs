/*
 * Drives the in-process platform end to end over a temporary data directory: accounts, mailed
 * links, social login and stored pictures. Open starts the services on that directory, and
 * Platform wraps them with the shared queue, chooser and identity list. Results come back through
 * the queue, so Run and RunUntil drain it on the test's own thread until the task or callback is
 * done. A restart is played by disposing both objects and opening new ones on the same directory.
 * The clock, queue, chooser and identity list belong to the test and carry over that restart.
 */
using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.Auth;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.InProcess;
using Vantelo.Client.Platform.Social;
using Vantelo.Engine.Threading;
using Vantelo.Testing.Backend;

namespace Vantelo.Client.Tests.Platform;

public sealed class InProcessPlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests never share a directory, while a second
    /// Open within one test finds what the first one stored.
    /// </summary>
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("vantelo-embedded-").FullName;
    private readonly FakeTimeProvider time = new(new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));
    private readonly MainThreadQueue queue = new();
    private readonly FixedSocialChooser chooser = new();
    /// <summary>
    /// Filled through identities.Add, which the platform gets as its identity callback. The last
    /// entry is the latest identity reported.
    /// </summary>
    private readonly List<TreeIdentity> identities = [];

    /// <summary>
    /// Runs after the test method has returned, so the services held by its using declarations are
    /// disposed before their directory goes.
    /// </summary>
    public void Dispose() => Directory.Delete(dataDirectory, recursive: true);

    [Fact]
    public void An_e_mail_player_verifies_through_the_outbox_link_and_is_still_signed_in_after_a_restart()
    {
        string uid;
        using (var services = Open())
        using (var platform = Platform(services))
        {
            uid = Run(platform.Auth.CreateUserWithEmailAndPasswordAsync("ann@example.test", "secret1")).UserId;
            Run(platform.Auth.SendEmailVerificationAsync());
            // Assert.Single also checks that exactly one mail was written; a second file in the
            // outbox would fail here.
            var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(services.OutboxFolder!)));
            // Trim removes a carriage return left by splitting on the line feed, and Single fails
            // unless exactly one line carries the link.
            var link = mail.Split('\n').Select(l => l.Trim()).Single(l => l.Contains("mode=verify-email", StringComparison.Ordinal));

            Run(platform.Auth.ApplyActionCodeAsync(link));
            Assert.True(Run(platform.Auth.ReloadAsync()).IsEmailVerified);
        }

        // The using block above has ended by now, platform first and then services, so nothing
        // from the first run holds the directory when it is opened again.
        using var restarted = Open();
        using var again = Platform(restarted);

        // Nothing drains the queue between building the platform and this check, so the stored
        // session has to be restored by the time the constructor returns.
        Assert.Equal(uid, again.Auth.CurrentUser?.UserId);
        Assert.True(again.Auth.CurrentUser!.IsEmailVerified);
        Assert.Equal(TreeIdentity.User(uid), identities[^1]);
        Assert.DoesNotContain("secret1", File.ReadAllText(Path.Combine(dataDirectory, FileSessionTokenStore.SessionFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_social_login_signs_in_to_an_account_named_after_the_person_whose_picture_can_be_stored()
    {
        using var services = Open();
        using var platform = Platform(services);
        chooser.PersonId = "100005";
        SocialLoginResult? login = null;
        platform.Social.LogInWithReadPermissions(["public_profile", "email"], r => login = r);
        RunUntil(() => login is not null);

        // The token from the social login is exchanged for an account here; the social login by
        // itself does not give the user id needed for the picture path below.
        var user = Run(platform.Auth.SignInWithCredentialAsync(Credential.Social(login!.AccessToken!.TokenString)));
        GraphResult? picture = null;
        platform.Social.GraphGet("/me/picture?g&width=200&height=200", r => picture = r);
        RunUntil(() => picture is not null);
        var path = "ProfilePictures/" + user.UserId + "/profile_vp1.png";
        Run(platform.Files.PutBytesAsync(path, picture!.Picture!));
        var link = Run(platform.Files.GetDownloadUrlAsync(path));

        Assert.Equal("Emi Tanaka", user.DisplayName);
        // After a social sign-in the identity carries the person's social id beside the account
        // id, whereas the e-mail sign-in reports the account id alone.
        Assert.Equal(TreeIdentity.User(user.UserId, "100005"), identities[^1]);
        Assert.NotEmpty(Run(platform.Files.GetBytesAsync(link, 15L * 1024 * 1024)));
    }

    [Fact]
    public void A_person_of_this_machine_logs_in_with_one_click_before_and_after_a_restart_through_a_secret_kept_to_the_owner()
    {
        chooser.PersonId = "100001";
        using (var services = Open())
        using (var platform = Platform(services))
        {
            Assert.Equal("100001", SocialLogIn(platform).AccessToken!.UserId);
            platform.Social.LogOut();
            // Knowing a person's id is not enough: the same id with another secret is refused.
            Assert.Throws<ArgumentException>(() => services.Social.LogIn("100001", "a guess at it", ["public_profile"]));
        }

        using var restarted = Open();
        using var again = Platform(restarted);

        Assert.Equal("100001", SocialLogIn(again).AccessToken!.UserId);
        // The chooser outlives the restart, so zero covers both logins: neither the first nor the
        // second asked for a sign-in.
        Assert.Equal(0, chooser.SignInsAsked);
        Assert.True(File.Exists(Path.Combine(dataDirectory, MachineSocialSecrets.FileName)));
        Assert.Equal([], DataDirectoryModes.Loose(dataDirectory));
    }

    [Fact]
    public void A_password_reset_through_its_link_ends_the_session_and_the_new_password_works()
    {
        using var services = Open();
        using var platform = Platform(services);
        Run(platform.Auth.CreateUserWithEmailAndPasswordAsync("ann@example.test", "secret1"));
        Run(platform.Auth.SendPasswordResetEmailAsync("ann@example.test"));
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(services.OutboxFolder!)));
        var link = mail.Split('\n').Select(l => l.Trim()).Single(l => l.Contains("mode=reset-password", StringComparison.Ordinal));

        Run(platform.Auth.ConfirmPasswordResetAsync(link, "newpass1"));
        // The reset has ended the session, so this reload may fail. The continuation turns any
        // outcome into a completed true, which keeps Run from throwing and lets the test look at
        // CurrentUser instead.
        Run(platform.Auth.ReloadAsync().ContinueWith(_ => true, TaskContinuationOptions.ExecuteSynchronously));

        Assert.Null(platform.Auth.CurrentUser);
        Run(platform.Auth.SignInWithEmailAndPasswordAsync("ann@example.test", "newpass1"));
    }

    private SocialLoginResult SocialLogIn(InProcessPlatform platform)
    {
        SocialLoginResult? login = null;
        platform.Social.LogInWithReadPermissions(["public_profile", "email"], r => login = r);
        RunUntil(() => login is not null);
        Assert.Null(login!.Error);
        return login;
    }

    /// <summary>
    /// Uses the fixture's directory and clock each time, so a later call sees the earlier state.
    /// The fast hashing option keeps password work short in tests.
    /// </summary>
    private InProcessServices Open() =>
        InProcessServices.Open(dataDirectory, time, options: new AuthOptions { PasswordHashing = PasswordHashOptions.Fast });

    private InProcessPlatform Platform(InProcessServices services) =>
        new(services, queue, dataDirectory, chooser, chooser, identities.Add, InProcessExecution.Inline);

    /// <summary>
    /// GetAwaiter().GetResult() rethrows the task's own exception instead of an AggregateException,
    /// so a failed operation shows its real cause.
    /// </summary>
    private T Run<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    private void Run(Task task)
    {
        RunUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Checks before each drain, so finished work costs no frame, and gives up after 100 drains. It
    /// never sleeps, so it suits only work that runs inline or is already queued.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        for (var frame = 0; frame < 100 && !done(); frame++)
        {
            queue.Drain();
        }
        Assert.True(done(), "inline work should finish within a few frames");
    }
}
