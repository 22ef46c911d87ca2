/*
 * Checks how challenge lists, active pros, practice hands and challenge results are read from
 * server records, and how two fields of a challenge config are written. Tests put records on the
 * server directly, call the service as the signed-in player "u1" or another GameState.playerID,
 * and pump the queue through Drain until a callback or a log line shows the end. Lists without a
 * matching entry come back as null, so null has to be told apart from an answer that has not come
 * yet.
 */
using Vantelo.Client.Challenges;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Platform;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Challenges;

public sealed class ChallengeServiceTests : SignedInClientTest
{
    [Fact]
    public void A_player_without_challenges_gets_null_and_one_with_them_gets_his_index()
    {
        // Collects the answers in a list because null is itself a valid one; the count tells when
        // it has arrived.
        var lists = new List<TreeValue?>();
        ChallengeService.FetchChallengesList(lists.Add);
        Drain(() => lists.Count == 1);
        Assert.Null(lists[0]);
        Assert.Contains(ChallengeService.ListEmptyLog, log.Errors);

        rig.Server.Set("PlayersData/u1/Challenges/c1", TreeValue.Map(("status", TreeValue.Of("pending")), ("name", TreeValue.Of("Una vs Tom"))));
        rig.Server.Set("PlayersData/u1/Challenges/c2", TreeValue.Map(("status", TreeValue.Of("completed")), ("name", TreeValue.Of("Una vs Ann"))));
        ChallengeService.FetchChallengesList(lists.Add);
        Drain(() => lists.Count == 2);
        Assert.Equal(["c1", "c2"], lists[1]!.Children.Keys);

        // Without a player id the fetch must log an error and never call back. The drain after it
        // would run a wrongly queued callback, which fails the test.
        GameState.playerID = null;
        ChallengeService.FetchChallengesList(_ => Assert.Fail("no read without a player"));
        rig.Queue.Drain();
        Assert.Contains(ChallengeService.PlayerIdUnsetLog, log.Errors);
    }

    /// <summary>Who reads, the `LastActivePlayer` record (last, secondLast), the uid and picture the callback gets.</summary>
    public static TheoryData<string, string, string?, string?, string?> LastActive => new()
    {
        { "u1", "u2,pic2", "u3,pic3", "u2", "pic2" },
        { "u2", "u2,pic2", "u3,", "u3", null },
        { "u2", "u2,pic2", null, null, null },
        { "u1", "u2,", "u1,pic1", "u2", null },
    };

    /// <summary>
    /// A reader who is not last gets the last entry, so "u1" is given "u2". When "u2" is last
    /// himself he gets secondLast, "u3", and with no such entry no callback comes. An empty picture
    /// reaches the callback as null.
    /// </summary>
    [Theory]
    [MemberData(nameof(LastActive))]
    public void The_last_active_pro_is_the_other_entry_when_the_reader_is_last(string reader, string last, string? secondLast, string? uid, string? picture)
    {
        // Turns "u2,pic2" into a record with fuid "u2", nick "nu2", display "Du2" and its picture.
        // The comma is required even without a picture, since the part after it is always read.
        static TreeValue? Entry(string? text)
        {
            if (text is null)
            {
                return null;
            }
            var parts = text.Split(',');
            return TreeValue.Map(("fuid", TreeValue.Of(parts[0])), ("nick", TreeValue.Of("n" + parts[0])), ("display", TreeValue.Of("D" + parts[0])),
                ("pic_url", parts[1].Length > 0 ? TreeValue.Of(parts[1]) : null));
        }
        GameState.playerID = reader;
        rig.Server.Set("LastActivePlayer", TreeValue.Map(("last", Entry(last)), ("secondLast", Entry(secondLast))));
        var calls = new List<(string Uid, string Nick, string Display, string? Pic)>();

        ChallengeService.FetchLastActiveProPlayer((u, n, d, p) => calls.Add((u, n, d, p)));
        rig.Queue.Drain();
        // Where there is no other pro the callback never runs, so the log line is the only sign
        // that the fetch has ended.
        Drain(() => calls.Count == 1 || log.Infos.Contains(ChallengeService.NoOtherProLog));

        if (uid is null)
        {
            Assert.Empty(calls);
            return;
        }
        Assert.Equal((uid, "n" + uid, "D" + uid, picture), Assert.Single(calls));
    }

    [Fact]
    public void Only_players_whose_pro_is_the_boolean_true_are_listed_as_pros()
    {
        rig.Server.Set("Players/p1", TreeValue.Map(("nick", TreeValue.Of("a")), ("pro", TreeValue.True)));
        // The number 1 here and the text "true" in the next record look like a yes, but neither is
        // a boolean, so both must be left out of the list.
        rig.Server.Set("Players/p2", TreeValue.Map(("nick", TreeValue.Of("b")), ("pro", TreeValue.Of(1L))));
        rig.Server.Set("Players/p3", TreeValue.Map(("nick", TreeValue.Of("c")), ("pro", TreeValue.Of("true"))));
        rig.Server.Set("Players/p4", TreeValue.Map(("nick", TreeValue.Of("d")), ("pro", TreeValue.False)));
        rig.Server.Set("Players/p5", TreeValue.Map(("nick", TreeValue.Of("e")), ("pro", TreeValue.True)));
        TreeValue? pros = null;

        ChallengeService.FetchProPlayersList(p => pros = p);
        Drain(() => pros is not null);

        Assert.Equal(["p1", "p5"], pros!.Children.Keys);
        Assert.Contains("p1", log.Infos);
        Assert.Contains("p5", log.Infos);
    }

