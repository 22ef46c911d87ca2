/*
 * Opening the component creates and owns one player per entry of Sounds, gives it its clip and
 * gathers the players in Audios. From then on each update copies GameState.isSoundEnabled into
 * every player's Mute, so a changed setting takes effect without any event. The public play
 * methods only name a player and go through Play, which finds it by exact name. Players belong to
 * one instance, while decoded clips sit in a static cache that all instances share under a lock.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;

namespace Vantelo.Client.TableView;

/// <summary>Plays the table's and lobby's sounds, one player per sound, and mutes them all every frame while sound is off.</summary>
public sealed class AudioManager : Component
{
    /// <summary>Player names with their clip files, in the table's order.</summary>
    public static readonly (string Player, string Clip)[] Sounds =
    [
        ("CheckAudio", "Check"), ("FoldAudio", "Fold"), ("CallAudio", "Call"), ("BetAudio", "Bet"),
        ("RaiseAudio", "Raise"), ("AllinAudio", "Allin"), ("OtherActionsAudio", "OtherActions"),
        ("CardDealAudio", "CardDeal"), ("ChipsCollectAudio", "ChipsCollect"), ("UserTurnAudio", "UserTurn"),
        ("ExtraTimeAudio", "ExtraTime"), ("LastMinAudio", "LastMin"), ("WinningAudio", "Winning"),
        ("ChallengeWinningAudio", "ChallengeWinning"), ("NotificationAudio", "Notification"), ("ClosingAudio", "Closing"),
        ("OutOfCoinsAudio", "OutOfCoins"), ("OpeningAudio", "Opening"), ("ButtonClickAudio", "ButtonClick"),
    ];

    /// <summary>
    /// Touch this only while holding clipsGate. Nothing here removes entries, so a clip stays
    /// decoded after the screen that first used it has closed.
    /// </summary>
    private static readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    private static readonly Lock clipsGate = new();
    private readonly Dictionary<string, ISoundPlayer> players = new(StringComparer.Ordinal);
    /// <summary>
    /// The same players as in the dictionary, as an array for the per-frame loop. It is empty until
    /// OnOpen fills it, so ApplyMute does nothing before then.
    /// </summary>
    private ISoundPlayer[] Audios = [];

    /// <summary>The sound players, by player name (the container's children).</summary>
    public IReadOnlyDictionary<string, ISoundPlayer> Players => players;

    public static string ClipAsset(string clip) => "Sounds/" + clip + ".wav";

    protected override void OnOpen()
    {
        var audio = Loop.Devices.Audio;
        foreach (var (player, clip) in Sounds)
        {
            var p = Own(audio.CreatePlayer(player));
            p.Clip = Clip(clip);
            players[player] = p;
        }
        Audios = [.. players.Values];
        // Sets the mute state at once, so no player has to wait for the first update to get it.
        ApplyMute();
    }

    /// <summary>The decoded clip, shared by every screen that plays it.</summary>
    public static SoundClip Clip(string clip)
    {
        // The lock covers reading and decoding too, so two callers asking for the same new clip
        // decode it once. Callers wanting other clips wait meanwhile.
        lock (clipsGate)
        {
            if (!clips.TryGetValue(clip, out var decoded))
            {
                // "Check" is read from "Sounds/Check.wav". If reading or decoding throws, nothing
                // is stored and the next call tries again.
                decoded = WaveReader.Read(clip, TableAssets.Read(ClipAsset(clip)));
                clips[clip] = decoded;
            }
            return decoded;
        }
    }

    protected override void OnUpdate(in FrameTime time) => ApplyMute();

    private void ApplyMute()
    {
        var mute = !GameState.isSoundEnabled;
        foreach (var p in Audios)
        {
            p.Mute = mute;
        }
    }

    /// <summary>
    /// A name missing from players, or a call before OnOpen, plays nothing and raises no error. The
    /// names passed below must therefore match Sounds exactly, including case.
    /// </summary>
    private void Play(string player)
    {
        if (players.TryGetValue(player, out var p))
        {
            // A play starts muted when sound is off, without waiting for the next frame.
            p.Mute = !GameState.isSoundEnabled;
            p.Play();
        }
    }

    public void PlayCheckAudio() => Play("CheckAudio");

    public void PlayFoldAudio() => Play("FoldAudio");

    public void PlayCallAudio() => Play("CallAudio");

    public void PlayBetAudio() => Play("BetAudio");

    public void PlayRaiseAudio() => Play("RaiseAudio");

    public void PlayAllinAudio() => Play("AllinAudio");

    public void PlayOtherActionsAudio() => Play("OtherActionsAudio");

    public void PlayCardDealAudio() => Play("CardDealAudio");

    public void PlayChipsCollectAudio() => Play("ChipsCollectAudio");

    public void PlayUserTurnAudio() => Play("UserTurnAudio");

    public void PlayExtraTimeAudio() => Play("ExtraTimeAudio");

    /// <summary>
    /// The player's name differs from the method's here: the lookup key is "LastMinAudio", with the
    /// clip "LastMin".
    /// </summary>
    public void PlayTimerEndingAudio() => Play("LastMinAudio");

    public void PlayWinningAudio() => Play("WinningAudio");

    public void PlayChallengeWinningAudio() => Play("ChallengeWinningAudio");

    public void PlayNotificationAudio() => Play("NotificationAudio");

    public void PlayClosingAudio() => Play("ClosingAudio");

    public void PlayOutOfCoinsAudio() => Play("OutOfCoinsAudio");

    public void PlayOpeningAudio() => Play("OpeningAudio");

    public void PlayButtonClickAudio() => Play("ButtonClickAudio");
}
