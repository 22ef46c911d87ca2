using StbImageSharp;
using StbImageWriteSharp;
using Vantelo.Protocol.Files;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Vantelo.Backend.Files;

/// <summary>Turns uploaded picture bytes into a fresh PNG: decoded, shrunk to bounded dimensions, without metadata.</summary>
/// <remarks>
/// Re-encoding drops everything but pixels (text chunks, camera data, trailing payloads), and the size checks run on
/// the header before decoding, so a small file that claims huge dimensions is refused without allocating for it. A
/// compressed picture can be tiny and still decode to hundreds of mebibytes, so the header's pixel count is capped
/// (<see cref="MaxDecodedPixels"/>: 64 MiB of decoded pixels) and only a few decodes run at once
/// (<see cref="DecodeSlots"/>), which bounds the memory uploads can take together.
/// </remarks>
public sealed class PictureSanitizer
{
    /// <summary>Largest upload accepted: 15 MiB.</summary>
    public const int MaxInputBytes = 15 * 1024 * 1024;

    /// <summary>Largest side a stored picture keeps; bigger pictures are shrunk to it.</summary>
    public const int DefaultMaxDimension = 1024;

    /// <summary>Largest side a picture may claim before it is even decoded.</summary>
    public const int MaxDecodedDimension = 8192;

    /// <summary>Most pixels a picture may claim before it is decoded: 4096 × 4096, 64 MiB once decoded to RGBA.</summary>
    public const long MaxDecodedPixels = 4096L * 4096;

    private readonly int maxDimension;
    private readonly DecodeSlots slots;

    /// <param name="maxDimension">Largest side a stored picture keeps.</param>
    /// <param name="slots">The decodes allowed at once; none gives <see cref="DecodeSlots.DefaultCount"/> slots.</param>
    public PictureSanitizer(int maxDimension = DefaultMaxDimension, DecodeSlots? slots = null)
    {
        this.maxDimension = maxDimension;
        this.slots = slots ?? new DecodeSlots(DecodeSlots.DefaultCount, DecodeSlots.DefaultWait);
    }

    /// <summary>The cleaned PNG of <paramref name="bytes"/>.</summary>
    /// <exception cref="FileStoreException">Too large, or not a picture.</exception>
    public byte[] Sanitize(byte[] bytes)
    {
        if (bytes.Length > MaxInputBytes)
        {
            throw new FileStoreException(FileStoreErrorKind.TooLarge, FileStoreMessages.TooLarge);
        }
        ImageResult image;
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { Width: > 0 and <= MaxDecodedDimension, Height: > 0 and <= MaxDecodedDimension })
                {
                    throw NotAnImage();
                }
                if ((long)info.Value.Width * info.Value.Height > MaxDecodedPixels)
                {
                    throw new FileStoreException(FileStoreErrorKind.TooLarge, FileStoreMessages.TooManyPixels);
                }
            }
            using (slots.Enter())
            {
                image = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
            }
        }
        catch (FileStoreException)
        {
            throw;
        }
        catch (Exception)
        {
            throw NotAnImage();
        }
        var (pixels, width, height) = Shrink(image.Data, image.Width, image.Height);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    private (byte[] Pixels, int Width, int Height) Shrink(byte[] pixels, int width, int height)
    {
        var longest = Math.Max(width, height);
        if (longest <= maxDimension)
        {
            return (pixels, width, height);
        }
        var targetWidth = Math.Max(1, (int)((long)width * maxDimension / longest));
        var targetHeight = Math.Max(1, (int)((long)height * maxDimension / longest));
        var result = new byte[targetWidth * targetHeight * 4];
        // Box filter: each target pixel averages the source pixels it covers, so shrinking does not alias.
        for (var ty = 0; ty < targetHeight; ty++)
        {
            var y0 = (int)((long)ty * height / targetHeight);
            var y1 = Math.Max(y0 + 1, (int)((long)(ty + 1) * height / targetHeight));
            for (var tx = 0; tx < targetWidth; tx++)
            {
                var x0 = (int)((long)tx * width / targetWidth);
                var x1 = Math.Max(x0 + 1, (int)((long)(tx + 1) * width / targetWidth));
                long r = 0, g = 0, b = 0, a = 0;
                for (var y = y0; y < y1; y++)
                {
                    var row = y * width * 4;
                    for (var x = x0; x < x1; x++)
                    {
                        var i = row + (x * 4);
                        r += pixels[i];
                        g += pixels[i + 1];
                        b += pixels[i + 2];
                        a += pixels[i + 3];
                    }
                }
                var count = (long)(y1 - y0) * (x1 - x0);
                var o = ((ty * targetWidth) + tx) * 4;
                result[o] = (byte)(r / count);
                result[o + 1] = (byte)(g / count);
                result[o + 2] = (byte)(b / count);
                result[o + 3] = (byte)(a / count);
            }
        }
        return (result, targetWidth, targetHeight);
    }

    private static FileStoreException NotAnImage() => new(FileStoreErrorKind.NotAnImage, FileStoreMessages.NotAnImage);
}
