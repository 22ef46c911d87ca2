namespace Vantelo.Engine.Devices;

/// <summary>A sound as 16-bit PCM samples (interleaved when stereo), loaded once and played by sound players.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public double Duration => Samples.Length / (double)(SampleRate * Channels);

    public override string ToString() => Name;
}
