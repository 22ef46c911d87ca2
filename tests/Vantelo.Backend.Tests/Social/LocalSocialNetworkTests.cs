/*
 * Exercises the local social network: logins guarded by a secret per person, queries for profiles
 * and pictures, app requests between friends, and the state file that carries all this over a
 * restart. A login yields a token, and the queries and requests that follow are made with it. Time
 * comes from a fake clock that moves only when a test advances it. Restart tests open a second
 * network over the same state file in the test's own temporary directory.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using StbImageSharp;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Social;

namespace Vantelo.Backend.Tests.Social;

public sealed class LocalSocialNetworkTests : IDisposable
{
    private const string Ada = "100001";
    private const string Bruno = "100002";
    private const string Chiara = "100003";
    private const string Dmitri = "100004";
    /// <summary>
    /// Felix is on the network but not among Ada's friends, which makes him the outsider in the
    /// tests on requests and friendship.
    /// </summary>
    private const string Felix = "100006";
    private static readonly string[] ReadPermissions = ["public_profile", "email"];

    /// <summary>
    /// The clock stands still at a fixed moment, so a token cannot expire in the middle of a test
    /// by accident.
    /// </summary>
    private readonly FakeTimeProvider time = new(new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));
    private readonly string directory = Directory.CreateTempSubdirectory("vantelo-social-").FullName;
    private readonly LocalSocialNetwork social;

    public LocalSocialNetworkTests()
    {
        social = new LocalSocialNetwork(time, StateFile, PasswordHashOptions.Fast);
    }

    /// <summary>
    /// Computed from the directory on each use, so the constructor and the restart tests open the
    /// same path.
    /// </summary>
    private string StateFile => Path.Combine(directory, LocalSocialNetwork.FileName);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_login_reads_the_own_profile_with_email_and_other_people_by_id()
    {
        var login = LogIn(social, Ada, ReadPermissions);

        var me = Json(social.Get(login.Token, "/me/"));
        var friend = Json(social.Get(login.Token, "/" + Bruno + "/"));

        Assert.Equal(Ada, login.UserId);
        Assert.Equal(ReadPermissions, login.Permissions);
        Assert.Equal("Ada Lindqvist", me.GetProperty("name").GetString());
        Assert.Equal("ada.lindqvist@friends.example", me.GetProperty("email").GetString());
        Assert.Equal("Bruno Okafor", friend.GetProperty("name").GetString());
        // Ada's token carries the email permission, but it covers her own address only; a friend's
        // profile leaves the property out altogether.
        Assert.False(friend.TryGetProperty("email", out _));
        Assert.Equal(new Vantelo.Backend.Auth.SocialIdentity(Ada, "Ada Lindqvist", "ada.lindqvist@friends.example"), social.Verify(login.Token));
    }

    [Fact]
    public void Without_the_email_permission_the_address_stays_hidden()
    {
        var login = LogIn(social, Ada, ["public_profile"]);

        // The login itself still verifies; just the address is missing, both in the verified
        // identity and in the profile.
        Assert.Null(social.Verify(login.Token)!.Email);
        Assert.False(Json(social.Get(login.Token, "/me")).TryGetProperty("email", out _));
    }

    /// <summary>
    /// A null token stands for the valid one from the login, so the first row tests the token and
    /// the others test the query: an unknown person, an unknown path under a person, and no person
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("forged", "/me/")]
    [InlineData(null, "/999999/")]
    [InlineData(null, "/me/feed")]
    [InlineData(null, "/")]
    public void Unknown_tokens_people_and_paths_are_errors(string? token, string query)
    {
        var login = LogIn(social, Ada, ReadPermissions);

        var answer = social.Get(token ?? login.Token, query);

        Assert.False(string.IsNullOrEmpty(answer.Error));
        Assert.Null(answer.Picture);
    }

    [Fact]
    public void Logins_expire_and_end_at_logout()
    {
        var first = LogIn(social, Ada, ReadPermissions);
        var second = LogIn(social, Ada, ReadPermissions);

        social.LogOut(first.Token);
        // Advancing by exactly the lifetime is enough to end the second login, which was never
        // logged out: a token is no longer valid at the instant its lifetime is reached.
        time.Advance(LocalSocialNetwork.TokenLifetime);

        Assert.Null(social.Resume(first.Token));
        Assert.Null(social.Resume(second.Token));
        Assert.Null(social.Verify(second.Token));
    }

    [Fact]
    public void Pictures_are_painted_at_the_asked_size_the_same_way_every_time_and_differ_between_people()
    {
        var login = LogIn(social, Ada, ReadPermissions);

        var mine = social.Get(login.Token, "/me/picture?g&width=200&height=200").Picture!;
        // Asks by id for what "/me" returned; the two results must match byte for byte, so
        // painting depends on the person and the size, not on how the person was addressed.
        var again = social.Get(login.Token, "/" + Ada + "/picture?g&width=200&height=200").Picture!;
        var friend = social.Get(login.Token, "/" + Bruno + "/picture?g&width=183&height=183").Picture!;
        // With redirect=false the answer is JSON describing the picture instead of the image
        // bytes.
        var link = Json(social.Get(login.Token, "/me/picture?g&width=200&height=200&redirect=false"));

        var image = ImageResult.FromMemory(mine, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((200, 200), (image.Width, image.Height));
        Assert.Equal(mine, again);
        Assert.Equal(183, ImageResult.FromMemory(friend, ColorComponents.RedGreenBlueAlpha).Width);
        // Bruno's picture is fetched again at 200 by 200, so the difference in pixel data comes
        // from the person and not from the size.
        Assert.NotEqual(image.Data, ImageResult.FromMemory(social.Get(login.Token, "/" + Bruno + "/picture?width=200&height=200").Picture!, ColorComponents.RedGreenBlueAlpha).Data);
        Assert.Equal(200, link.GetProperty("data").GetProperty("width").GetInt32());
        Assert.Equal(LocalSocialNetwork.DefaultPictureSide, ImageResult.FromMemory(social.Get(login.Token, "/me/picture").Picture!, ColorComponents.RedGreenBlueAlpha).Width);
    }

    [Fact]
    public void App_requests_go_to_friends_who_do_not_use_the_app_and_wait_until_the_recipient_deletes_them()
    {
        // Bruno's login makes him an app user, which takes him off Ada's list of candidates.
        LogIn(social, Bruno, ReadPermissions);
        var ada = LogIn(social, Ada, ReadPermissions);

        // The Select is lazy and is read only by the asserts below, after Chiara has logged in and
        // become an app user. Finding her there relies on the candidate list being fixed at the
        // call.
        var candidates = social.AppRequestCandidates(ada.Token, [LocalSocialNetwork.AppNonUsersFilter]).Select(p => p.Id);
        var sent = Json(social.SendAppRequest(ada.Token, "Join me at poker table!!", "Vantelo Poker Challenge",
            [LocalSocialNetwork.AppNonUsersFilter], "uid-of-ada", [Chiara, Dmitri]));
        // Chiara becomes an app user by logging in, yet the request sent to her earlier stays
        // pending.
        var chiara = LogIn(social, Chiara, ReadPermissions);
        var pending = Json(social.Get(chiara.Token, "/me/apprequests")).GetProperty("data");

        Assert.DoesNotContain(Bruno, candidates);
        Assert.Contains(Chiara, candidates);
        Assert.Equal(Chiara + "," + Dmitri, sent.GetProperty("to").GetString());
        // The request went to two people, but Chiara sees just the one addressed to her.
        var request = Assert.Single(pending.EnumerateArray());
        Assert.Equal("uid-of-ada", request.GetProperty("data").GetString());
        Assert.Equal(Ada, request.GetProperty("from").GetProperty("id").GetString());
        Assert.Equal(Chiara, request.GetProperty("to").GetProperty("id").GetString());

        var id = request.GetProperty("id").GetString()!;
        // Only the recipient can delete a request. Felix's failed attempt must leave it in place,
        // or Chiara's deletion on the next line would fail; a second deletion by her is an error
        // because it is gone.
        Assert.NotNull(social.Delete(LogIn(social, Felix, ReadPermissions).Token, "/" + id).Error);
        Assert.True(Json(social.Delete(chiara.Token, "/" + id)).GetProperty("success").GetBoolean());
        Assert.Empty(Json(social.Get(chiara.Token, "/me/apprequests")).GetProperty("data").EnumerateArray());
        Assert.NotNull(social.Delete(chiara.Token, "/" + id).Error);
    }

    [Fact]
    public void App_requests_to_people_who_are_not_candidates_or_to_nobody_are_refused()
    {
        // Needed for the second refusal below: Bruno is Ada's friend, and only his use of the app
        // rules him out.
        LogIn(social, Bruno, ReadPermissions);
        var ada = LogIn(social, Ada, ReadPermissions);
        string[] filter = [LocalSocialNetwork.AppNonUsersFilter];

        // The three calls differ in recipient alone: Felix is no friend, Bruno uses the app
        // already, and the last list is empty.
        Assert.NotNull(social.SendAppRequest(ada.Token, "m", "t", filter, "d", [Felix]).Error);
        Assert.NotNull(social.SendAppRequest(ada.Token, "m", "t", filter, "d", [Bruno]).Error);
        Assert.NotNull(social.SendAppRequest(ada.Token, "m", "t", filter, "d", []).Error);
    }

    [Fact]
    public void Logins_and_requests_survive_a_restart_and_tokens_are_not_written_down()
    {
        var ada = LogIn(social, Ada, ReadPermissions);
        social.SendAppRequest(ada.Token, "m", "t", null, "d", [Chiara]);

        // The first network is still alive and has not been closed, so the state must be on disk
        // as soon as the calls return.
        var reopened = new LocalSocialNetwork(time, StateFile, PasswordHashOptions.Fast);

        Assert.Equal(Ada, reopened.Resume(ada.Token)!.UserId);
        Assert.True(reopened.IsAppUser(Ada));
        // The token works after the restart although its text is not in the file, so the file must
        // hold something that recognises a token without containing it.
        Assert.DoesNotContain(ada.Token, File.ReadAllText(StateFile), StringComparison.Ordinal);
        var chiara = LogIn(reopened, Chiara, ReadPermissions);
        Assert.Single(Json(reopened.Get(chiara.Token, "/me/apprequests")).GetProperty("data").EnumerateArray());
    }

    [Fact]
    public void A_damaged_state_file_is_set_aside_and_the_network_starts_from_its_seed()
    {
        // Overwrites the state with text that is not valid JSON before a new network reads it.
        File.WriteAllText(StateFile, "{ not json");

        var reopened = new LocalSocialNetwork(time, StateFile, PasswordHashOptions.Fast);

        Assert.Equal(SocialSeed.People.Count, reopened.People.Count);
        // The unreadable file is kept under a new name, so its content remains available for
        // inspection.
        Assert.True(File.Exists(StateFile + ".damaged"));
    }

    [Fact]
    public void The_first_login_sets_the_persons_secret_and_every_later_one_must_bring_it()
    {
        var first = social.LogIn(Ada, "ada's own secret", ReadPermissions);

        var again = social.LogIn(Ada, "ada's own secret", ReadPermissions);
        var wrong = Assert.Throws<ArgumentException>(() => social.LogIn(Ada, "somebody's guess", ReadPermissions));
        var nobody = Assert.Throws<ArgumentException>(() => social.LogIn("999999", "somebody's guess", ReadPermissions));

        Assert.Equal(Ada, first.UserId);
        Assert.Equal(Ada, again.UserId);
        // Each login issues a token of its own, even for the same person with the same secret.
        Assert.NotEqual(first.Token, again.Token);
        Assert.True(social.HasSecret(Ada));
        // An unknown id and a wrong secret read the same, so a login tells nobody who is on the network.
        Assert.Equal(SocialMessages.WrongSecret, wrong.Message);
        Assert.Equal(wrong.Message, nobody.Message);
    }

    /// <summary>
    /// The rows cover a person without a secret, one who has set hers, and an id nobody has. Length
    /// is judged before the id or the stored secret, so the message reveals nothing about either.
    /// </summary>
    [Theory]
    [InlineData(Bruno, "")]
    [InlineData(Bruno, "short")]
    [InlineData(Ada, "short")]
    [InlineData("999999", "short")]
    public void A_short_secret_is_refused_alike_for_any_id_and_sets_nothing(string id, string secret)
    {
        social.LogIn(Ada, "ada's own secret", ReadPermissions);

        var refused = Assert.Throws<ArgumentException>(() => social.LogIn(id, secret, ReadPermissions));

        Assert.Equal(SocialMessages.SecretTooShort, refused.Message);
        // Holds in all rows; for Bruno's own it shows that a refused login did not store the short
        // secret, so his next login can still set one.
        Assert.False(social.HasSecret(Bruno));
        Assert.Equal(Bruno, social.LogIn(Bruno, "long enough now", ReadPermissions).UserId);
    }

    [Fact]
    public void A_secret_survives_a_restart_and_only_its_hash_is_written_down()
    {
        social.LogIn(Chiara, "chiara's own secret", ReadPermissions);

        var reopened = new LocalSocialNetwork(time, StateFile, PasswordHashOptions.Fast);

        // This is the first login on the reopened network. Had the secret not been loaded, the
        // different one would have been accepted as Chiara's new secret.
        Assert.Throws<ArgumentException>(() => reopened.LogIn(Chiara, "a different one", ReadPermissions));
        Assert.Equal(Chiara, reopened.LogIn(Chiara, "chiara's own secret", ReadPermissions).UserId);
        Assert.DoesNotContain("chiara's own secret", File.ReadAllText(StateFile), StringComparison.Ordinal);
    }

    [Fact]
    public void Friends_are_mutual()
    {
        // Friendship is looked up from both sides, as a link entered for one person only would
        // pass a single check.
        Assert.Contains(social.FriendsOf(Ada), p => p.Id == Bruno);
        Assert.Contains(social.FriendsOf(Bruno), p => p.Id == Ada);
        Assert.DoesNotContain(social.FriendsOf(Ada), p => p.Id == Felix);
    }

    /// <summary>Logs in with the person's own secret, which the first login sets.</summary>
    private static SocialAccessToken LogIn(LocalSocialNetwork network, string id, IEnumerable<string> permissions) =>
        network.LogIn(id, "the secret of " + id, permissions);

    /// <summary>
    /// Fails the test at once if the answer carries an error, so callers expecting one read Error
    /// themselves. Clone detaches the element from its document, which lets it be used after this
    /// method returns.
    /// </summary>
    private static JsonElement Json(GraphResponse answer)
    {
        Assert.Null(answer.Error);
        return JsonDocument.Parse(answer.RawResult).RootElement.Clone();
    }
}
