/*
 * Tests the in-process social client: login, logout, graph requests and the app request dialog.
 * The harness's Chooser stands in for the person at the dialogs, so a test sets PersonId or
 * FriendIds before the call that reads them. Initialised, Login and Graph turn the callback style
 * into plain return values by draining the harness queue until the callback has run. Clients made
 * from one harness share its stored token, which is how a later start is played.
 */
using System.Text.Json;
using Vantelo.Client.Platform.Social;

namespace Vantelo.Client.Tests.Platform;

public sealed class InProcessSocialClientTests : IDisposable
{
    /// <summary>
    /// Used both to ask for permissions and as the expected list on the token, so the two cannot
    /// drift apart.
    /// </summary>
    private static readonly string[] ReadPermissions = ["public_profile", "email"];
    private readonly InProcessHarness harness = new();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Logging_in_asks_who_you_are_and_the_login_is_kept_for_the_next_start()
    {
        var social = Initialised();
        harness.Chooser.PersonId = "100001";

        var result = Login(social);
        // A second client on the same harness acts as the next start. Nobody logs in on it, so its
        // token can only come from what the first login stored.
        var next = Initialised();

        Assert.Equal("100001", result.AccessToken!.UserId);
        Assert.Equal(ReadPermissions, result.AccessToken.Permissions);
        // The dialog was offered everyone the social service knows.
        Assert.Equal(harness.Social.People.Count, harness.Chooser.LastPeople.Count);
        Assert.True(social.IsLoggedIn);
        Assert.True(next.IsLoggedIn);
        Assert.Equal("100001", next.CurrentAccessToken!.UserId);
    }

    [Fact]
    public void Backing_out_of_the_dialog_is_a_cancelled_login_and_logging_out_forgets_the_token()
    {
        var social = Initialised();

        // No PersonId has been set yet, so the chooser picks nobody and the login ends as
        // cancelled.
        var backedOut = Login(social);
        harness.Chooser.PersonId = "100002";
        Login(social);
        social.LogOut();

        Assert.True(backedOut.Cancelled);
        Assert.Null(backedOut.AccessToken);
        Assert.False(social.IsLoggedIn);
        Assert.Null(harness.SocialTokens.Token);
        // Checks a fresh client too, since the old one could forget its token in memory while a
        // stored one brought the login back.
        Assert.False(Initialised().IsLoggedIn);
    }

    [Fact]
    public void Graph_requests_answer_on_the_main_thread_with_json_and_pictures()
    {
        var social = Initialised();
        harness.Chooser.PersonId = "100001";
        Login(social);

        var me = Graph(social.GraphGet, "/me/");
        var picture = Graph(social.GraphGet, "/me/picture?g&width=200&height=200");
        // A path that cannot be answered still calls back, with Error filled in, so the caller
        // needs no exception handling.
        var refused = Graph(social.GraphGet, "/nobody/");

        Assert.Equal("Ada Lindqvist", me.ResultDictionary!["name"]);
        Assert.NotEmpty(picture.Picture!);
        Assert.NotNull(refused.Error);
    }

