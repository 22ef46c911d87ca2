/*
 * Checks that each play operation sounds its own clip, that the sound setting reaches the players,
 * and that they close with their screen. Most tests build a TableViewRig, whose audio device
 * records the clips heard and counts the open players. The last test builds a loop by hand to
 * cover a machine without a sound device.
 */
using Vantelo.Client.State;
using Vantelo.Client.TableView;

namespace Vantelo.Client.Tests.TableView;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the sound
/// setting is static and shared.
/// </summary>
[Collection(TableViewCollection.Name)]
public sealed class AudioManagerTests
{
    /// <summary>
    /// Pairs each method with its clip name. nameof keeps the rows tied to the methods, and the
    /// clip can differ from the method name: PlayTimerEndingAudio plays "LastMin".
    /// </summary>
    public static TheoryData<string, string> Plays() => new()
    {
        { nameof(AudioManager.PlayCheckAudio), "Check" },
        { nameof(AudioManager.PlayFoldAudio), "Fold" },
        { nameof(AudioManager.PlayCallAudio), "Call" },
        { nameof(AudioManager.PlayBetAudio), "Bet" },
        { nameof(AudioManager.PlayRaiseAudio), "Raise" },
        { nameof(AudioManager.PlayAllinAudio), "Allin" },
        { nameof(AudioManager.PlayOtherActionsAudio), "OtherActions" },
        { nameof(AudioManager.PlayCardDealAudio), "CardDeal" },
        { nameof(AudioManager.PlayChipsCollectAudio), "ChipsCollect" },
        { nameof(AudioManager.PlayUserTurnAudio), "UserTurn" },
        { nameof(AudioManager.PlayExtraTimeAudio), "ExtraTime" },
        { nameof(AudioManager.PlayTimerEndingAudio), "LastMin" },
        { nameof(AudioManager.PlayWinningAudio), "Winning" },
        { nameof(AudioManager.PlayChallengeWinningAudio), "ChallengeWinning" },
        { nameof(AudioManager.PlayNotificationAudio), "Notification" },
        { nameof(AudioManager.PlayClosingAudio), "Closing" },
        { nameof(AudioManager.PlayOutOfCoinsAudio), "OutOfCoins" },
        { nameof(AudioManager.PlayOpeningAudio), "Opening" },
        { nameof(AudioManager.PlayButtonClickAudio), "ButtonClick" },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_operation_plays_its_own_sound_once(string operation, string clip)
    {
        using var rig = new TableViewRig(2);

        // Called by name through reflection, so each operation must stay public and take no
        // arguments.
        typeof(AudioManager).GetMethod(operation)!.Invoke(rig.Audio, null);

        Assert.Equal([clip], rig.Host.Audio.Heard);
        var sound = AudioManager.Clip(clip);
        Assert.InRange(sound.Duration, 0.03, 2.5);
        Assert.Equal(44100, sound.SampleRate);
    }

    /// <summary>
    /// The setting is applied by the frame update, not at the moment it changes: the player is
    /// still unmuted right after the switch and muted one frame later.
    /// </summary>
    [Fact]
    public void Sound_off_mutes_every_player_from_the_next_frame_and_plays_start_muted()
    {
        using var rig = new TableViewRig(2);
        rig.Audio.PlayWinningAudio();

        GameState.isSoundEnabled = false;
        Assert.False(rig.Audio.Players["WinningAudio"].Mute);
        rig.Host.RunFrames(1);
        Assert.All(rig.Audio.Players.Values, p => Assert.True(p.Mute));

        // A sound started while the setting is off begins muted, so the list of heard clips does
        // not grow.
        rig.Audio.PlayFoldAudio();
        Assert.Equal(["Winning"], rig.Host.Audio.Heard);

        // Turning sound back on checks the way back and also leaves the static setting on for the
        // tests that follow.
        GameState.isSoundEnabled = true;
        rig.Host.RunFrames(1);
        Assert.All(rig.Audio.Players.Values, p => Assert.False(p.Mute));
    }

    [Fact]
    public void Every_named_sound_has_a_player_and_the_players_close_with_the_screen()
    {
        // No using here, because disposing the rig is the step under test. The count of 19 matches
        // the rows in Plays, so a new sound changes both.
        var rig = new TableViewRig(2);
        Assert.Equal(19, rig.Audio.Players.Count);
        Assert.Equal(19, rig.Host.Audio.OpenPlayers);

        rig.Dispose();

        Assert.Equal(0, rig.Host.Audio.OpenPlayers);
    }

    [Fact]
    public void Without_a_sound_device_every_sound_plays_silently()
    {
        var clock = new Vantelo.Engine.Timing.VirtualClock();
        var loop = new Vantelo.Engine.GameLoop(clock, new Vantelo.Engine.Graphics.NullRenderer(), new Vantelo.Engine.Devices.DeviceServices());
        // Filled in by the screen factory, so it stays null until the load below has run it.
        AudioManager? audio = null;
        loop.Screens.Register("silent", () =>
        {
            var screen = new Vantelo.Engine.Screens.Screen("silent");
            audio = screen.Root.AddComponent(new AudioManager());
            return screen;
        });
        var load = loop.Screens.Load("silent");
        // Loading needs frames to progress; the limit of 10 keeps a load that never finishes from
        // hanging the test.
        for (var i = 0; i < 10 && !load.IsDone; i++)
        {
            clock.Advance(Vantelo.Engine.Timing.EngineTime.FrameTicks(60));
            loop.RunFrame();
        }

        Assert.False(loop.Devices.Audio.IsAvailable);
        // Playing must not throw without a device, and all 19 players must still exist.
        audio!.PlayWinningAudio();
        audio.PlayButtonClickAudio();
        clock.Advance(Vantelo.Engine.Timing.EngineTime.FrameTicks(60));
        loop.RunFrame();
        Assert.Equal(19, audio.Players.Count);
        loop.Screens.CloseCurrent();
    }
}
