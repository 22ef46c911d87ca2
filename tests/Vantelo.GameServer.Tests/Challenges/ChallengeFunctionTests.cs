/*
 * Tests the two functions a client calls about challenges: creating one and searching for an
 * opponent by nickname. Each test starts its own server harness, writes player profiles straight
 * into the tree as admin, calls the function and then inspects the reply and the tree. Reads
 * through a user's view check what that player may see, as opposed to what is stored. Opponents
 * are either people marked as pros or house pros, whose hands come from a pool played beforehand.
 */
using Vantelo.Backend.Functions;
using Vantelo.GameServer.Challenges;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Challenges.ChallengeFunctionKeys;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.GameServer.Tests.Challenges;

public sealed class ChallengeFunctionTests
{
    /// <summary>
    /// The first house pro serves as opponent wherever a test needs one whose hands are already
    /// played.
    /// </summary>
    private static readonly string House = HousePros.All[0].Uid;

    /// <summary>
    /// Builds a valid request by default, six seats and twenty hands, so a test names just what it
    /// varies. The play tests use it too.
    /// </summary>
    internal static TreeValue Request(string uid, string ouid, long size = 6, long hands = 20) => TreeValue.Map(
        (F.Uid, TreeValue.Of(uid)), (F.OpponentUid, TreeValue.Of(ouid)), (F.TableSize, TreeValue.Of(size)), (F.NumHands, TreeValue.Of(hands)))!;

    /// <summary>
    /// Writes the profile that creation looks up. The nickname is made from the uid and its length,
    /// so "ann" becomes "VP3ann"; someone who is not a pro gets no pro value instead of false.
    /// </summary>
    internal static void Person(ServerHarness harness, string uid, bool pro = false) =>
        harness.Admin.Set($"Players/{uid}", TreeValue.Map(("nick", TreeValue.Of("VP" + uid.Length + uid)), ("display", TreeValue.Of("Player " + uid)), ("pro", pro ? TreeValue.True : null)));