    [Fact]
    public void The_practice_list_holds_only_becomepro_entries_and_null_when_there_is_none()
    {
        var lists = new List<TreeValue?>();
        // The only hand so far has another gametype, so the answer is null although the node has a
        // child.
        rig.Server.Set("PlayersData/u1/ChalProHands/h1", TreeValue.Map(("gametype", TreeValue.Of("challenge")), ("score", TreeValue.Of(3L))));
        BecomeProService.FetchProHandsList(lists.Add);
        Drain(() => lists.Count == 1);
        Assert.Null(lists[0]);
        Assert.Contains(BecomeProService.ListEmptyLog, log.Infos);

        rig.Server.Set("PlayersData/u1/ChalProHands/h2", TreeValue.Map(("gametype", TreeValue.Of("becomepro")), ("score", TreeValue.Of(12.5))));
        // Differs from "becomepro" only in case and must be left out, which shows that the match
        // is case-sensitive.
        rig.Server.Set("PlayersData/u1/ChalProHands/h3", TreeValue.Map(("gametype", TreeValue.Of("BecomePro")), ("score", TreeValue.Of(1L))));
        BecomeProService.FetchProHandsList(lists.Add);
        Drain(() => lists.Count == 2);
        Assert.Equal(["h2"], lists[1]!.Children.Keys);
        Assert.Equal(12.5, lists[1]!.Child("h2")!.Child("score")!.Double);
    }

    /// <summary>
    /// The parameters are objects because a total may be a long or a double. In the second case
    /// 12.5 beats 12; cutting off the fraction would turn the win into a tie.
    /// </summary>
    [Theory]
    [InlineData(120L, 80.25)]
    [InlineData(12.5, 12L)]
    public void Totals_stored_whole_or_as_fractions_are_both_read(object mine, object theirs)
    {
        // Unboxing needs the exact type, so the inline data must hold longs or doubles; a plain
        // int such as 12 would throw here.
        static TreeValue Number(object n) => n is long l ? TreeValue.Of(l) : TreeValue.Of((double)n);
        rig.Server.Set("Challenges/c1/config", TreeValue.Map(
            ("p1", TreeValue.Of("u2")), ("p2", TreeValue.Of("u1")), ("stakes", TreeValue.Of(20000L)),
            ("u1", TreeValue.Map(("status", TreeValue.Of("completed")), ("total_score", Number(mine)))),
            ("u2", TreeValue.Map(("status", TreeValue.Of("completed")), ("total_score", Number(theirs))))));
        TreeValue? config = null;

        ChallengeService.FetchChallengeConfig("c1", c => config = c);
        Drain(() => config is not null);
        var result = ChallengeResult.From(config, "u1", "Una", "Tom")!;

        // The reader is p2 in this config, so the opponent has to be found by comparing ids and
        // not by assuming that he is p2.
        Assert.Equal("u2", result.OpponentID);
        Assert.Equal(Convert.ToDouble(mine, System.Globalization.CultureInfo.InvariantCulture), result.YourScore);
        Assert.Equal(Convert.ToDouble(theirs, System.Globalization.CultureInfo.InvariantCulture), result.OpponentScore);
        Assert.True(result.IsUserWinner);
    }

    [Fact]
    public void The_two_written_fields_log_their_success_and_a_stranger_write_its_failure()
    {
        ChallengeRecordRig.Challenge(rig.Server, null, null);
        var done = 0;
        // "u1" is p1 of "c1", so both writes are accepted; each logs its own text followed by the
        // path of the config.
        ChallengeService.UpdatePopupShown("c1", () => done++);
        ChallengeService.SetChallengeWinner("c1", "Tied", () => done++);
        Drain(() => done == 2);
        Assert.Contains(ChallengeService.PopupShownUpdatedLog + "c1/config", log.Infos);
        Assert.Contains(ChallengeService.WinnerUpdatedLog + "c1/config", log.Infos);

        GameState.playerID = "u1";
        // Neither player of this challenge is "u1", so his write must be refused. The refusal
        // reaches the test only through the error log, which the wait below watches.
        rig.Server.Set("Challenges/c9/config", TreeValue.Map(("p1", TreeValue.Of("u7")), ("p2", TreeValue.Of("u8"))));
        ChallengeService.SetChallengeWinner("c9", "Una", () => Assert.Fail("not a player of c9"));
        Drain(() => log.Errors.Contains(ChallengeService.WinnerFailedLog));
    }

    /// <summary>
    /// Pumps the queue on the test's thread, so callbacks can fill plain locals without a lock; a
    /// condition not met in ten seconds fails the test.
    /// </summary>
    private void Drain(Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            rig.Queue.Drain();
            return done();
        }, TimeSpan.FromSeconds(10)));
}
