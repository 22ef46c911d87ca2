/*
 * Covers the profile page from the signed-in lobby: nickname and display name, biggest win,
 * picture choice and upload, and logout. The tests launch a LobbyRig, sign in, call the page's
 * button handlers as a player would, and compare the popups, GameState and the values stored under
 * Players. Local effects can be checked at once, while anything that goes through the backend
 * needs frames or RunUntil first. BuildSettings.Current and
 * ProfileService.UpdateLeaderboardDisplayName are static, so a value set there reaches beyond the
 * rig that set it.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Config;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Graphics;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Accounts;

public sealed class ProfilePageTests
{
    [Fact]
    public void The_nickname_prefix_is_a_setting_and_a_blank_display_name_becomes_Player_and_the_digits()
    {
        using var rig = new LobbyRig();
        // Set before the launch so that the nickname given at the guest sign-in already carries
        // the prefix.
        BuildSettings.Current = BuildSettings.Defaults with { NicknamePrefix = "zq" };
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        Assert.StartsWith("zq", GameState.nickname, StringComparison.Ordinal);

        GameState.displayName = "   ";
        // The timestamp ends in 042 and the stored names end in 42, so zeros in front of the
        // digits are dropped. The blank display name takes the same digits after "Player".
        ProfileService.OnTimestampReceivedNickname(1_700_000_000_042);
        rig.Host.RunFrames(3);
        var uid = GameState.playerID;
        Assert.Equal(TreeValue.Of("zq42"), rig.Stored("Players/" + uid + "/nick"));
        Assert.Equal(TreeValue.Of("Player42"), rig.Stored("Players/" + uid + "/display"));
    }

    [Theory]
    [InlineData("Abcdefghijklmnopqrstu", false)]
    [InlineData("Abcde", false)]
    [InlineData("New Name", true)]
    public void The_display_name_edit_keeps_the_6_to_20_rule_and_refuses_without_a_backend_call(string name, bool accepted)
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var profile = rig.Lobby.profile!;
        var before = rig.Stored("Players/" + GameState.playerID + "/display");
        var successes = 0;
        // Counts the leaderboard updates and still invokes the callback, because the save flow
        // waits on it to finish.
        ProfileService.UpdateLeaderboardDisplayName = (_, callback, _) =>
        {
            successes++;
            callback?.Invoke();
        };
        try
        {
            profile.EditDisplayNameButtonClicked();
            profile.EditDisplayNameTextInput!.Value = name;
            profile.EditDisplayNameSaveButtonClicked();
            rig.Host.RunFrames(3);
        }
        finally
        {
            // The delegate is static, so a pass-through goes back even when an assertion or
            // handler throws; otherwise later tests would run this counter.
            ProfileService.UpdateLeaderboardDisplayName = static (_, callback, _) => callback?.Invoke();
        }

        Assert.False(rig.Dashboard.LoadingPopup!.Active);
        Assert.False(profile.EditDisplayNamePopup!.IsShown);
        // The error popup has to show exactly when the name is refused; the loading overlay and
        // the edit popup are closed in both cases.
        Assert.Equal(!accepted, profile.UpdateProfileErrorPopup!.IsShown);
        if (accepted)
        {
            Assert.Equal(TreeValue.Of(name), rig.Stored("Players/" + GameState.playerID + "/display"));
            Assert.Equal(name, profile.DisplayNameText!.Content);
            Assert.Equal(1, successes);
        }
        else
        {
            Assert.Equal(LoginManager.DisplayNameLengthMessage, profile.UpdateProfileErrorMessageText!.Content);
            // Comparing with the value read before the edit shows that a refused name never
            // reached the store.
            Assert.Equal(before, rig.Stored("Players/" + GameState.playerID + "/display"));
            Assert.Equal(0, successes);
        }
    }

    [Theory]
    [InlineData(0.0, "----")]
    [InlineData(-12.0, "----")]
    [InlineData(1234.5, "1234.5")]
    [InlineData(1234.567, "1234.57")]
    [InlineData(null, "----")]
    public void The_biggest_win_shows_the_best_hand_score_or_dashes(double? best, string shown)
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        if (best is { } score)
        {
            // The first hand scores 100 less than the second, so for 1234.5 the page has to pick
            // 1234.5 over 1134.5, not simply the first entry.
            rig.Db.Server.Set("PlayersData/" + GameState.playerID + "/NLHHands/h1", TreeValue.Map(("score", TreeValue.Of(score - 100))));
            rig.Db.Server.Set("PlayersData/" + GameState.playerID + "/NLHHands/h2", TreeValue.Map(("score", TreeValue.Of(score))));
        }
        rig.Lobby.profile!.SetBiggestAmountWin();
        rig.Host.RunFrames(3);
        Assert.Equal(shown, rig.Lobby.profile.BiggestWinAmountText!.Content);
    }

    [Fact]
    public void A_picture_from_the_gallery_is_cropped_to_200_and_uploaded_and_unreadable_files_are_reported()
    {
        using var rig = new LobbyRig();
        using var folder = new Vantelo.Testing.Backend.TempDirectory("vantelo-gallery");
        // Wider than it is high and larger than 200, so the picture has to be cropped and scaled
        // to reach the expected size.
        var picture = new Image(400, 300);
        picture.Fill(Color.FromHex("#336699"));
        File.WriteAllBytes(Path.Combine(folder.Path, "me.png"), ImageCodec.EncodePng(picture));
        File.WriteAllText(Path.Combine(folder.Path, "broken.jpg"), "not a picture");
        File.WriteAllText(Path.Combine(folder.Path, "notes.txt"), "text");
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var profile = rig.Lobby.profile!;

        profile.EditProfilePictureButtonClicked();
        Assert.True(profile.Gallery!.IsShown);
        profile.Gallery.ShowFolder(folder.Path);
        // The list goes by file name and not by content: notes.txt is left out, while the
        // unreadable broken.jpg is still offered and fails only when picked.
        Assert.Equal(["broken.jpg", "me.png"], GalleryPicker.Entries(folder.Path).Select(e => Path.GetFileName(e.Path)));

        profile.Gallery.Pick(Path.Combine(folder.Path, "broken.jpg"));
        // The failure shows without a frame being run, so decoding happens inside Pick and no
        // upload is started.
        Assert.True(profile.UpdateProfileErrorPopup!.IsShown);
        Assert.Equal("\"broken.jpg\"" + Profile.UnreadableMessageSuffix, profile.UpdateProfileErrorMessageText!.Content);
        Assert.False(rig.Dashboard.LoadingPopup!.Active);
        profile.UpdateProfileErrorPopupBackButtonClicked();

        // A cancel changes nothing and says nothing.
        profile.EditProfilePictureButtonClicked();
        ((Vantelo.Engine.Ui.Button)rig.Find<Vantelo.Engine.Elements.Element>("GalleryPopup").FindDeep("CancelButton")!).Click();
        Assert.False(profile.Gallery.IsShown);
        Assert.False(profile.UpdateProfileErrorPopup.IsShown);
        Assert.False(rig.Dashboard.LoadingPopup.Active);
        Assert.Contains(Profile.CancelledLog, rig.Host.Logs.Infos);

        profile.EditProfilePictureButtonClicked();
        profile.Gallery.Pick(Path.Combine(folder.Path, "me.png"));
        // The new sprite is in place before the loop runs again, so the page shows the picture
        // ahead of the upload's answer.
        Assert.Equal(200, PlayerData.myProfilePicture!.Texture.Width);
        Assert.Same(PlayerData.myProfilePicture, profile.ProfilePictureObject!.Sprite);
        rig.RunUntil(() => !string.IsNullOrEmpty(GameState.pic_url), 5, "the uploaded picture's link");
        // The link reaches GameState first; the extra frames let its write to the player's record
        // and the closing of the overlay follow.
        rig.Host.RunFrames(3);
        Assert.False(rig.Dashboard.LoadingPopup!.Active);
        Assert.Equal(TreeValue.Of(GameState.pic_url!), rig.Stored("Players/" + GameState.playerID + "/pic_url"));
    }

    [Fact]
    public void The_picker_opens_a_typed_folder_or_picture_and_names_a_path_that_is_neither()
    {
        using var rig = new LobbyRig();
        using var folder = new Vantelo.Testing.Backend.TempDirectory("vantelo-gallery");
        var inner = Directory.CreateDirectory(Path.Combine(folder.Path, "holiday")).FullName;
        File.WriteAllBytes(Path.Combine(inner, "me.png"), ImageCodec.EncodePng(new Image(64, 64)));
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var profile = rig.Lobby.profile!;
        profile.EditProfilePictureButtonClicked();
        var gallery = profile.Gallery!;
        var typed = rig.Find<Vantelo.Engine.Ui.TextInput>("PathInput");

        // Three ways to miss: a path that does not exist, an existing file that is not a picture,
        // and blank text.
        foreach (var missing in new[] { Path.Combine(folder.Path, "nothing-here"), Path.Combine(folder.Path, "notes.txt"), "  " })
        {
            // Only the .txt path is created, so that case is refused for its kind and not because
            // it is absent.
            if (missing.EndsWith(".txt", StringComparison.Ordinal))
            {
                File.WriteAllText(missing, "text");
            }
            gallery.OpenPath(missing);
            // A path that can't be used leaves the picker open for another try, with the message
            // in place of the folder name.
            Assert.True(gallery.IsShown);
            Assert.StartsWith(GalleryPicker.NoSuchPathMessage, rig.Find<Vantelo.Engine.Ui.Text>("Folder").Content);
        }

        // The trailing separator is typed on purpose: the folder and the text field must both come
        // back without it.
        gallery.OpenPath(inner + Path.DirectorySeparatorChar);
        Assert.Equal(inner, gallery.Folder);
        Assert.Equal(inner, typed.Value);
        // A path to a picture acts as a pick, so the popup closes and the upload begins.
        gallery.OpenPath(Path.Combine(inner, "me.png"));
        Assert.False(gallery.IsShown);
        rig.RunUntil(() => !string.IsNullOrEmpty(GameState.pic_url), 5, "the typed picture's upload");
    }

    [Fact]
    public void A_failed_upload_puts_the_stored_picture_back_and_says_so()
    {
        // One slot and no waiting time: while the test holds the slot, an upload that needs
        // decoding is turned away instead of queued.
        var slots = new Vantelo.Backend.Files.DecodeSlots(1, TimeSpan.Zero);
        using var rig = new LobbyRig(pictureSlots: slots);
        using var folder = new Vantelo.Testing.Backend.TempDirectory("vantelo-gallery");
        File.WriteAllBytes(Path.Combine(folder.Path, "me.png"), ImageCodec.EncodePng(new Image(64, 64)));
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var profile = rig.Lobby.profile!;
        var before = profile.ProfilePictureObject!.Sprite;

        // The store is busy decoding another upload, so this one is refused.
        using (slots.Enter())
        {
            profile.EditProfilePictureButtonClicked();
            profile.Gallery!.Pick(Path.Combine(folder.Path, "me.png"));
            // The wait stays inside the using block, because giving the slot back earlier could
            // let the upload succeed.
            rig.RunUntil(() => profile.UpdateProfileErrorPopup!.IsShown, 5, "the failed upload to be named");
        }

        Assert.Equal(Profile.UploadFailedMessage, profile.UpdateProfileErrorMessageText!.Content);
        Assert.False(rig.Dashboard.LoadingPopup!.Active);
        // Same instance as before the pick, so the preview was undone and not merely replaced by a
        // similar picture.
        Assert.Same(before, profile.ProfilePictureObject.Sprite);
        Assert.Equal("", GameState.pic_url ?? "");
        Assert.Null(rig.Stored("Players/" + GameState.playerID + "/pic_url"));
    }

    [Fact]
    public void Logging_out_clears_the_player_shows_the_default_picture_and_returns_to_the_login_screen()
    {
        using var rig = new LobbyRig();
        // A social player is used because logging out must also end the social session, which the
        // last assertion checks.
        rig.Chooser.PersonId = "100003";
        rig.LaunchToLobby();
        rig.Find<Vantelo.Engine.Ui.Button>("FBLoginButton").Click();
        // Waiting for the player's own picture gives the later check for the default one something
        // to prove.
        rig.RunUntil(() => rig.DashboardShown && PlayerData.myProfilePicture is not null, 5, "the social player with a picture");
        // Leaves the landing page, so that finding Landing after the logout shows the page was
        // reset.
        rig.Dashboard.BottomPanel!.ProfileButtonPressed();
        var profile = rig.Lobby.profile!;
        Assert.True(profile.LogoutButton!.Active);

        profile.LogOutButtonClicked();
        rig.Host.RunFrames(2);
        Assert.Null(GameState.playerID);
        Assert.Equal("", GameState.nickname);
        Assert.Equal("", GameState.displayName);
        Assert.Equal("", GameState.pic_url);
        Assert.Equal(0, GameState.Balance);
        Assert.False(GameState.playerIsPro);
        Assert.Same(profile.DummyProfilePicture, profile.ProfilePictureObject!.Sprite);
        Assert.True(rig.Lobby.LoginCanvas!.Active);
        Assert.False(rig.Lobby.DashboardCanvas!.Active);
        Assert.Equal(LobbyPage.Landing, rig.Dashboard.CurrentPage);
        Assert.False(rig.SocialClient.IsLoggedIn);
    }
}