    /// <summary>
    /// Each request is a compact list of key=value pairs that the test turns into function data.
    /// Leaving out uid or ouid sends no such field, while leaving out t_size or num_hands sends the
    /// valid 6 or 20. A dash sends a value of the wrong type. Some rows break two rules and so fix
    /// the order of the checks: a player who is no pro and challenges himself is told about the
    /// latter.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // caller, request, message
        { "guest1", "uid=guest1,ouid=pro1", ChallengeFunctions.GuestMessage },
        { "ann", "uid=bob,ouid=pro1", ChallengeFunctions.ForeignUidMessage },
        { "ann", "ouid=pro1", ChallengeFunctions.ForeignUidMessage },
        { "ann", "uid=ann,ouid=ann", ChallengeFunctions.SelfMessage },
        // A uid that is a key of the challenge's config would overwrite it.
        { "p1", "uid=p1,ouid=pro1", ChallengeFunctions.ForeignUidMessage },
        { "ann", "uid=ann,ouid=stakes", ChallengeFunctions.NoOpponentMessage },
        { "pro1", "uid=pro1,ouid=pro1", ChallengeFunctions.SelfMessage },
        { "ann", "uid=ann,ouid=nobody", ChallengeFunctions.NoOpponentMessage },
        { "ann", "uid=ann", ChallengeFunctions.NoOpponentMessage },
        { "ann", "uid=ann,ouid=a/b", ChallengeFunctions.NoOpponentMessage },
        { "ann", "uid=ann,ouid=bob", ChallengeFunctions.NotProMessage },
        { "ann", "uid=ann,ouid=pro1,t_size=9", ChallengeFunctions.TableSizeMessage },
        { "ann", "uid=ann,ouid=pro1,t_size=-", ChallengeFunctions.TableSizeMessage },
        { "ann", "uid=ann,ouid=pro1,num_hands=30", ChallengeFunctions.NumHandsMessage },
        { "ann", "uid=ann,ouid=pro1,num_hands=-", ChallengeFunctions.NumHandsMessage },
        { "ann", "uid=ann,ouid=pro1,num_hands=0", ChallengeFunctions.NumHandsMessage },
    };

    /// <summary>
    /// Runs each row against a fresh server and checks the exact message, so a request refused for
    /// the wrong reason fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_request_the_creation_screen_would_never_send_is_refused_with_a_clear_message_and_writes_nothing(string caller, string request, string message)
    {
        using var harness = new ServerHarness();
        // The guest has a profile like the others, so his refusal cannot come from a missing one.
        foreach (var person in new[] { "ann", "bob", "guest1" })
        {
            Person(harness, person);
        }

        Person(harness, "pro1", pro: true);
        // For example "uid=ann,ouid=bob" becomes a dictionary with uid as ann and ouid as bob.
        var fields = request.Split(',').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // The dash cases send the text "6" for the table size and the fraction 20.5 for the number
        // of hands: a value that merely looks right, or lies near a right one, must be refused and
        // not converted.
        var data = TreeValue.Map(
            (F.Uid, fields.TryGetValue("uid", out var uid) ? TreeValue.Of(uid) : null),
            (F.OpponentUid, fields.TryGetValue("ouid", out var ouid) ? TreeValue.Of(ouid) : null),
            (F.TableSize, fields.TryGetValue("t_size", out var size) ? size == "-" ? TreeValue.Of("6") : TreeValue.Of(long.Parse(size, System.Globalization.CultureInfo.InvariantCulture)) : TreeValue.Of(6L)),
            (F.NumHands, fields.TryGetValue("num_hands", out var hands) ? hands == "-" ? TreeValue.Of(20.5) : TreeValue.Of(long.Parse(hands, System.Globalization.CultureInfo.InvariantCulture)) : TreeValue.Of(20L)));

        var error = await Assert.ThrowsAsync<FunctionException>(() => harness.Server.Challenges.CreateAsync(caller, data));
        Assert.Equal(message, error.Message);
        // Both places a creation writes to on the caller's side are checked, the shared challenge
        // and his own list, so a refusal after a partial write would show.
        Assert.Null(harness.Get(ChallengePaths.Challenges));
        Assert.Null(harness.Get($"PlayersData/{caller}/Challenges"));
    }

    [Fact]
    public async Task A_challenge_against_a_person_is_written_whole_with_fresh_hands_and_its_id_and_name_are_answered()
    {
        using var harness = new ServerHarness();
        Person(harness, "ann");
        Person(harness, "pro1", pro: true);
        // Fifty hands instead of the default twenty shows that the requested number is carried
        // through to the config, the deals and both players' entries.
        var reply = (await harness.Server.Challenges.CreateAsync("ann", Request("ann", "pro1", hands: 50)))!;
        Assert.Equal(F.Success, reply.Child(F.Result)!.Text);
        var id = reply.Child(F.Data)!.Child(F.ChallengeId)!.Text;
        // The name is put together from the display names, creator first, and not from nicknames
        // or uids.
        Assert.Equal("Player ann vs Player pro1", reply.Child(F.Data)!.Child(F.Name)!.Text);

        var challenge = harness.Get(ChallengePaths.Challenge(id))!;
        var config = challenge.Child(K.Config)!;
        Assert.Equal(("ann", "pro1", 6L, 50L, 33000L), (config.Child(K.P1)!.Text, config.Child(K.P2)!.Text, config.Child(K.TableSize)!.Long, config.Child(K.NumHands)!.Long, config.Child(K.Stakes)!.Long));
        // Each player's state sits in the config under his own uid, beside fixed keys such as p1.
        // That is why a uid equal to one of those keys has to be refused.
        Assert.Equal(K.Pending, config.Child("ann")!.Child(K.Status)!.Text);
        Assert.Equal(K.Pending, config.Child("pro1")!.Child(K.Status)!.Text);
        var hands = challenge.Child(K.Hands)!.Children;
        Assert.Equal(50, hands.Count);
        Assert.All(hands.Values, h => Assert.Equal(TreeValue.False, h.Child("ann")!.Child(K.Completed)));
        Assert.All(hands.Values, h => Assert.Equal(TreeValue.False, h.Child("pro1")!.Child(K.Completed)));
        // The hole cards stay out of the challenge while neither has played the hand.
        Assert.All(hands.Values, h => Assert.Null(h.Child(K.Hole)));
        // Fresh deals: nobody has met them, and none is a practice hand.
        Assert.All(hands.Keys, h => Assert.DoesNotContain(h, harness.Server.ProHands.PoolOf(6).Select(p => p.HandId)));

        // Both players get an entry in their own list with the same name, table size and hand
        // count; what differs is the flag telling who created it.
        foreach (var (uid, created) in new[] { ("ann", true), ("pro1", false) })
        {
            var entry = harness.Get(ChallengePaths.PlayerChallenge(uid, id))!;
            Assert.Equal(K.Pending, entry.Child(K.Status)!.Text);
            Assert.Equal(reply.Child(F.Data)!.Child(F.Name)!.Text, entry.Child(K.Name)!.Text);
            Assert.Equal(TreeValue.Of(created), entry.Child(K.Config)!.Child(K.ICreated));
            Assert.Equal(6, entry.Child(K.Config)!.Child(K.TableSize)!.Long);
            Assert.Equal(50, entry.Child(K.Config)!.Child(K.NumHands)!.Long);
        }

        // A second creation is another challenge with other hands.
        var second = (await harness.Server.Challenges.CreateAsync("ann", Request("ann", "pro1", hands: 20)))!.Child(F.Data)!.Child(F.ChallengeId)!.Text;
        Assert.NotEqual(id, second);
        // Two challenges between the same pair must not share a deal, or the second would be
        // played with known cards.
        Assert.Empty(harness.Get(ChallengePaths.Challenge(second))!.Child(K.Hands)!.Children.Keys.Intersect(hands.Keys));
    }

    [Fact]
    public async Task A_challenge_against_a_house_pro_takes_his_played_hands_so_his_side_is_complete_and_hidden()
    {
        using var harness = new ServerHarness();
        Person(harness, "ann");
        var reply = (await harness.Server.Challenges.CreateAsync("ann", Request("ann", House)))!;
        var id = reply.Child(F.Data)!.Child(F.ChallengeId)!.Text;
        var challenge = harness.Get(ChallengePaths.Challenge(id))!;
        // The scores this pro made in the six-seat pool, by hand id, are what the challenge should
        // have copied for his side.
        var mine = harness.Server.ProHands.PoolOf(6).Where(h => h.Pro == House).ToDictionary(h => h.HandId, h => h.Score);
        var hands = challenge.Child(K.Hands)!.Children;
        Assert.Equal(20, hands.Count);
        // The lookup also fails for a hand that is not in his pool, so this checks where the hands
        // come from as well as their scores.
        Assert.All(hands, h => Assert.Equal(mine[h.Key], h.Value.Child(House)!.Child(K.Score)!.Double));
        var config = challenge.Child(K.Config)!;
        Assert.Equal(K.StatusCompleted, config.Child(House)!.Child(K.Status)!.Text);
        // The total is the sum of the twenty scores rounded to two decimals; the last argument
        // lets the comparison ignore floating point noise.
        Assert.Equal(Math.Round(hands.Keys.Sum(h => mine[h]), 2), config.Child(House)!.Child(K.TotalScore)!.Double, 6);
        Assert.Equal(K.StatusCompleted, harness.Get(ChallengePaths.PlayerChallenge(House, id))!.Child(K.Status)!.Text);

        // The player reads the challenge without his opponent's scores and total, and none of the house pro's records.
        var player = harness.Db.User("ann");
        // Reading as ann applies the access rules, whereas the harness reads above see the stored
        // tree whole.
        var seen = player.Get(ChallengePaths.Challenge(id))!;
        Assert.All(seen.Child(K.Hands)!.Children.Values, h => Assert.Null(h.Child(House)!.Child(K.Score)));
        // That the opponent has finished may be known; how well he did may not.
        Assert.All(seen.Child(K.Hands)!.Children.Values, h => Assert.Equal(TreeValue.True, h.Child(House)!.Child(K.Completed)));
        Assert.Null(seen.Child(K.Config)!.Child(House)!.Child(K.TotalScore));
        Assert.All(hands.Keys, h => Assert.Null(player.Get(ChallengePaths.ProHand(h, House))));
        // Someone who is neither of the two players reads nothing at all.
        Assert.Null(harness.Db.User("p9").Get(ChallengePaths.Challenge(id)));
    }

    [Fact]
    public async Task A_player_with_the_most_challenges_in_play_creates_no_more_until_one_is_completed()
    {
        using var harness = new ServerHarness();
        Person(harness, "ann");
        Person(harness, "pro1", pro: true);
        var ids = new List<string>();
        // Fills the list exactly to the limit; each of these creations has to succeed for the next
        // one to be the first refused.
        for (var i = 0; i < ChallengeFunctions.MaxPending; i++)
        {
            ids.Add((await harness.Server.Challenges.CreateAsync("ann", Request("ann", "pro1")))!.Child(F.Data)!.Child(F.ChallengeId)!.Text);
        }

        var error = await Assert.ThrowsAsync<FunctionException>(() => harness.Server.Challenges.CreateAsync("ann", Request("ann", "pro1")));
        Assert.Equal(ChallengeFunctions.TooManyMessage, error.Message);
        // The pro has them all in play too, as received challenges.
        Person(harness, "bob");
        // Without this Bob would be refused as an opponent for not being a pro, and the limit
        // would not be what is tested.
        harness.Admin.Set($"Players/bob/pro", TreeValue.True);
        await Assert.ThrowsAsync<FunctionException>(() => harness.Server.Challenges.CreateAsync("pro1", Request("pro1", "bob")));

        // Completes one challenge in Ann's own list and nowhere else, which shows that the limit
        // is counted from there. The pro's entry for it is still pending, so the creation below
        // also shows that a full list on the opponent's side does not stop it.
        harness.Admin.Set($"{ChallengePaths.PlayerChallenge("ann", ids[0])}/{K.Status}", TreeValue.Of(K.StatusCompleted));
        Assert.Equal(F.Success, (await harness.Server.Challenges.CreateAsync("ann", Request("ann", "pro1")))!.Child(F.Result)!.Text);
    }

    [Fact]
    public async Task The_hands_of_a_challenge_are_kept_for_it_so_no_other_challenge_or_practice_table_deals_them_first()
    {
        // Forty-five hands are enough for two challenges of twenty and leave five, too few for a
        // third.
        using var harness = new ServerHarness(houseHands: new Dictionary<int, int> { [6] = 45 });
        Person(harness, "ann");
        // Creates another challenge against the house pro and returns the ids of its hands.
        async Task<HashSet<string>> HandsOf() => [.. harness.Get(ChallengePaths.Challenge((await harness.Server.Challenges.CreateAsync("ann", Request("ann", House)))!
            .Child(F.Data)!.Child(F.ChallengeId)!.Text))!.Child(K.Hands)!.Children.Keys];
        var first = await HandsOf();
        var second = await HandsOf();
        Assert.Empty(first.Intersect(second));
        // The hands of the first two challenges have not been played yet; being set aside for them
        // is enough to make them unavailable.
        var error = await Assert.ThrowsAsync<FunctionException>(() => harness.Server.Challenges.CreateAsync("ann", Request("ann", House)));
        Assert.Equal(ChallengeFunctions.NoHandsMessage, error.Message);

        // Every pool hand is either met already or kept for her challenges: practice deals her a fresh one.
        foreach (var hand in harness.Server.ProHands.PoolOf(6).Where(h => !first.Contains(h.HandId) && !second.Contains(h.HandId)))
        {
            // Marks the hand as one Ann has finished, so that the pool has nothing left for her
            // except what her two challenges hold.
            harness.Admin.Set(Vantelo.Protocol.Table.TablePaths.FinishedDeal("ann", hand.HandId), TreeValue.Of("s1"));
        }

        var client = harness.JoinPractice("ann", 6);
        var dealt = Vantelo.GameServer.Tests.ProHands.ProHandRig.PlayOneHand(harness, client);
        // A dealt hand from the pool here would have to be one she has met or one that a challenge
        // is keeping for her.
        Assert.DoesNotContain(dealt, harness.Server.ProHands.PoolOf(6).Select(h => h.HandId));
    }

    [Fact]
    public async Task A_house_pro_whose_hands_the_player_has_all_met_cannot_be_challenged_for_more()
    {
        using var harness = new ServerHarness();
        Person(harness, "ann");
        // Leaves ten of his hands unmet, fewer than the twenty the request asks for, so a shortage
        // refuses the whole challenge instead of shortening it.
        foreach (var hand in harness.Server.ProHands.PoolOf(6).Where(h => h.Pro == House).Skip(10))
        {
            harness.Admin.Set(Vantelo.Protocol.Table.TablePaths.FinishedDeal("ann", hand.HandId), TreeValue.Of("s1"));
        }

        var error = await Assert.ThrowsAsync<FunctionException>(() => harness.Server.Challenges.CreateAsync("ann", Request("ann", House)));
        Assert.Equal(ChallengeFunctions.NoHandsMessage, error.Message);
    }

    [Fact]
    public async Task The_search_finds_nicknames_whatever_their_case_answers_a_miss_as_label_and_name_and_caps_its_hits()
    {
        using var harness = new ServerHarness();
        // The first player has all the fields a hit can carry; the second lacks both the pro mark
        // and the picture.
        harness.Admin.Set("Players/u1", TreeValue.Map(("nick", TreeValue.Of("VP1234")), ("display", TreeValue.Of("Ann")), ("pro", TreeValue.True), ("pic_url", TreeValue.Of("p.png"))));
        harness.Admin.Set("Players/u2", TreeValue.Map(("nick", TreeValue.Of("VP9")), ("display", TreeValue.Of("Bob"))));

        // Upper case, lower case, and mixed case with spaces around it must all lead to the same
        // player.
        foreach (var typed in new[] { "VP1234", "vp1234", " vP1234 " })
        {
            var found = (await harness.Server.Challenges.SearchAsync("u2", TreeValue.Map((F.Nick, TreeValue.Of(typed)))))!;
            Assert.Equal(F.Success, found.Child(F.Result)!.Text);
            var hit = Assert.Single(found.Child(F.Data)!.Children);
            Assert.Equal("u1", hit.Key);
            // Compares the whole value, so a hit that gave away any further field would fail here.
            Assert.Equal(TreeValue.Map(("nick", TreeValue.Of("VP1234")), ("display", TreeValue.Of("Ann")), ("pro", TreeValue.True), ("pic_url", TreeValue.Of("p.png"))), hit.Value);
        }

        var notPro = (await harness.Server.Challenges.SearchAsync("u1", TreeValue.Map((F.Nick, TreeValue.Of("vp9")))))!;
        // Bob's profile has no pro value at all, yet the answer states false, so the client need
        // not treat a missing field as a case of its own.
        Assert.Equal(TreeValue.False, notPro.Child(F.Data)!.Child("u2")!.Child("pro"));

        // No profile was written for the house pro in this test, and he is found by nickname all
        // the same.
        var house = (await harness.Server.Challenges.SearchAsync("u1", TreeValue.Map((F.Nick, TreeValue.Of(HousePros.All[1].Nick.ToLowerInvariant())))))!;
        Assert.Equal(HousePros.All[1].Uid, Assert.Single(house.Child(F.Data)!.Children).Key);

        var miss = (await harness.Server.Challenges.SearchAsync("u1", TreeValue.Map((F.Nick, TreeValue.Of("alice")))))!;
        // A miss is an ordinary reply and does not throw. Its data is a single text, a label, a
        // colon and the name searched for, and the name is what follows the colon.
        Assert.NotEqual(F.Success, miss.Child(F.Result)!.Text);
        Assert.Equal("alice", miss.Child(F.Data)!.Text.Split(':')[1].Trim());

        // Missing, blank, not a text, or 41 characters long: such input is refused with an
        // exception, unlike a proper name that nobody has.
        foreach (var bad in new TreeValue?[] { null, TreeValue.Of(""), TreeValue.Of("   "), TreeValue.Of(5L), TreeValue.Of(new string('x', 41)) })
        {
            var error = await Assert.ThrowsAsync<FunctionException>(() => harness.Server.Challenges.SearchAsync("u1", TreeValue.Map((F.Nick, bad))));
            Assert.Equal(ChallengeFunctions.NickMessage, error.Message);
        }

        // Five more players than the cap share one nickname, so an uncapped search would return
        // too many.
        for (var i = 0; i < F.MaxSearchHits + 5; i++)
        {
            harness.Admin.Set($"Players/x{i}", TreeValue.Map(("nick", TreeValue.Of("VP7")), ("display", TreeValue.Of("Same"))));
        }

        var many = (await harness.Server.Challenges.SearchAsync("u1", TreeValue.Map((F.Nick, TreeValue.Of("vp7")))))!;
        Assert.Equal(F.MaxSearchHits, many.Child(F.Data)!.Children.Count);
    }

    [Fact]
    public async Task Both_functions_are_called_by_name_through_the_registry_and_a_signed_out_caller_is_refused()
    {
        using var harness = new ServerHarness();
        Person(harness, "ann");
        var registry = new FunctionRegistry();
        harness.Server.Challenges.RegisterIn(registry);
        // Here the caller's uid comes from the signed-in identity, where the other tests pass it
        // directly.
        var reply = await registry.CallAsync(Vantelo.Backend.TreeDb.TreeIdentity.User("ann"), F.CreateChallenge, Request("ann", House), TestContext.Current.CancellationToken);
        Assert.Equal(F.Success, reply!.Child(F.Result)!.Text);
        // The refusal carries an error code from the registry call, so the client can tell a
        // missing sign-in from a bad request.
        var signedOut = await Assert.ThrowsAsync<FunctionException>(() => registry.CallAsync(Vantelo.Backend.TreeDb.TreeIdentity.Anonymous, F.SearchByNick, TreeValue.Map((F.Nick, TreeValue.Of("VP1"))), TestContext.Current.CancellationToken));
        Assert.Equal(FunctionErrorCode.Unauthenticated, signedOut.Code);
    }
}
