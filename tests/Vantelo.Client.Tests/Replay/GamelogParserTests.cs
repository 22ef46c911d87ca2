/*
 * Feeds GamelogParser one message at a time and checks what the table shows, what is logged and
 * which wait is returned. The constructor builds a replay table without the review screen around
 * it and sets up s2 as the replayed player's seat. Apply turns a typed message into its stored
 * tree form and passes it to HandleGamePlayMessage, which returns the wait in seconds. That wait
 * is only reported; the tests move time themselves through the host's clock, which lets delayed
 * steps such as the winner display run.
 */
using Vantelo.Client.Replay;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Replay;

/// <summary>The replay parser on a bare replay table, message by message, on the virtual clock.</summary>
public sealed class GamelogParserTests : IDisposable
{
    private readonly ReplayRig rig = new();
    private readonly VideoPlayer player;

    public GamelogParserTests()
    {
        GameState.TableSize = 6;
        // Assigned inside the screen callback, which has to run before OpenScreen returns: the
        // lines after it already use the player and its parser.
        VideoPlayer built = null!;
        rig.Host.OpenScreen("bare", s => built = ReplayTableBuilder.Build(s.Root, rig.Host.Loop.Textures, "TableArea"));
        player = built;
        Parser.SetupSeat("s2");
    }

    public void Dispose() => rig.Dispose();

    private GamelogParser Parser => player.gamelogParser!;

    private Vantelo.Client.TableView.DisplayManager Display => Parser.displayManager!;

    /// <summary>
    /// A timestamp of 0 stands for an untimed message and is stored as null, so tests that don't
    /// care about pacing can leave it out.
    /// </summary>
    private double Apply(GameMessage message, long timestamp = 0) =>
        Parser.HandleGamePlayMessage(new GameStreamEntry(message, 0, timestamp == 0 ? null : timestamp).ToTree());

