/*
 * Joins an account client to a database client and checks which writes the tree's rules then
 * allow. The constructor passes database.SetIdentity to the account client, so signing in or out
 * changes the identity that later writes carry. Writes finishes each attempt and hands back its
 * task, and the tests read success or refusal from that. The harness supplies accounts, social
 * people and the queue, while the tree is a separate in-memory database.
 */
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.InProcess;
using Vantelo.Protocol.Social;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Client.Tests.Platform;

/// <summary>The account client hands its user to the database client, so the tree's rules see who signed in.</summary>
public sealed class SignedInRulesTests : IDisposable
{
    private readonly InProcessHarness harness = new();
    private readonly TreeDbHarness tree = TreeDbHarness.InMemory();
    private readonly InProcessDatabase database;
    private readonly InProcessAuthClient auth;

    public SignedInRulesTests()
    {
        // The database client has to exist first, because its SetIdentity method is passed to the
        // account client on the next line.
        database = new InProcessDatabase(tree.Database, harness.Queue, InProcessExecution.Inline);
        auth = new InProcessAuthClient(harness.Auth, harness.Queue, harness.SessionTokens, database.SetIdentity, InProcessExecution.Inline);
    }

    public void Dispose()
    {
        // The client goes first, then whatever it left on the queue is drained while the tree
        // still exists. The harness owns that queue and so goes last.
        database.Dispose();
        harness.Queue.Drain();
        tree.Dispose();
        harness.Dispose();
    }

    [Fact]
    public void Own_records_are_writable_only_once_signed_in_and_no_longer_after_signing_out()
    {
        Assert.True(Writes("Players/nobody/display", "x").IsFaulted);

        var user = harness.Run(auth.SignInAnonymouslyAsync());
        var own = Writes("Players/" + user.UserId + "/display", "Player42");
        var foreign = Writes("Players/someone-else/display", "x");
        // The same path that was just accepted is tried again after this, so only the sign-out can
        // explain the refusal.
        auth.SignOut();
        var afterSignOut = Writes("Players/" + user.UserId + "/display", "again");

        Assert.True(own.IsCompletedSuccessfully);
        // A faulted task wraps its cause in an AggregateException, so the database error is the
        // inner one.
        Assert.IsType<DatabaseException>(foreign.Exception!.InnerException);
        Assert.True(afterSignOut.IsFaulted);
    }

    [Fact]
    public void A_social_sign_in_may_write_its_own_registration_under_the_inviter_and_no_other()
    {
        var login = harness.Social.LogIn("100003", "chiara's own secret", ["public_profile", "email"]);
        harness.Run(auth.SignInWithCredentialAsync(Credential.Social(login.Token)));

        // Both invitations exist before the writes, so the two registrations differ only in the
        // social id. The signed-in person is 100003, and a missing invitation cannot be what stops
        // 100004.
        tree.Server.Set("PlayersData/inviter-uid/Social/Invited/100003", InvitationRecord.New(InvitationRecord.Invited, "100003", TreeValue.Of(1L)));
        tree.Server.Set("PlayersData/inviter-uid/Social/Invited/100004", InvitationRecord.New(InvitationRecord.Invited, "100004", TreeValue.Of(1L)));

        var own = Writes("PlayersData/inviter-uid/Social/Registered/100003", Registration("100003"));
        var other = Writes("PlayersData/inviter-uid/Social/Registered/100004", Registration("100004"));

        Assert.True(own.IsCompletedSuccessfully, own.Exception?.InnerException?.Message);
        Assert.True(other.IsFaulted);
    }

    private static Dictionary<string, object?> Registration(string fbid) => new()
    {
        [InvitationRecord.FbidKey] = fbid,
        [InvitationRecord.StatusKey] = InvitationRecord.RegisteredStatus,
        [InvitationRecord.RewardKey] = InvitationRecord.RewardCoins,
        [InvitationRecord.TimestampKey] = TreeValue.ServerTime,
    };

    /// <summary>
    /// Waits for completion without rethrowing, so a refused write comes back as a faulted task for
    /// the caller to inspect.
    /// </summary>
    private Task Writes(string path, object value)
    {
        var task = database.GetReference(path).SetValueAsync(value);
        harness.RunUntil(() => task.IsCompleted);
        return task;
    }
}
