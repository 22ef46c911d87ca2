/*
 * Checks the nickname digits, picture queries, in-memory picture cache and last-active record that
 * ProfileService produces. The cache, GameState and AccountPorts are static state, so the
 * constructor and Dispose both reset them around a test, while the captured log shows which cache
 * path ran. The transaction test works on a MutableData held in memory, so it needs no database.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Accounts;

public sealed class ProfileServiceTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly LogScope scope;

    public ProfileServiceTests()
    {
        scope = Log.Use(log);
        GameState.Reset();
        AccountPorts.Reset();
        ProfileService.profilePictureCache.Clear();
    }

    public void Dispose()
    {
        scope.Dispose();
        GameState.Reset();
        AccountPorts.Reset();
        ProfileService.profilePictureCache.Clear();
    }

    /// <summary>
    /// The digits are time % 10^10 printed as a plain number: 1700000000042 leaves 0000000042,
    /// shown as 42, and an exact multiple such as 10,000,000,000 leaves the single digit 0.
    /// </summary>
    [Theory]
    [InlineData(1766448000123L, "6448000123")]
    [InlineData(1700000000042L, "42")]
    [InlineData(1709999999999L, "9999999999")]
    [InlineData(10_000_000_000L, "0")]
    public void Nickname_digits_are_the_server_time_modulo_ten_digits_without_leading_zeros(long time, string digits) =>
        Assert.Equal(digits, ProfileService.NicknameDigits(time));

    /// <summary>
    /// The ?g&amp; prefix appears only when a parameter follows it; with none the query ends at
    /// /picture.
    /// </summary>
    [Theory]
    [InlineData("me", 200, 200, null, false, "/me/picture?g&width=200&height=200")]
    [InlineData("me", 200, 200, null, true, "/me/picture?g&width=200&height=200&redirect=false")]
    [InlineData("me", null, null, null, false, "/me/picture")]
    [InlineData("42", null, null, "large", false, "/42/picture?g&type=large")]
    public void Picture_queries_carry_only_the_given_parameters(string id, int? width, int? height, string? type, bool onlyUrl, string expected) =>
        Assert.Equal(expected, ProfileService.GetPictureQuery(id, width, height, type, onlyUrl));

    [Fact]
    public void The_151st_picture_evicts_one_earlier_picture_and_recaching_replaces_without_eviction()
    {
        var picks = new List<int>();
        // Fixes the eviction choice at index 7 and records the count it was offered, so an empty
        // list proves that no eviction was considered.
        AccountPorts.PickIndex = count =>
        {
            picks.Add(count);
            return 7;
        };
        for (var i = 0; i < 150; i++)
        {
            ProfileService.CacheProfilePicture("link" + i, [(byte)i]);
        }
        Assert.Equal(150, ProfileService.profilePictureCache.Count);
        Assert.Empty(picks);

        // link3 is already cached, so even a full cache needs no room for it: the bytes are
        // swapped and PickIndex is not asked.
        ProfileService.CacheProfilePicture("link3", [99]);
        Assert.Equal(150, ProfileService.profilePictureCache.Count);
        Assert.Equal([99], ProfileService.profilePictureCache["link3"]);
        Assert.Contains(ProfileService.CacheUpdatedLog, log.Infos);
        Assert.Empty(picks);

        ProfileService.CacheProfilePicture("link150", [1]);
        Assert.Equal(150, ProfileService.profilePictureCache.Count);
        Assert.Equal([150], picks);
        Assert.True(ProfileService.profilePictureCache.ContainsKey("link150"));
        // Of link0 to link149 exactly 149 remain, so the entry removed was an earlier one and not
        // the new link150.
        Assert.Equal(149, Enumerable.Range(0, 150).Count(i => ProfileService.profilePictureCache.ContainsKey("link" + i)));
        Assert.Contains(ProfileService.CacheEvictLog, log.Infos);
    }

    [Fact]
    public void A_cached_picture_is_handed_back_before_the_call_returns_without_the_store()
    {
        ProfileService.CacheProfilePicture("https://pictures/1", [1, 2, 3]);
        string? seat = null;
        byte[]? bytes = null;
        // The callback has to run inside this call, because the asserts follow without a wait or a
        // frame.
        ProfileService.DownloadPictureForSeat("https://pictures/1", "s4", (s, b) => (seat, bytes) = (s, b));
        Assert.Equal("s4", seat);
        Assert.Equal([1, 2, 3], bytes);
        Assert.Contains(ProfileService.CacheHitLog, log.Infos);
    }

    [Fact]
    public void The_last_active_pro_moves_the_previous_one_down_and_the_same_pro_writes_nothing()
    {
        GameState.playerID = "pro2";
        GameState.nickname = "vp2";
        GameState.displayName = "Second Pro";
        // The record starts with pro1 as last and no secondLast, so the transaction has to create
        // that child.
        var data = new MutableData("LastActivePlayer", TreeValue.Map(("last", TreeValue.Map(("fuid", TreeValue.Of("pro1")), ("nick", TreeValue.Of("vp1"))))));
        var result = ProfileService.LastActiveTransaction(data);
        Assert.True(result.IsSuccess);
        Assert.Equal("pro2", data.Value!.Child("last")!.Child("fuid")!.Text);
        Assert.Equal("pro1", data.Value.Child("secondLast")!.Child("fuid")!.Text);
        Assert.Null(data.Value.Child("last")!.Child("pic_url"));

        // last is already pro2 here, so the transaction gives up; going on would push pro2 into
        // secondLast and lose pro1.
        Assert.False(ProfileService.LastActiveTransaction(new MutableData("LastActivePlayer", data.Value)).IsSuccess);
    }
}
