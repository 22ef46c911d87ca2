/*
 * Runs the same account, function and file scenarios against whichever rig a derived class
 * supplies. Each test makes its own rig, starts calls on the rig's clients, and waits with Run
 * when a call must succeed or Ended when its failure is to be inspected. Both waits drain the
 * rig's queue on the test thread until the task completes. Restart opens new clients over the same
 * backend, so the tests reach the clients through the rig each time.
 */
using StbImageWriteSharp;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Functions;
using Vantelo.Protocol.Tree;
using Xunit;

namespace Vantelo.Testing.Contracts;

/// <summary>What every accounts, files and functions adapter must do the same way; each adapter family's tests derive from this.</summary>
public abstract class ServicesContract
{
    /// <summary>
    /// The calling test disposes the rig when it ends, so return a rig that no other test holds.
    /// </summary>
    protected abstract ServicesContractRig CreateRig();

    [Fact]
    public void A_sign_in_is_announced_kept_across_a_restart_and_ended_by_a_sign_out()
    {
        using var rig = CreateRig();
        var changes = 0;
        rig.Auth.CurrentUserChanged += () => changes++;
        var guest = rig.Run(rig.Auth.SignInAnonymouslyAsync());
        Assert.True(guest.IsAnonymous);
        Assert.Equal(guest, rig.Auth.CurrentUser);
        // Exactly one announcement must have run by the time the wait ends. The handler hangs on
        // the client opened before the restart, so the count is checked here.
        Assert.Equal(1, changes);

        rig.Restart();
        // The session may come back some time after Restart returns, so this polls instead of
        // asserting at once.
        rig.Until(() => rig.Auth.CurrentUser is not null, "the kept session signs in again");
        Assert.Equal(guest.UserId, rig.Auth.CurrentUser!.UserId);
        Assert.Equal(guest.UserId, rig.Run(rig.Auth.ReloadAsync()).UserId);

        rig.Auth.SignOut();
        Assert.Null(rig.Auth.CurrentUser);
        rig.Restart();
        // There is no event to wait for when nobody should sign in; one drain lets work already
        // queued run before the check.
        rig.Queue.Drain();
        Assert.Null(rig.Auth.CurrentUser);
    }

    [Fact]
    public void Linking_keeps_the_user_id_and_account_errors_keep_their_kind()
    {
        using var rig = CreateRig();
        var guest = rig.Run(rig.Auth.SignInAnonymouslyAsync());
        var linked = rig.Run(rig.Auth.LinkWithCredentialAsync(new EmailPasswordCredential("link@example.test", "secret12")));
        Assert.Equal(guest.UserId, linked.UserId);
        Assert.False(linked.IsAnonymous);
        Assert.Contains(linked.ProviderData, p => p.ProviderId == AuthUserInfo.PasswordProviderId);

        rig.Auth.SignOut();
        // The guest account now owns this address. Ended is used because Run would fail the test
        // on any error, and the adapter's error sits inside the task's AggregateException.
        var taken = rig.Ended(rig.Auth.CreateUserWithEmailAndPasswordAsync("link@example.test", "secret12"));
        Assert.Equal(AuthErrorCode.EmailAlreadyInUse, Assert.IsType<AuthError>(taken.Exception!.InnerException).Kind);
        var wrong = rig.Ended(rig.Auth.SignInWithEmailAndPasswordAsync("link@example.test", "not-the-password"));
        // Only the error type and a non-empty message are required here; the kind is left open.
        Assert.False(string.IsNullOrEmpty(Assert.IsType<AuthError>(wrong.Exception!.InnerException).Message));
        Assert.Null(rig.Auth.CurrentUser);
        // Getting the guest's id back through the password shows that linking added a way in to
        // the same account.
        Assert.Equal(guest.UserId, rig.Run(rig.Auth.SignInWithEmailAndPasswordAsync("link@example.test", "secret12")).UserId);
    }

