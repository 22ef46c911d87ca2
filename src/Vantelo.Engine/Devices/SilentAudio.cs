/*
 * Stands in for a sound device: CreatePlayer hands out independent players that remember their
 * settings but make no sound.
 */
namespace Vantelo.Engine.Devices;

/// <summary>Audio with no device: players accept every call and play nothing.</summary>
public sealed class SilentAudio : IAudio
{
    public bool IsAvailable => false;

    public bool Muted { get; set; }

    public ISoundPlayer CreatePlayer(string name) => new Player(name);

    private sealed class Player(string name) : ISoundPlayer
    {
        public string Name { get; } = name;

        public SoundClip? Clip { get; set; }

        public bool Mute { get; set; }

        public float Volume { get; set; } = 1f;

        /// <summary>
        /// Stays false even right after Play, so code waiting for a clip to end does not wait here.
        /// </summary>
        public bool IsPlaying => false;

        public void Play()
        {
        }

        public void PlayOneShot(SoundClip clip)
        {
        }

        public void Stop()
        {
        }

        public void Dispose()
        {
        }
    }
}