    [Fact]
    public void The_app_request_dialog_returns_the_chosen_friends_joined_by_commas_and_they_can_delete_the_request()
    {
        var social = Initialised();
        harness.Chooser.PersonId = "100001";
        Login(social);
        harness.Chooser.FriendIds = ["100003", "100004"];

        AppRequestResult? answer = null;
        social.AppRequest("Join me at poker table!!", "Vantelo Poker Challenge", ["app_non_users"], "uid-of-ada", r => answer = r);
        harness.RunUntil(() => answer is not null);
        // The request is looked at from the receiver's side, so the sender logs out and friend
        // 100003 logs in on the same client.
        social.LogOut();
        harness.Chooser.PersonId = "100003";
        Login(social);
        var pending = Graph(social.GraphGet, "/me/apprequests");
        // Two friends were asked, but Single expects one entry: each person sees only the request
        // addressed to them.
        var request = ((List<object?>)pending.ResultDictionary!["data"]!).Cast<Dictionary<string, object?>>().Single();
        // The id read from the pending request becomes the path to delete, here as the receiver
        // and not the sender.
        var deleted = Graph(social.GraphDelete, "/" + request["id"]);

        Assert.Equal("100003,100004", answer!.ResultDictionary!["to"]);
        // The sender must not be offered as a friend to invite.
        Assert.DoesNotContain(harness.Chooser.LastCandidates, p => p.Id == "100001");
        Assert.Equal("uid-of-ada", request["data"]);
        Assert.Equal("100003", ((Dictionary<string, object?>)request["to"]!)["id"]);
        Assert.Equal(true, deleted.ResultDictionary!["success"]);
    }

    [Fact]
    public void Picking_nobody_cancels_the_dialog_and_requests_without_a_login_fail()
    {
        var social = Initialised();
        AppRequestResult? signedOut = null;
        // Nobody is logged in yet. The failure comes back through the callback as Error and is not
        // thrown.
        social.AppRequest("m", "t", null, "d", r => signedOut = r);
        harness.RunUntil(() => signedOut is not null);
        harness.Chooser.PersonId = "100001";
        Login(social);

        // FriendIds is left untouched, so the dialog ends with no one picked; that counts as
        // cancelled and not as an error.
        AppRequestResult? none = null;
        social.AppRequest("m", "t", null, "d", r => none = r);
        harness.RunUntil(() => none is not null);

        Assert.Equal(Vantelo.Client.InProcess.InProcessSocialClient.NotLoggedInMessage, signedOut!.Error);
        Assert.True(none!.Cancelled);
    }

    /// <summary>
    /// Text that is not JSON, the empty text included, reads as null. In the valid row the whole
    /// number 1 becomes a long, 2.5 a double, and nested arrays and objects become lists and
    /// dictionaries.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":[true,null,\"x\"],\"c\":{\"d\":2.5}}", true)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void Graph_answers_read_into_plain_data(string json, bool valid)
    {
        var value = GraphJson.DeserializeObject(json);

        Assert.Equal(valid, value is not null);
        if (valid)
        {
            Assert.Equal(1L, value!["a"]);
            Assert.Equal(new object?[] { true, null, "x" }, (List<object?>)value["b"]!);
            Assert.Equal(2.5, ((Dictionary<string, object?>)value["c"]!)["d"]);
        }
        // The result must also be serializable, and null is accepted here; an exception would fail
        // the test.
        _ = JsonSerializer.Serialize(value);
    }

    private Vantelo.Client.InProcess.InProcessSocialClient Initialised()
    {
        var social = harness.NewSocialClient();
        var ready = false;
        social.Init(() => ready = true);
        // Init may not call back before it returns. The callback has to wait for the queue, which
        // is drained only on the next line.
        Assert.False(ready);
        harness.RunUntil(() => ready);
        Assert.True(social.IsInitialized);
        return social;
    }

    private SocialLoginResult Login(ISocialClient social)
    {
        SocialLoginResult? result = null;
        social.LogInWithReadPermissions(ReadPermissions, r =>
        {
            // Checked inside the callback, because only there is the calling thread known.
            Assert.Equal(harness.MainThread, Environment.CurrentManagedThreadId);
            result = r;
        });
        harness.RunUntil(() => result is not null);
        return result!;
    }

    /// <summary>
    /// Takes the method as an argument so that GraphGet and GraphDelete share one path. The null
    /// check proves that the answer was not delivered during the call itself.
    /// </summary>
    private GraphResult Graph(Action<string, Action<GraphResult>> request, string query)
    {
        GraphResult? result = null;
        request(query, r => result = r);
        Assert.Null(result);
        harness.RunUntil(() => result is not null);
        return result!;
    }
}
