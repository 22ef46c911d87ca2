using StbImageSharp;
using StbImageWriteSharp;

namespace Vantelo.Engine.Graphics;

/// <summary>PNG and JPEG decoding and encoding, pure managed code, usable from any thread.</summary>
public static class ImageCodec
{
    /// <summary>Decodes PNG or JPEG bytes into RGBA; throws <see cref="InvalidDataException"/> on bytes that are neither.</summary>
    public static Image Decode(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty)
        {
            throw new InvalidDataException("No image bytes.");
        }
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(encoded.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("Image bytes could not be decoded: " + e.Message, e);
        }
        if (result is null || result.Data is null || result.Width <= 0 || result.Height <= 0)
        {
            throw new InvalidDataException("Image bytes could not be decoded.");
        }
        return new Image(result.Width, result.Height, result.Data);
    }

    /// <summary>Decodes, or returns null instead of throwing.</summary>
    public static Image? TryDecode(ReadOnlySpan<byte> encoded)
    {
        try
        {
            return Decode(encoded);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The width and height a PNG's header gives, from its first 24 bytes, without decoding it.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> start, out int width, out int height)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        width = height = 0;
        // The signature, then the IHDR chunk: its length, its type, and width and height, big-endian.
        if (start.Length < 24 || !start[..8].SequenceEqual(signature) || !start.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(start.Slice(16, 4));
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(start.Slice(20, 4));
        return width > 0 && height > 0;
    }

    /// <summary>Encodes as PNG (lossless, alpha kept).</summary>
    public static byte[] EncodePng(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Encodes as JPEG with quality 1 to 100 (alpha dropped).</summary>
    public static byte[] EncodeJpeg(Image image, int quality = 90)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }
}
