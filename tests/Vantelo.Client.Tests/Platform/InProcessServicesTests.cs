/*
 * Checks the file, function and push clients against in-process services. Every test takes its
 * clients from one InProcessHarness, which also holds the sign-in, the function registry and the
 * push service they work against. Operations are started on the test's thread and then finished by
 * harness.Run, harness.Fails or harness.RunUntil. Tests that need a user sign in anonymously
 * first, because files and functions are refused or allowed by who is signed in.
 */
using StbImageWriteSharp;
using Vantelo.Backend.Files;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Platform.Push;
using Vantelo.Protocol.Files;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Platform;

public sealed class InProcessServicesTests : IDisposable
{
    private readonly InProcessHarness harness = new();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_signed_in_player_uploads_their_picture_gets_a_link_and_reads_it_back_within_the_cap()
    {
        // The user is never handed to the file client; both clients come from the same harness,
        // which is how the upload is known to be this user's. The id also names the folder that
        // the user may write to.
        var user = harness.Run(harness.NewAuthClient().SignInAnonymouslyAsync());
        var files = harness.NewFileClient();
        var path = "ProfilePictures/" + user.UserId + "/profile_vp42.png";
        var png = Png(8, 8);

        harness.Run(files.PutBytesAsync(path, png));
        var link = harness.Run(files.GetDownloadUrlAsync(path));
        var bytes = harness.Run(files.GetBytesAsync(link, FileStore.PictureReadCap));
        // Every PNG is longer than this cap: its 8-byte signature and 25-byte header chunk already
        // come to 33 bytes, so a limit of 10 must end in TooLarge.
        var capped = harness.Fails<FileStoreError>(files.GetBytesAsync(link, 10));
        // The bytes are the same as in the accepted upload and only the folder differs, so the
        // refusal comes from the path.
        var foreign = harness.Fails<FileStoreError>(files.PutBytesAsync("ProfilePictures/someone-else/profile_x.png", png));

        Assert.NotEmpty(bytes);
        Assert.Equal(nameof(FileStoreErrorKind.TooLarge), capped.Kind);
        Assert.Equal(nameof(FileStoreErrorKind.Unauthorized), foreign.Kind);
    }

    [Fact]
    public void A_function_gets_a_copy_of_the_request_and_its_reply_arrives_as_plain_data()
    {
        harness.Run(harness.NewAuthClient().SignInAnonymouslyAsync());
        TreeValue? received = null;
        // The handler keeps the data it was given, so the test can compare it with the request
        // after the caller has changed its dictionary.
        harness.Functions.Register("searchByNick", (call, _) =>
        {
            received = call.Data;
            return Task.FromResult(TreeValue.Map(
                ("result", TreeValue.Of("success")),
                ("data", TreeValue.Map(("u1", TreeValue.Map(("nick", TreeValue.Of("vp42")), ("pro", TreeValue.True)))))));
        });
        var request = new Dictionary<string, object?> { ["nick"] = "vp42" };
        var functions = harness.NewFunctionsClient();

        var task = functions.CallAsync("searchByNick", request);
        // Changes the caller's dictionary once CallAsync has returned. The function must still
        // hold "vp42", which it would not if it had been given a live view of the request.
        request["nick"] = "changed after the call";
        var reply = harness.Run(task).Data;

        Assert.Equal("vp42", received!.Child("nick")!.Text);
        Assert.Equal("success", reply["result"]);
        // Nested maps arrive as dictionaries too, so the reply is walked level by level: data,
        // then u1, then pro, which is a plain bool.
        var players = Assert.IsAssignableFrom<IDictionary<string, object>>(reply["data"]);
        Assert.Equal(true, ((IDictionary<string, object>)players["u1"])["pro"]);
    }

    /// <summary>
    /// The first row signs in and calls a name that was never registered; the second calls a
    /// registered function without signing in. Codes are compared as names, since nameof gives the
    /// constant that an attribute needs.
    /// </summary>
    [Theory]
    [InlineData("missing", true, nameof(FunctionErrorCode.NotFound))]
    [InlineData("closed", false, nameof(FunctionErrorCode.Unauthenticated))]
    public void Failed_calls_end_as_function_errors(string name, bool signIn, string code)
    {
        if (signIn)
        {
            harness.Run(harness.NewAuthClient().SignInAnonymouslyAsync());
        }
        // Registered for both rows, so the error for "closed" cannot come from an unknown name.
        harness.Functions.Register("closed", (_, _) => Task.FromResult<TreeValue?>(null));

        var error = harness.Fails<FunctionError>(harness.NewFunctionsClient().CallAsync(name, null));

        Assert.Equal(code, error.Code);
    }

    [Fact]
    public void Requests_that_cannot_be_trees_fail_without_reaching_the_function()
    {
        harness.Run(harness.NewAuthClient().SignInAnonymouslyAsync());
        // Stays false only if the request is turned down before the handler runs; the error code
        // alone would not prove that.
        var called = false;
        harness.Functions.Register("f", (_, _) =>
        {
            called = true;
            return Task.FromResult<TreeValue?>(null);
        });

        // The slash makes the key unusable in a tree, because it separates the steps of a path.
        var error = harness.Fails<FunctionError>(harness.NewFunctionsClient().CallAsync("f", new Dictionary<string, object?> { ["bad/key"] = 1 }));

        Assert.Equal(nameof(FunctionErrorCode.InvalidArgument), error.Code);
        Assert.False(called);
    }

    [Fact]
    public void The_push_token_reaches_late_handlers_and_topic_messages_arrive_on_the_main_thread()
    {
        using var push = harness.NewPushClient();
        string? token = null;
        PushMessageEventArgs? message = null;
        var thread = 0;
        // Attached after the client was created, yet the token must still arrive once the queue is
        // drained.
        push.TokenReceived += (_, e) => token = e.Token;
        push.MessageReceived += (_, e) =>
        {
            message = e;
            thread = Environment.CurrentManagedThreadId;
        };

        harness.Run(push.SubscribeAsync("All"));
        harness.RunUntil(() => token is not null);
        // Publishing from a pool thread gives the thread check its meaning: a handler called
        // directly by the publisher would record another thread id. The subscription is finished
        // before this, so the message has a receiver.
        var publisher = Task.Run(() => harness.Push.Publish("All", new Dictionary<string, string> { ["text"] = "hello" }));
        harness.RunUntil(() => message is not null);

        Assert.Equal(["All"], harness.Push.TopicsOf(token!));
        Assert.Equal("hello", message!.Data["text"]);
        Assert.Equal(harness.MainThread, thread);
        Assert.True(publisher.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Fills each of the four channels of each pixel with 180, so 8 by 8 pixels give 256 raw bytes,
    /// and encodes them into a real image in memory.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var pixels = Enumerable.Repeat((byte)180, width * height * 4).ToArray();
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