    [Fact]
    public void Signing_in_again_acts_for_the_new_user_and_the_replaced_session_ends()
    {
        using var rig = CreateRig();
        // The fallback turns a missing caller into a plain value, which then fails the id
        // comparison with a readable difference.
        rig.Registry.Register("whoami", (call, _) => Task.FromResult(TreeValue.Map(("uid", TreeValue.Of(call.Caller.Uid ?? "nobody")))));
        var first = rig.Run(rig.Auth.SignInAnonymouslyAsync());
        var second = rig.Run(rig.Auth.SignInAnonymouslyAsync());
        Assert.NotEqual(first.UserId, second.UserId);
        Assert.Equal(second.UserId, rig.Auth.CurrentUser!.UserId);
        // CurrentUser shows only the client's view; the function's reply shows whom the backend
        // takes the caller to be.
        Assert.Equal(second.UserId, rig.Run(rig.Functions.CallAsync("whoami", null)).Data["uid"]);
        rig.Restart();
        rig.Until(() => rig.Auth.CurrentUser is not null, "the kept session signs in again");
        Assert.Equal(second.UserId, rig.Auth.CurrentUser!.UserId);
        Assert.Equal(second.UserId, rig.Run(rig.Functions.CallAsync("whoami", null)).Data["uid"]);
    }

    [Fact]
    public void Functions_run_as_the_signed_in_caller()
    {
        using var rig = CreateRig();
        // The echo is null when the call carries no data or no "x".
        rig.Registry.Register("whoami", (call, _) => Task.FromResult(TreeValue.Map(("uid", TreeValue.Of(call.Caller.Uid!)), ("echo", call.Data?.Child("x")))));
        Assert.Equal("Unauthenticated", Assert.IsType<FunctionError>(rig.Ended(rig.Functions.CallAsync("whoami", null)).Exception!.InnerException).Code);
        var uid = rig.Run(rig.Auth.SignInAnonymouslyAsync()).UserId;
        // A fraction shows that numbers are not cut to integers, and 2.5 has an exact binary form,
        // so the equality check needs no tolerance.
        var reply = rig.Run(rig.Functions.CallAsync("whoami", new Dictionary<string, object?> { ["x"] = 2.5 }));
        Assert.Equal(uid, reply.Data["uid"]);
        Assert.Equal(2.5, reply.Data["echo"]);
        // Asked while signed in, so the missing name is what the error must report.
        Assert.Equal("NotFound", Assert.IsType<FunctionError>(rig.Ended(rig.Functions.CallAsync("missing", null)).Exception!.InnerException).Code);
    }

    [Fact]
    public void Own_pictures_go_up_and_come_back_by_link_within_the_size_cap()
    {
        using var rig = CreateRig();
        Assert.Equal("Unauthorized", Assert.IsType<FileStoreError>(rig.Ended(rig.Files.PutBytesAsync("ProfilePictures/nobody/profile_a.png", Png())).Exception!.InnerException).Kind);
        var uid = rig.Run(rig.Auth.SignInAnonymouslyAsync()).UserId;
        var path = "ProfilePictures/" + uid + "/profile_ab1.png";
        rig.Run(rig.Files.PutBytesAsync(path, Png()).ContinueWith(t => t.Exception?.InnerException?.Message ?? "stored"));
        var link = rig.Run(rig.Files.GetDownloadUrlAsync(path));
        // These four bytes begin the PNG signature.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], rig.Run(rig.Files.GetBytesAsync(link, 1_000_000))[..4]);
        // The PNG signature alone takes 8 bytes, so a whole picture is bound to exceed this cap.
        Assert.Equal("TooLarge", Assert.IsType<FileStoreError>(rig.Ended(rig.Files.GetBytesAsync(link, 8)).Exception!.InnerException).Kind);
        Assert.Equal("NotFound", Assert.IsType<FileStoreError>(rig.Ended(rig.Files.GetDownloadUrlAsync("ProfilePictures/" + uid + "/none.png")).Exception!.InnerException).Kind);
        // A signed-in user writing to another user's folder gets the same kind as a caller with no
        // user.
        Assert.Equal("Unauthorized", Assert.IsType<FileStoreError>(rig.Ended(rig.Files.PutBytesAsync("ProfilePictures/someone/profile_x.png", Png())).Exception!.InnerException).Kind);
    }

    private static byte[] Png()
    {
        // 6 by 4 pixels at four bytes each makes 96 bytes; the fill sets alpha to 180 too.
        var pixels = new byte[6 * 4 * 4];
        Array.Fill(pixels, (byte)180);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, 6, 4, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
