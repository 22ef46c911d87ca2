/*
 * Synthesises short sounds by adding voices into one sample buffer and writes the result as a WAV
 * file. Each voice method turns its start and length from seconds into sample positions, stops at
 * the end of the buffer and adds to what is already there, so voices may overlap freely. Gains
 * matter only relative to each other, because Save rescales the whole mix to the requested peak.
 * Noise and Random01 advance one shared state, so changing the order of noisy voices changes the
 * sound.
 */
namespace Vantelo.Tools.SoundGen;

/// <summary>A mono sound being synthesised: a buffer of samples that voices are mixed into.</summary>
public sealed class Clip(double seconds, uint seed = 1)
{
    public const int Rate = 44100;

    /// <summary>
    /// The xorshift steps in Noise would stay at zero forever, so the lowest bit is forced on. An
    /// even seed therefore gives the same sequence as the next odd one, such as 12 and 13.
    /// </summary>
    private uint state = seed | 1;

    public float[] Samples { get; } = new float[(int)(seconds * Rate)];

    private double Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (double)uint.MaxValue * 2) - 1;
    }

    public double Random01() => (Noise() + 1) / 2;

    /// <summary>A bell-like tone: a few inharmonic partials, each decaying on its own.</summary>
    public void Bell(double at, double freq, double length, double gain)
    {
        (double Ratio, double Amp, double Decay)[] partials = [(1, 1, 1), (2.0, 0.45, 1.6), (3.01, 0.22, 2.4), (4.17, 0.12, 3.2), (5.43, 0.06, 4)];
        // A negative start of a sample or more would index before the buffer, so at must not be
        // below 0.
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && start + i < Samples.Length; i++)
        {
            var t = i / (double)Rate;
            var attack = Math.Min(1, t / 0.004);
            var v = 0.0;
            foreach (var (ratio, amp, decay) in partials)
            {
                // Decay is scaled by length: the first partial falls to about 1.5% (e^-4.2) at the
                // end, while the last, with decay 4, gets there in a quarter of the time.
                v += amp * Math.Sin(2 * Math.PI * freq * ratio * t) * Math.Exp(-t * decay * 4.2 / length);
            }
            Samples[start + i] += (float)(v * gain * attack);
        }
    }

    /// <summary>A soft, round tone with a gentle swell, for pads under chimes.</summary>
    public void Pad(double at, double freq, double length, double gain)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && start + i < Samples.Length; i++)
        {
            var t = i / (double)Rate;
            // Squared below, this half sine starts and ends at zero and peaks at half the length,
            // so a pad has no click at either end.
            var env = Math.Sin(Math.PI * Math.Min(1, t / length));
            var v = Math.Sin(2 * Math.PI * freq * t) + (0.3 * Math.Sin(2 * Math.PI * freq * 2 * t)) + (0.12 * Math.Sin(2 * Math.PI * freq * 3 * t));
            Samples[start + i] += (float)(v * env * env * gain);
        }
    }

    /// <summary>A chip striking a chip: a short ringing click at a clay-like pitch.</summary>
    public void Clack(double at, double gain)
    {
        var start = (int)(at * Rate);
        // Each strike draws its own pitch, 2600 to 4400 Hz, and an overtone 1.47 to 1.67 times
        // higher, so repeated chips differ.
        var f1 = 2600 + (Random01() * 1800);
        var f2 = f1 * (1.47 + (Random01() * 0.2));
        var n = (int)(0.05 * Rate);
        for (var i = 0; i < n && start + i < Samples.Length; i++)
        {
            var t = i / (double)Rate;
            var v = (Math.Sin(2 * Math.PI * f1 * t) * Math.Exp(-t * 140))
                + (0.5 * Math.Sin(2 * Math.PI * f2 * t) * Math.Exp(-t * 200))
                + (0.5 * Noise() * Math.Exp(-t * 600));
            Samples[start + i] += (float)(v * gain);
        }
    }

    /// <summary>A card sliding over felt: band-limited noise under a rise-and-fall envelope.</summary>
    public void Swish(double at, double length, double gain, double brightness = 0.35)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        double low = 0, band = 0;
        for (var i = 0; i < n && start + i < Samples.Length; i++)
        {
            var t = i / (double)n;
            // Here t is the fraction of the swish, not seconds. The power of 0.6 moves the loudest
            // point forward to about 31% of the length.
            var env = Math.Pow(Math.Sin(Math.PI * Math.Pow(t, 0.6)), 2);
            // State-variable filter sweeping upward gives the swish its motion.
            var f = 2 * Math.Sin(Math.PI * (900 + (3200 * brightness * (0.5 + t))) / Rate);
            // low and band carry over between samples, and the order of these three updates is
            // part of the filter. At brightness 0.35 its frequency rises from 1460 to 2580 Hz.
            var high = Noise() - low - (0.9 * band);
            band += f * high;
            low += f * band;
            Samples[start + i] += (float)(band * env * gain);
        }
    }

    /// <summary>A soft knock on the table's rail.</summary>
    public void Knock(double at, double gain)
    {
        var start = (int)(at * Rate);
        var n = (int)(0.12 * Rate);
        double low = 0;
        for (var i = 0; i < n && start + i < Samples.Length; i++)
        {
            var t = i / (double)Rate;
            // Moves a quarter of the way to each new noise value, which dulls the noise into a
            // thud.
            low += 0.25 * (Noise() - low);
            var v = (Math.Sin(2 * Math.PI * 170 * t) * Math.Exp(-t * 38)) + (0.6 * Math.Sin(2 * Math.PI * 340 * t) * Math.Exp(-t * 70))
                + (1.5 * low * Math.Exp(-t * 120));
            Samples[start + i] += (float)(v * gain);
        }
    }

    /// <summary>A short blip whose pitch glides from one frequency to another.</summary>
    public void Blip(double at, double from, double to, double length, double gain)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        var phase = 0.0;
        for (var i = 0; i < n && start + i < Samples.Length; i++)
        {
            var t = i / (double)n;
            var f = from + ((to - from) * t);
            // Phase is summed step by step because the frequency changes. Using sin(2πft) directly
            // for a glide from 1800 to 1200 Hz would end at a heard pitch of 600 Hz.
            phase += 2 * Math.PI * f / Rate;
            var env = Math.Min(1, t * 30) * Math.Pow(1 - t, 2);
            Samples[start + i] += (float)((Math.Sin(phase) + (0.2 * Math.Sin(2 * phase))) * env * gain);
        }
    }

    /// <summary>Scales to a comfortable peak, fades the ends, and writes a 16-bit mono WAV.</summary>
    public void Save(string path, double peak = 0.6)
    {
        // Max throws on an empty buffer, so a clip needs at least one sample; a silent one keeps a
        // scale of 1.
        var max = Samples.Max(s => Math.Abs(s));
        var k = max > 0 ? peak / max : 1;
        var fade = Math.Min(Samples.Length / 4, Rate / 100);
        for (var i = 0; i < fade; i++)
        {
            // Ramps the last 10 ms, or a quarter of a very short clip, down to zero so that cut
            // voices end without a click. It changes Samples in place, so a second Save would fade
            // the tail again.
            Samples[Samples.Length - 1 - i] *= i / (float)fade;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        var bytes = Samples.Length * 2;
        w.Write("RIFF"u8);
        // The size counts what follows this field: 36 header bytes plus the data. The casts to
        // short below set the width of each field and must stay.
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in Samples)
        {
            // With peak 0.6 the loudest sample is written as about 19660; the clamp matters only
            // for peaks above 1.
            w.Write((short)Math.Clamp(Math.Round(s * k * 32767), -32768, 32767));
        }
    }
}
