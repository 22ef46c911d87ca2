/*
 * Drives the running game through the challenge and Become-Pro screens and stores a screenshot of
 * each under its file name. Take prepares the account and the server data first, then presses the
 * same buttons a player would, running frames between steps so that the screens can load and
 * settle. The steps depend on each other: each one expects the screen and the stored challenges
 * the previous ones left behind. Until waits for something that can be checked, and Frames gives
 * the interface a fixed number of frames before a picture.
 */
using Vantelo.App;
using Vantelo.Backend.Chips;
using Vantelo.Client.Challenges.Screens;
using Vantelo.Client.Lobby;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.State;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Graphics;
using Vantelo.GameServer.Challenges;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.Tools.LobbyArt;

/// <summary>Pictures of the challenge menu, the creation screen, the challenge details with its result, and the Become-Pro panel, in the real window.</summary>
/// <remarks>
/// The guest is first linked to an e-mail account (challenges are for registered players). Two challenges are created
/// through the real server function; a third is stored as both players would have left it after their last hands,
/// with the prize the server issues, so the details settle it on screen.
/// </remarks>
public static class ChallengeShots
{
    /// <summary>
    /// Needs a signed-in player, as the stored data hangs on GameState.playerID. A picture already
    /// in the dictionary under the same name is replaced. At the end the popups are closed and the
    /// pro flag is false, but the linked account and the stored challenges remain.
    /// </summary>
    public static void Take(DesktopHost host, EmbeddedGame game, LobbyManager lobby, Dictionary<string, Image> shots)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(lobby);
        ArgumentNullException.ThrowIfNull(shots);
        var linked = game.Platform.Auth.LinkWithCredentialAsync(Credential.EmailPassword("shots@vantelo.example", "shots-password"));
        // The link is waited for by running frames rather than by blocking, so the game loop keeps
        // going while it completes.
        Until(host, () => linked.IsCompleted);
        var uid = GameState.playerID!;
        var server = game.Tree.Server;
        foreach (var (pro, hands) in new[] { (HousePros.All[0], 20L), (HousePros.All[1], 50L) })
        {
            var request = TreeValue.Map(("uid", TreeValue.Of(uid)), ("ouid", TreeValue.Of(pro.Uid)), ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of(hands)));
            // GetResult blocks until the challenge exists and rethrows a failure here, instead of
            // letting it show up later as a missing button.
            game.Server.Challenges.CreateAsync(uid, request).GetAwaiter().GetResult();
        }
        // Must be stored before the menu opens, because the wait below counts this challenge too.
        StoreFinished(server, uid, HousePros.All[2]);

        var panels = lobby.lobbyUIManager!;
        lobby.ChallengesButtonClicked();
        Frames(host, 2);
        var menu = panels.ChallengeMenu!.GetComponent<ChallengeMenu>()!;
        menu.TutorialObject!.Active = false;
        // Two challenges created through the server plus the finished one. The count must match
        // exactly, so an account that already had challenges would run into the timeout.
        Until(host, () => menu.ChallengeButtons.Count == 3);
        Frames(host, 2);
        shots["challenge-menu.png"] = host.Screenshot();

        var yara = HousePros.All[3];
        // Null when the tree holds no text at this path; the wait below then has no picture to
        // expect.
        var picture = server.Get("Players/" + yara.Uid + "/pic_url") is { Kind: TreeKind.Text } url ? url.Text : null;
        menu.SetupChallengeConfig(yara.Uid, yara.Nick, yara.Display, picture);
        menu.ChallengeConfig!.FiftyHandsButtonClicked();
        // Waits until the downloaded portrait replaces the dummy, so the picture does not show the
        // placeholder. Without an address the condition holds at once.
        Until(host, () => menu.ChallengeConfig.ProfilePictureObject!.Sprite != menu.ChallengeConfig.DummyPicture || picture is null);
        Frames(host, 3);
        shots["challenge-create.png"] = host.Screenshot();
        menu.ChallengeConfig.BackButtonClicked();

        // Single throws unless exactly one button carries the id, so a missing or doubled entry
        // stops the run here.
        menu.ChallengeButtons.Single(r => r.ChallengeID == FinishedId).Press();
        var details = panels.ChallengeDetails!.GetComponent<ChallengeDetails>()!;
        Until(host, () => details.ChallengeCompletedPopup!.IsShown);
        Frames(host, 3);
        shots["challenge-result.png"] = host.Screenshot();
        // The popup covers the details, so the result is taken first and the plain screen after
        // hiding it.
        details.HideChallengeCompletedPopup();
        Frames(host, 2);
        shots["challenge-details.png"] = host.Screenshot();
        details.BackButtonClicked();
        panels.CloseUIPopup();

        lobby.BecomeProButtonClicked();
        Frames(host, 2);
        var becomePro = panels.BecomePro!.GetComponent<BecomePro>()!;
        becomePro.TutorialObject!.Active = false;
        Frames(host, 2);
        shots["become-pro.png"] = host.Screenshot();
        becomePro.PlayMoreHandsButtonClicked();
        becomePro.BecomeProSelector!.SixPlayersSelected();
        Frames(host, 2);
        shots["become-pro-selector.png"] = host.Screenshot();
        becomePro.BecomeProSelector.CloseButtonClicked();

        // The same panel for a pro, with the challenges two players sent him.
        GameState.playerIsPro = true;
        // One pending and one completed entry, so the inbox shows both states. The pro flag set
        // above belongs to this client's state and is put back after the picture.
        StoreReceived(server, uid, "c-shots-in-1", "Rosa Marquez", "pending");
        StoreReceived(server, uid, "c-shots-in-2", "Sam Whitfield", "completed");
        becomePro.DisplayChallengesList();
        // Expects just the two entries stored above, not the three challenges the player takes
        // part in already.
        Until(host, () => becomePro.ChallengeButtons.Count == 2);
        Frames(host, 2);
        shots["become-pro-inbox.png"] = host.Screenshot();
        GameState.playerIsPro = false;
        panels.CloseUIPopup();
        Frames(host, 2);
    }

    /// <summary>The player's index entry of a challenge another player sent him.</summary>
    private static void StoreReceived(Vantelo.Backend.TreeDb.TreeSession server, string uid, string id, string sender, string status) =>
        server.Set(ChallengePaths.PlayerChallenge(uid, id), TreeValue.Map(
            ("status", TreeValue.Of(status)), ("name", TreeValue.Of(sender + " vs " + GameState.displayName)),
            ("config", TreeValue.Map(("i_created", TreeValue.False), ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of(50L))))));

    /// <summary>
    /// Ties together the challenge record, the player's list entry, the prize credit and the button
    /// pressed in Take.
    /// </summary>
    private const string FinishedId = "c-shots-finished";

    /// <summary>A finished 20-hand challenge against a house pro that the player won by a few points, with the server's prize credit.</summary>
    private static void StoreFinished(Vantelo.Backend.TreeDb.TreeSession server, string uid, HousePro pro)
    {
        string[] cards = ["SA", "HK", "D9", "C9", "ST", "SJ", "H2", "D7", "CQ", "CK", "H5", "S5", "DA", "DQ", "C3", "H4", "S8", "D8", "HT", "CJ"];
        // Both score lists need 20 entries, one per hand. They add up to 115.46 here and 97 below,
        // so the player wins by 18.46.
        double[] mine = [12.5, -3, 40, 0, 7.46, -20, 15, 2, -8, 30, 0, 5, -1.5, 18, 0, -6, 9, 11, 0, 4];
        double[] theirs = [10, 4, 35, -5, 6, -12, 10, 2, -10, 25, 3, 0, 2, 14, -2, -6, 8, 12, 1, 0];
        // Keys run from sh00 to sh19, padded so that sorting them as text keeps the order of play.
        // The second hole card is taken 7 places further on, wrapping at the end: hand 0 holds SA
        // and D7, hand 13 holds DQ and SA. As the 20 cards differ, no hand gets the same card
        // twice.
        var hands = TreeValue.Map([.. Enumerable.Range(0, 20).Select(i => ("sh" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), TreeValue.Map(
            (uid, TreeValue.Map(("completed", TreeValue.True), ("score", TreeValue.Of(mine[i])))),
            (pro.Uid, TreeValue.Map(("completed", TreeValue.True), ("score", TreeValue.Of(theirs[i])))),
            ("hole", TreeValue.Map(("c1", TreeValue.Of(cards[i])), ("c2", TreeValue.Of(cards[(i + 7) % 20]))))))) ]);
        // The totals are summed from the same arrays as the hands, so the details and the result
        // cannot disagree when a score is edited.
        server.Set(ChallengePaths.Challenge(FinishedId), TreeValue.Map(
            ("config", TreeValue.Map(
                ("p1", TreeValue.Of(uid)), ("p2", TreeValue.Of(pro.Uid)), ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of(20L)), ("stakes", TreeValue.Of(20000L)),
                (uid, TreeValue.Map(("status", TreeValue.Of("completed")), ("total_score", TreeValue.Of(mine.Sum())), ("fee_paid", TreeValue.True))),
                (pro.Uid, TreeValue.Map(("status", TreeValue.Of("completed")), ("total_score", TreeValue.Of(theirs.Sum())))))),
            ("hands", hands)));
        server.Set(ChallengePaths.PlayerChallenge(uid, FinishedId), TreeValue.Map(
            ("status", TreeValue.Of("completed")), ("name", TreeValue.Of(GameState.displayName + " vs " + pro.Display)),
            ("config", TreeValue.Map(("i_created", TreeValue.True), ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of(20L))))));
        // The amount repeats the stakes stored above, so the two must be changed together. The
        // credit's id is derived from the challenge id, which links the prize to this challenge.
        CreditLedger.Issue(server, uid, CreditRecord.ChallengePrizeId(FinishedId), ChipText.CentsOf(20000), CreditRecord.Prize, 1);
    }

    private static void Frames(DesktopHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.RunFrame();
        }
    }

    private static void Until(DesktopHost host, Func<bool> done)
    {
        // The condition is tested before each frame, so one that already holds costs no frame, and
        // once more after the loop, so success on the 600th frame still counts. It may run many
        // times and should only read state.
        for (var i = 0; i < 600 && !done(); i++)
        {
            host.RunFrame();
        }
        if (!done())
        {
            throw new TimeoutException("The challenge screens did not get where the pictures need them.");
        }
    }
}
