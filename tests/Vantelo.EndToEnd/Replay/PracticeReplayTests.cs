/*
 * Plays one practice hand on a Become-Pro table, replays it from the lobby's review list, then
 * replays it beside the pro's play of the same hand. The hand's id, read from the database as soon
 * as the server has stored it, ties the three stages together. Each replay is followed through its
 * RunEnded event, whose flag tells whether the run failed. Handlers are attached before the keys
 * that drive the replay are typed, so an end cannot be missed.
 */
using Vantelo.Client.Challenges.Screens;
using Vantelo.Client.Lobby;
using Vantelo.Client.Replay;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Protocol.Challenges;

namespace Vantelo.EndToEnd.Replay;

/// <summary>A practice hand played at a Become-Pro table against the real game server, watched again and compared with the pro's own play.</summary>
public sealed class PracticeReplayTests : IDisposable
{
    private readonly EndToEndRig rig = new(13);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_practice_hand_replays_on_the_practice_table_with_its_bots_as_agents_and_compares_with_the_pros_play()
    {
        // The test goes on to the lobby, review and compare screens, so they are registered before
        // the first table is loaded.
        ClientStart.RegisterScreens(rig.Host.Loop);
        rig.App.LoadBecomeProTable(6);
        string? hand = null;
        rig.Until(() =>
        {
            if (rig.Table?.playerActions is { AreActionButtonsShown: true } actions)
            {
                rig.Host.Tap(actions.CheckCallButtonObject);
            }
            // Read on each pass: a missing node or one without children gives null and play goes
            // on. The first key found becomes the hand followed from here on.
            hand = rig.Db.Server.Get(ChallengePaths.PlayerProHands(EndToEndRig.Uid))?.Children.Keys.FirstOrDefault();
            return hand is not null;
        }, 300, "a practice hand played and stored");
        // Gives the end of the hand time to play out before the user leaves the table.
        rig.Seconds(6);
        var table = rig.Table!;
        table.BackButtonClicked();
        table.LeaveTableYesButtonClicked();
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "the lobby");
        rig.Frame();

        // The Become-Pro panel's review button lists the practice hands.
        var lobby = LobbyManager.lobbyManager!;
        lobby.lobbyUIManager!.BecomePro!.GetComponent<BecomePro>()!.ReviewHandsButtonClicked();
        var list = lobby.ReviewHandsList!;
        rig.Until(() => list.Rows.Count == 1, 5, "the practice hand in the list");
        Assert.Equal(hand, list.Rows[0].reviewHandID);
        rig.Host.Tap(list.Rows[0].Button!);
        // The pattern fails while another screen is up or the player is still loading, so the code
        // below can use the review without null checks.
        rig.Until(() => rig.Host.CurrentScreen?.Root.GetComponent<ReviewSceneManager>() is { Player.IsReady: true }, 5, "the review");
        var review = rig.Host.CurrentScreen!.Root.GetComponent<ReviewSceneManager>()!;
        var look = review.TableArea.GetComponentInChildren<Vantelo.Client.TableView.TableLook>()!;
        // A practice hand has to be replayed on the blue table with the practice logo.
        Assert.True(look.BlueTable.Active && look.PracticeModeLogo.Active);
        // Three states: null while the replay runs, false after a clean end, true after a failed
        // one.
        bool? failed = null;
        review.Player.RunEnded += f => failed = f;
        rig.Frame();
        rig.Host.Type("4");
        rig.Host.Type(" ");
        // Any end stops the wait; an erroneous one fails here with what the replay logged.
        rig.Until(() => failed is not null, 300, "the practice hand replayed to its end");
        Assert.False(failed, string.Join(Environment.NewLine, rig.Host.Logs.Errors));
        var names = review.Player.gamelogParser!.displayManager!.seatObjects.Values.Select(s => s.PlayerName.Content).ToList();
        // One seat with the agent prefix is enough, so the user's own name does not disturb the
        // check.
        Assert.Contains(names, n => n.StartsWith(GamelogParser.AgentPrefix, StringComparison.Ordinal));

        // Beside the pro's own play of the same recorded hand.
        review.BackButtonClicked();
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true } l && !ReferenceEquals(l, lobby), 5, "the lobby again");
        // The hand's node has one child per player. Single demands exactly one besides the user
        // and throws if there is none or more than one.
        var pro = rig.Db.Server.Get(ChallengePaths.ProHands + "/" + hand)!.Children.Keys.Single(k => k != EndToEndRig.Uid);
        // Kept in static state that is not passed with the call, so it is set before the compare
        // screen loads.
        GameState.challengeHandOpponentCompleted = true;
        rig.App.LoadCompareHandScene(GameState.CompareType.FROM_CHALLENGE_DETAILS, hand, pro, null);
        rig.Until(() => rig.Host.CurrentScreen?.Root.GetComponent<CompareSceneManager>() is { Player1.IsReady: true, Player2.IsReady: true }, 5, "both plays");
        var compare = rig.Host.CurrentScreen!.Root.GetComponent<CompareSceneManager>()!;
        // Both tables must show the hand from the same seat, or the two plays would not be
        // comparable.
        Assert.Equal(compare.Player1.userSeat, compare.Player2.userSeat);
        Assert.False(compare.NotPlayedText.Active);
        // Collects the failure flag of both tables in whatever order they finish; two entries mean
        // both have ended.
        var runs = new List<bool>();
        compare.Player1.RunEnded += runs.Add;
        compare.Player2.RunEnded += runs.Add;
        rig.Frame();
        rig.Host.Type("4");
        rig.Host.Type(" ");
        rig.Until(() => runs.Count == 2, 300, "both plays replayed to their end");
        Assert.All(runs, f => Assert.False(f, string.Join(Environment.NewLine, rig.Host.Logs.Errors)));
    }
}
