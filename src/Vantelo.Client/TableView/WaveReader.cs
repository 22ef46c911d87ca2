/*
 * Turns the bytes of a WAV file into a SoundClip by walking its chunks. Read checks the header,
 * takes channels and rate from the format chunk, and returns at the first data chunk after it;
 * data met earlier is skipped, since the channel count is still zero.
 */
using System.Buffers.Binary;
using Vantelo.Engine.Devices;

namespace Vantelo.Client.TableView;

/// <summary>Reads 16-bit PCM WAV files (mono or stereo) into sound clips.</summary>
public static class WaveReader
{
    public static SoundClip Read(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException(name + " is not a WAV file.");
        }
        int channels = 0, rate = 0, bits = 0;
        // The first chunk starts after the 12 header bytes: RIFF, a four-byte length and WAVE.
        var at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = wav.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(at + 4, 4));
            var body = at + 8;
            if (size < 0 || body + size > wav.Length)
            {
                break;
            }
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(body + 14, 2));
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException(name + " is not 16-bit PCM.");
                }
            }
            else if (id.SequenceEqual("data"u8) && channels > 0)
            {
                // Counts samples over all channels: 8 bytes of stereo give 4 samples, two per
                // channel. An odd last byte is dropped.
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(body + (i * 2), 2));
                }
                return new SoundClip(name, samples, rate, channels);
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next chunk at
            // 26.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException(name + " has no sound data.");
    }
}
