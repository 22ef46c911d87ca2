/*
 * Builds image bytes in memory for tests that need uploads. Png and Jpeg let the image library
 * encode generated pixels, PngWithText splices a chunk into such a PNG, and PngClaiming writes a
 * file by hand from a signature and two chunks. WriteChunk and Crc supply the PNG framing for the
 * last two.
 */
using System.Buffers.Binary;
using System.Text;
using StbImageWriteSharp;

namespace Vantelo.Testing.Backend;

/// <summary>Small pictures made on the spot, some with traps in them.</summary>
public static class TestPictures
{
    public static byte[] Png(int width, int height, byte red = 200)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = red;
            // Green holds the pixel's column: at width 4, i = 20 is pixel 5, so column 1. Columns
            // past 255 wrap.
            pixels[i + 1] = (byte)(i / 4 % width);
            pixels[i + 2] = 40;
            pixels[i + 3] = 255;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] Jpeg(int width, int height)
    {
        var pixels = new byte[width * height * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The cast keeps the low eight bits, so the pattern wraps: i = 37 gives 259, stored as
            // 3.
            pixels[i] = (byte)(i * 7);
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlue, stream, 90);
        return stream.ToArray();
    }

    /// <summary>A valid PNG with a text chunk that must not survive an upload.</summary>
    public static byte[] PngWithText(string keyword, string text)
    {
        var png = Png(4, 4);
        var data = Encoding.Latin1.GetBytes(keyword + "\0" + text);
        // An empty IEND chunk is 12 bytes: length, type and CRC, four each. The text chunk has to
        // go before it, since IEND ends the PNG.
        var iend = png.Length - 12;
        using var output = new MemoryStream();
        output.Write(png, 0, iend);
        WriteChunk(output, "tEXt", data);
        output.Write(png, iend, 12);
        return output.ToArray();
    }

    /// <summary>A PNG header that claims a huge picture, followed by nothing worth decoding.</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel, then colour type 6, RGBA; the last three bytes stay zero for the
        // standard compression, filter and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(output, "IHDR", ihdr);
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        // The length counts the data alone, while the CRC below covers type and data together.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        output.Write(body);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        output.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // One bit of the reflected CRC-32 that PNG uses, lowest bit first.
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
