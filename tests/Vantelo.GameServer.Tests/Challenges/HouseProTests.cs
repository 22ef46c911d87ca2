/*
 * Checks how the house pros are set up in a game server's data when the harness starts, and that a
 * restart repeats none of it. The first test publishes the pictures, reads the profiles, pictures
 * and seeded hands back, then restarts on the same data and publishes again. The second starts the
 * harness on a database that already names a last active pro, so the start must leave that entry
 * alone.
 */
using Vantelo.Backend.Files;
using Vantelo.GameServer.Challenges;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.GameServer.Tests.Challenges;

public sealed class HouseProTests
{
    [Fact]
    public async Task A_new_store_has_house_pros_in_the_pro_list_and_last_active_with_pictures_and_practice_hands_seeded_once()
    {
        using var harness = new ServerHarness();
        using var folder = new TempDirectory("vantelo-files");
        var files = new FileStore(folder.Path);
        await HouseProPictures.PublishAsync(new TreeDbGameTree(harness.Admin), files);

        var player = harness.Db.User("ann");
        var pros = player.Query(ChallengePaths.Players, TreeQuery.ByChild("pro").EqualTo(TreeValue.True));
        // Both sides are sorted because the query's order doesn't matter; equal lists also prove
        // that no uid outside HousePros.All carries the pro flag.
        Assert.Equal(HousePros.All.Select(p => p.Uid).Order(), pros.Select(p => p.Key).Order());
        foreach (var pro in HousePros.All)
        {
            var profile = pros.Single(p => p.Key == pro.Uid).Value;
            Assert.Equal((pro.Nick, pro.Display), (profile.Child("nick")!.Text, profile.Child("display")!.Text));
            var picture = files.GetBytes(profile.Child("pic_url")!.Text, FileStore.PictureReadCap);
            Assert.Equal(0x89, picture[0]);
            var hands = harness.Get(ChallengePaths.PlayerProHands(pro.Uid))!.Children;
            // One pro's hands span the table sizes, so the expected count is the sum of the
            // per-size numbers in FewHouseHands.
            Assert.Equal(ServerHarness.FewHouseHands.Values.Sum(), hands.Count);
            Assert.All(hands.Values, h => Assert.Equal(ProHandIndexEntry.BecomePro, h.Child("gametype")!.Text));
            Assert.Equal(hands.Count, harness.Get(ChallengePaths.BecomeProCountOf(pro.Uid))!.Long);
        }

        var last = player.Get(ChallengePaths.LastActivePlayer)!;
        Assert.Equal(HousePros.All[0].Uid, last.Child("last")!.Child("fuid")!.Text);
        Assert.Equal(HousePros.All[1].Uid, last.Child("secondLast")!.Child("fuid")!.Text);
        Assert.NotNull(last.Child("last")!.Child("pic_url"));

        // A restart seeds nothing again and keeps the pictures.
        var pool = harness.Server.ProHands.PoolOf(6).Select(h => h.HandId).Order().ToList();
        var link = harness.Get($"Players/{HousePros.All[0].Uid}/pic_url");
        harness.Restart();
        // Publishing runs again after the restart, as it did after the first start, so an
        // unchanged link shows that a second publication keeps what the first one stored.
        await HouseProPictures.PublishAsync(new TreeDbGameTree(harness.Admin), files);
        Assert.Equal(pool, harness.Server.ProHands.PoolOf(6).Select(h => h.HandId).Order());
        Assert.Equal(link, harness.Get($"Players/{HousePros.All[0].Uid}/pic_url"));
        Assert.Equal(HousePros.All.Count * 24, pool.Count);
    }

    [Fact]
    public void A_last_active_pro_who_signed_in_is_kept_when_the_house_pros_arrive()
    {
        using var db = TreeDbHarness.InMemory();
        db.Server.Set(ChallengePaths.LastActivePlayer, TreeValue.Map(("last", TreeValue.Map(("fuid", TreeValue.Of("u9")), ("nick", TreeValue.Of("VP9")), ("display", TreeValue.Of("Nine"))))));
        using var harness = new ServerHarness(database: db);
        Assert.Equal("u9", harness.Get($"{ChallengePaths.LastActivePlayer}/last/fuid")!.Text);
    }
}
