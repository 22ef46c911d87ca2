using Raylib_cs;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Logging;

namespace Vantelo.Engine.Desktop.Audio;

/// <summary>Sound through Raylib's audio device; when there is no working device it falls back to silence, so the game runs the same.</summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    /// <summary>Logged when no sound device could be opened.</summary>
    public const string NoDeviceLog = "No sound device; sounds are silent";

    private readonly Dictionary<SoundClip, Sound> sounds = [];
    private readonly List<Player> players = [];
    private readonly SilentAudio silent = new();
    private bool disposed;

    /// <summary>Opens the audio device (call after the window is open, on the main thread).</summary>
    public RaylibAudio()
    {
        QuietSoundLibrary.Install();
        // A machine without sound is an expected state, said once below; the library's warning would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.Info(NoDeviceLog);
        }
    }

    public bool IsAvailable { get; }

    public bool Muted { get; set; }

    public ISoundPlayer CreatePlayer(string name)
    {
        if (!IsAvailable)
        {
            return silent.CreatePlayer(name);
        }
        var p = new Player(this, name);
        players.Add(p);
        return p;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Set before the sounds are freed, so players that outlive this object stop using their
        // handles. The sounds are unloaded while the device is still open.
        disposed = true;
        foreach (var s in sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        sounds.Clear();
        if (IsAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// Loads a clip once and returns the cached sound afterwards; it stays loaded until Dispose.
    /// </summary>
    private Sound SoundOf(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        fixed (short* data = clip.Samples)
        {
            // Samples holds the values of all channels together, so 88200 values in 2 channels
            // make 44100 frames, one second at 44100 Hz.
            var wave = new Wave
            {
                // The first field holds the number of frames (samples per channel).
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // LoadSoundFromWave copies the samples into the device's buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    private sealed class Player(RaylibAudio owner, string name) : ISoundPlayer
    {
        /// <summary>
        /// The sound started last, and the only one that Stop and IsPlaying act on; null before the
        /// first play and after Stop.
        /// </summary>
        private Sound? current;

        public string Name { get; } = name;

        public SoundClip? Clip { get; set; }

        public bool Mute { get; set; }

        public float Volume { get; set; } = 1f;

        public bool IsPlaying => current is { } s && !owner.disposed && Raylib.IsSoundPlaying(s);

        public void Play()
        {
            if (Clip is not null)
            {
                PlayOneShot(Clip);
            }
        }

        /// <summary>
        /// Both mute flags and the volume are read only here, so changing them affects the next
        /// play, not a sound already running.
        /// </summary>
        public void PlayOneShot(SoundClip clip)
        {
            if (owner.disposed || owner.Muted || Mute)
            {
                return;
            }
            var sound = owner.SoundOf(clip);
            Raylib.SetSoundVolume(sound, Math.Clamp(Volume, 0f, 1f));
            Raylib.PlaySound(sound);
            current = sound;
        }

        public void Stop()
        {
            if (current is { } s && !owner.disposed)
            {
                Raylib.StopSound(s);
            }
            current = null;
        }

        public void Dispose()
        {
            Stop();
            owner.players.Remove(this);
        }
    }
}
