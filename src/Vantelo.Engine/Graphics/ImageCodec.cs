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
