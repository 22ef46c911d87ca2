using Vantelo.Engine.Devices;

namespace Vantelo.Testing.Engine;

/// <summary>A sound device that records what would be heard; a play counts as audible unless the device or the player is muted.</summary>
public sealed class FakeAudio : IAudio
{
    private readonly List<SoundPlay> plays = [];
    private readonly List<Player> players = [];

    public bool IsAvailable => true;

    public bool Muted { get; set; }

    /// <summary>Every play so far, audible or not.</summary>
    public IReadOnlyList<SoundPlay> Plays => plays;

    /// <summary>Names of the clips that would have been heard, in order.</summary>
    public IReadOnlyList<string> Heard => [.. plays.Where(p => p.Audible).Select(p => p.Clip)];

    /// <summary>Players made and not disposed.</summary>
    public int OpenPlayers => players.Count(p => !p.IsDisposed);

    public ISoundPlayer CreatePlayer(string name)
    {
        var p = new Player(this, name);
        players.Add(p);
        return p;
    }

    public void Clear() => plays.Clear();

    private sealed class Player(FakeAudio owner, string name) : ISoundPlayer
    {
        public string Name { get; } = name;

        public SoundClip? Clip { get; set; }

        public bool Mute { get; set; }

        public float Volume { get; set; } = 1f;

        public bool IsPlaying { get; private set; }

        public bool IsDisposed { get; private set; }

        public void Play()
        {
            if (Clip is null)
            {
                return;
            }
            PlayOneShot(Clip);
        }

        public void PlayOneShot(SoundClip clip)
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            IsPlaying = true;
            owner.plays.Add(new SoundPlay(Name, clip.Name, !owner.Muted && !Mute && Volume > 0f));
        }

        public void Stop() => IsPlaying = false;

        public void Dispose()
        {
            IsDisposed = true;
            IsPlaying = false;
        }
    }
}
