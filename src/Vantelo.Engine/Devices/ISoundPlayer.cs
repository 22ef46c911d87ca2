namespace Vantelo.Engine.Devices;

/// <summary>Plays one clip at a time, with its own mute and volume.</summary>
public interface ISoundPlayer : IDisposable
{
    string Name { get; }

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    SoundClip? Clip { get; set; }

    /// <summary>Silences this player (it still "plays").</summary>
    bool Mute { get; set; }

    /// <summary>0 to 1.</summary>
    float Volume { get; set; }

    bool IsPlaying { get; }

    /// <summary>Plays <see cref="Clip"/> from the start.</summary>
    void Play();

    /// <summary>Plays <paramref name="clip"/> once without changing <see cref="Clip"/>.</summary>
    void PlayOneShot(SoundClip clip);

    void Stop();
}