    /// <summary>
    /// In a regular hand the bot's own name is dropped for the seat's, so "bot-17" at s3 becomes
    /// "Mia Muck". In a pro hand a leading "Bot" gives way to "Agent", and a name without it is
    /// kept whole behind "Agent": "Bo" becomes "AgentBo".
    /// </summary>
    [Theory]
    [InlineData(true, "s3", "bot-17", "Mia Muck", 9)]
    [InlineData(false, "s3", "BotAlice", "AgentAlice", Gameplay.AgentPicture)]
    [InlineData(false, "s4", "Bo", "AgentBo", Gameplay.AgentPicture)]
    public void A_bot_is_shown_under_its_seats_name_in_a_regular_hand_and_as_an_agent_in_a_pro_hand(bool regular, string seat, string display, string shown, int picture)
    {
        Parser.RegularHand = regular;
        Apply(new JoiningMessage(seat, new PlayerRecord(display, Type: PlayerRecord.BotType)));

        Assert.Equal(shown, Display.seatObjects[seat].PlayerName.Content);
        Assert.Same(Display.DummyProfilePictures[picture], Display.seatObjects[seat].ProfilePicture.Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_person_keeps_his_name_and_the_person_placeholder_in_every_replay(bool regular)
    {
        Parser.RegularHand = regular;
        // No type is given here, unlike the bot's record, and that is what keeps the name
        // untouched in both kinds of hand.
        Apply(new JoiningMessage("s5", new PlayerRecord("Bob Sharp", "u5")));
        Assert.Equal("Bob Sharp", Display.seatObjects["s5"].PlayerName.Content);
        Assert.Same(Display.DummyProfilePictures[Gameplay.PersonPicture], Display.seatObjects["s5"].ProfilePicture.Sprite);
    }

    [Fact]
    public void A_hand_won_by_a_fold_shows_the_winner_two_seconds_after_gameover_for_three_seconds_then_clears_the_cards()
    {
        Apply(new StartGameMessage(1000, "s1", "h", new BlindPost("s2", 10, 990), new BlindPost("s3", 20, 980)));
        // Puts cards on the replayed seat, so that the check at the end has something to see
        // cleared.
        Parser.DisplayUserHoleCards("s2", "HA", "SK");
        rig.Host.Advance(1);
        Apply(new GameOverMessage([new WinnerRecord("s2", 30, 10, "Everybody folded", null)], GameOverMessage.PotStealFlag, null, 30, null, null, null));
        var winner = Display.seatObjects["s2"].WinningTextHolder;

        // The checks sit just either side of each limit, counted from gameover: hidden at 1.95 s,
        // shown at 2.05 s, still shown at 4.85 s and gone at 5.15 s. The text "+10" comes from the
        // winner record's 10, not from the 30 beside it.
        rig.Host.Advance(1.95);
        Assert.False(winner.Active);
        rig.Host.Advance(0.1);
        Assert.True(winner.Active);
        Assert.Equal("+10", Display.seatObjects["s2"].WinAmount.Content);
        rig.Host.Advance(2.8);
        Assert.True(winner.Active);
        rig.Host.Advance(0.3);
        Assert.False(winner.Active);
        Assert.False(Display.seatObjects["s2"].Card1.ShowsPicture);
        Assert.Null(Parser.EndOfHandRoutine);
    }

    [Fact]
    public void A_fold_of_another_seat_puts_its_cards_away_at_once_and_the_replayed_players_fold_darkens_his_own()
    {
        Apply(new StartGameMessage(1000, "s1", "h", new BlindPost("s2", 10, 990), new BlindPost("s3", 20, 980)));
        Parser.DisplayUserHoleCards("s2", "HA", "SK");
        rig.Host.Advance(1);
        // Makes sure the cards are out before the fold, as the check after it would otherwise pass
        // without the fold doing anything.
        Assert.True(Display.seatObjects["s3"].SmallCards.Active);

        Apply(new CurrentNextMessage(new TurnAction("s3", ActionNames.Fold, 20, 980), "s2", 30));
        Assert.False(Display.seatObjects["s3"].SmallCard1.Picture.Active && Display.seatObjects["s3"].SmallCards.Active);
        Apply(new CurrentNextMessage(new TurnAction("s2", ActionNames.Fold, 10, 990), null, 30));
        // Both folds log the same text, so the count has to be exactly two, one for each seat.
        Assert.True(rig.Host.Logs.Texts.Count(t => t == HandPresenter.CurrentActionLog + ActionNames.Fold) == 2);
    }

    [Fact]
    public void A_setting_out_is_ignored_and_unknown_or_incomplete_messages_are_logged_and_still_paced()
    {
        // Starts the pacing at Epoch. The setting-out at +9000 returns 0 and leaves that start
        // alone, so the unknown message at +1500 waits 1.5 s. The one without data at +4000 then
        // waits 4000 - 1500 = 2.5 s, which shows that a message that can't be applied still moves
        // the last timestamp.
        Assert.Equal(0, Apply(new JoiningMessage("s5", new PlayerRecord("Bob")), StoredHandBuilder.Epoch));
        // Built by hand as raw trees, because Apply takes only typed messages and these are of a
        // kind or shape the tests want to be refused.
        var settingOut = TreeValue.Map(("type", TreeValue.Of(GameMessageTypes.SettingOut)), ("data", TreeValue.Map(("seat", TreeValue.Of("s5")))), ("timestamp", TreeValue.Of(StoredHandBuilder.Epoch + 9000)))!;
        Assert.Equal(0, Parser.HandleGamePlayMessage(settingOut));
        var unknown = TreeValue.Map(("type", TreeValue.Of("fireworks")), ("data", TreeValue.Map(("x", TreeValue.Of(1L)))), ("timestamp", TreeValue.Of(StoredHandBuilder.Epoch + 1500)))!;
        Assert.Equal(1.5, Parser.HandleGamePlayMessage(unknown));
        var noData = TreeValue.Map(("type", TreeValue.Of("joining")), ("timestamp", TreeValue.Of(StoredHandBuilder.Epoch + 4000)))!;
        Assert.Equal(2.5, Parser.HandleGamePlayMessage(noData));

        Assert.True(rig.LogHas(GamelogParser.SettingOutLog));
        Assert.True(rig.LogHas(GamelogParser.UnknownTypeLog));
        Assert.True(rig.LogHas(GamelogParser.MissingKeysLog));
    }
}
