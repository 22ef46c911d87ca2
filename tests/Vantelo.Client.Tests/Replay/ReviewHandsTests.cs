/*
 * Covers the lobby's list of hands from the score text through filling the list to opening a
 * review from a row. DisplayTopNLHHands loads entries that the test wrote to the database, so the
 * tests run the host until the loading object goes off or a row appears. DisplayReviewHands gets
 * pro hands through the replaceable FetchProHandsList, which lets a test hold an answer back. A
 * click leads to the review screen, and the chosen review type and table size are then read from
 * GameState.
 */
using Vantelo.Client.Replay;
using Vantelo.Client.State;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Replay;

/// <summary>The lobby's list of top hands: row texts, defaults, broken entries, and opening a review from a row.</summary>
public sealed class ReviewHandsTests : IDisposable
{
    private readonly ReplayRig rig = new();
    private readonly ReviewHands hands;

    public ReviewHandsTests()
    {
        ReviewHands built = null!;
        rig.Host.OpenScreen("lobby", s => built = ReviewHandsPanel.Build(s.Root, rig.Host.Loop.Textures, null));
        hands = built;
        hands.Element.Active = true;
        // Row timestamps are shown in this zone; fixing it to UTC makes the expected date text the
        // same on every machine.
        ProHandButtonManager.LocalZone = TimeZoneInfo.Utc;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Writes one entry of the user's hand index, keyed by hand id. Only the given fields are
    /// stored, which is how the tests leave some out.
    /// </summary>
    private void Index(string handId, params (string Key, TreeValue? Value)[] fields) =>
        rig.Server.Set(PlayerPaths.Hands(ReplayRig.Uid) + "/" + handId, TreeValue.Map(fields));

    /// <summary>
    /// Throws when no row or more than one has this txn_id, so a missing or doubled row fails here.
    /// </summary>
    private ProHandButtonManager Row(string txn) => hands.Rows.Single(r => r.txn_id == txn);

    /// <summary>
    /// The sign only picks the word, and zero counts as won. The amount keeps at most two decimals
    /// and no padding: -3.14159 gives 3.14, while -12.5 stays 12.5.
    /// </summary>
    [Theory]
    [InlineData(-12.5, "You Lost : 12.5")]
    [InlineData(-3.14159, "You Lost : 3.14")]
    [InlineData(0, "You Won : 0")]
    [InlineData(250, "You Won : 250")]
    public void The_score_text_says_won_or_lost_with_the_amount_without_sign(double score, string text) =>
        Assert.Equal(text, ProHandButtonManager.ScoreTextOf(score));

    [Fact]
    public void Rows_take_the_defaults_for_missing_fields_and_an_entry_without_txn_id_is_left_out_and_logged()
    {
        // Size 9 and stakes 2000 differ from the defaults 6 and 1000 that hand-B falls back to, so
        // a default used by mistake would show. Without a timestamp hand-B's date is empty, not a
        // date made from zero.
        Index("hand-A", ("score", TreeValue.Of(40L)), ("txn_id", TreeValue.Of("txn-A")), ("timestamp", TreeValue.Of(StoredHandBuilder.Epoch)), ("hole", new HoleCards("HA", "SK").ToTree()), ("t_size", TreeValue.Of(9L)), ("stakes", TreeValue.Of(2000L)));
        Index("hand-B", ("score", TreeValue.Of(-3.14159)), ("txn_id", TreeValue.Of("txn-B")));
        Index("hand-C", ("score", TreeValue.Of(99L)));

        hands.DisplayTopNLHHands();
        rig.Host.RunUntil(() => !hands.LoadingObject.Active, TimeSpan.FromSeconds(2), "the list");

        Assert.Equal(2, hands.Rows.Count);
        Assert.True(rig.LogHas(ReviewHands.NoTxnIdLog + "hand-C"));
        var a = Row("txn-A");
        Assert.Equal(("Stakes : 2000", "Players : 9", "You Won : 40", "01/01/2026 00:00"), (a.StakesObject.Content, a.PlayersObject.Content, a.ScoreObject.Content, a.TimestampObject.Content));
        Assert.Equal("Cards/HA.png", a.Card1.Sprite!.Name);
        var b = Row("txn-B");
        Assert.Equal(("Stakes : 1000", "Players : 6", "You Lost : 3.14", ""), (b.StakesObject.Content, b.PlayersObject.Content, b.ScoreObject.Content, b.TimestampObject.Content));
        // The dictionary is keyed by txn_id and leaves hand-C out as the rows do. The keys are
        // sorted first because their order is not under test.
        Assert.Equal(["txn-A", "txn-B"], GameState.reviewHandsDict.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_user_without_hands_sees_the_no_hands_text_rather_than_a_loading_list()
    {
        hands.DisplayTopNLHHands();
        // The loading object also has to go off when nothing is stored, or this wait would time
        // out.
        rig.Host.RunUntil(() => !hands.LoadingObject.Active, TimeSpan.FromSeconds(2), "the answer");
        Assert.True(hands.NoHandsText.Active);
        Assert.Empty(hands.Rows);
    }

    [Fact]
    public void A_row_clicked_twice_asks_for_its_review_once_and_the_review_opens_at_the_rows_table_size()
    {
        // Two records are needed: the hand itself, which the review loads by its transaction id,
        // and the index entry that produces the row.
        rig.StoreNlh("txn-A", "hand-A", StoredHandBuilder.FoldedHand(), (ReplayRig.Uid, "s2", new HoleCards("HA", "SK")));
        Index("hand-A", ("score", TreeValue.Of(20L)), ("txn_id", TreeValue.Of("txn-A")), ("t_size", TreeValue.Of(9L)));
        hands.DisplayTopNLHHands();
        rig.Host.RunUntil(() => hands.Rows.Count == 1, TimeSpan.FromSeconds(2), "the row");

        var row = hands.Rows[0];
        rig.Host.Tap(row.Button!);
        row.Button!.Click();
        Assert.Equal(1, rig.LogCount(AppState.InsideReviewLog));
        rig.Host.RunUntil(() => rig.Host.CurrentScreen?.Name == ReviewScreen.ScreenName, TimeSpan.FromSeconds(2), "the review");
        rig.Host.RunFrames(2);

        // The 9 comes from the row's t_size, which has to travel with the click to the review.
        Assert.Equal(9, GameState.TableSize);
        Assert.Equal(GameState.ReviewType.TOP_NLH_HAND, GameState.reviewType);
        Assert.True(rig.Review.Player.IsReady);
        Assert.False(rig.Review.LoadingObject.Active);
        Assert.False(rig.Review.CongratsHolder.Active);
    }

    [Fact]
    public void A_pro_hand_row_opens_its_replay_on_the_practice_table_and_a_stale_answer_never_overwrites_the_list()
    {
        rig.StorePro("pro-7", ReplayRig.Uid, "s2", StoredHandBuilder.FoldedHand(), new HoleCards("HA", "SK"));
        Action<TreeValue?>? pending = null;
        // Keeps the callback instead of answering, so the test chooses when each request is
        // answered and in which order.
        ReviewHands.FetchProHandsList = done => pending = done;
        // DisplayReviewHands takes no argument, so the kind of list has to be set here before it
        // is called.
        GameState.reviewType = GameState.ReviewType.PRO_HAND_FROM_LOBBY;

        hands.DisplayReviewHands();
        // The second call overwrites pending, so the first callback is saved before it. Answering
        // that one late must add no row, while the newer one fills the list.
        var stale = pending!;
        hands.DisplayReviewHands();
        stale(TreeValue.Map(("old-hand", TreeValue.Map(("score", TreeValue.Of(1L))))));
        Assert.Empty(hands.Rows);
        pending!(TreeValue.Map(("pro-7", TreeValue.Map(("score", TreeValue.Of(-2.5)), ("t_size", TreeValue.Of(6L))))));

        var row = Assert.Single(hands.Rows);
        // A pro row is identified by reviewHandID and has no txn_id, the reverse of how the other
        // tests find their rows.
        Assert.Equal(("pro-7", (string?)null, "You Lost : 2.5"), (row.reviewHandID, row.txn_id, row.ScoreObject.Content));
        rig.Host.Tap(row.Button!);
        rig.Host.RunUntil(() => rig.Host.CurrentScreen?.Name == ReviewScreen.ScreenName, TimeSpan.FromSeconds(2), "the review");
        rig.Host.RunFrames(2);
        var review = rig.Review;
        Assert.True(review.Player.IsReady);
        var look = review.TableArea.GetComponentInChildren<Vantelo.Client.TableView.TableLook>()!;
        Assert.True(look.BlueTable.Active && look.PracticeModeLogo.Active && !look.VanteloGameLogo.Active);
    }
}
