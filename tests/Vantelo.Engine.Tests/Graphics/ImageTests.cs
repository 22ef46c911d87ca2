/*
 * Pins down how pictures are encoded, decoded, resized, cropped and registered as textures. Most
 * tests build a tiny image in memory, pass it through one operation and compare pixels, so no
 * picture files are needed. Lossless steps must match byte for byte, while JPEG only has to come
 * close.
 */
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Tests.Graphics;

public sealed class ImageTests
{
    /// <summary>
    /// Width and height differ so that swapped axes show up, and half the squares are half
    /// transparent so that lost alpha does too.
    /// </summary>
    private static Image Checker()
    {
        var image = new Image(4, 3);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                image.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(1, 0, 0, 1) : new Color(0, 0, 1, 0.5f));
            }
        }
        return image;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_alpha()
    {
        var image = Checker();
        var decoded = ImageCodec.Decode(ImageCodec.EncodePng(image));
        Assert.Equal(image.Width, decoded.Width);
        Assert.Equal(image.Height, decoded.Height);
        Assert.Equal(image.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Jpeg_round_trip_keeps_a_flat_colour_within_tolerance()
    {
        var image = new Image(32, 32);
        image.Fill(Color.FromBytes(200, 60, 30));
        var decoded = ImageCodec.Decode(ImageCodec.EncodeJpeg(image, 95));
        var p = decoded.GetPixel(16, 16);
        // JPEG is lossy, so each channel may be off by five; it stores no alpha, so the decoded
        // pixel must be fully opaque.
        Assert.InRange(p.R * 255, 195, 205);
        Assert.InRange(p.G * 255, 55, 65);
        Assert.InRange(p.B * 255, 25, 35);
        Assert.Equal(1f, p.A);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    public void Bytes_that_are_not_a_picture_fail_as_invalid_data(byte[] bytes)
    {
        // The same bytes go through both entry points: Decode throws, TryDecode answers null.
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(bytes));
        Assert.Null(ImageCodec.TryDecode(bytes));
    }

    [Fact]
    public void Resizing_to_the_same_size_keeps_the_pixels_and_halving_averages_neighbours()
    {
        var image = Checker();
        Assert.Equal(image.Pixels, ImageResampler.Resize(image, 4, 3).Pixels);

        var pair = new Image(2, 1);
        pair.SetPixel(0, 0, Color.FromBytes(0, 100, 200, 255));
        pair.SetPixel(1, 0, Color.FromBytes(100, 200, 0, 255));
        var one = ImageResampler.Resize(pair, 1, 1);
        // Each channel is the mean of the two pixels: (0+100)/2 = 50, (100+200)/2 = 150, (200+0)/2
        // = 100.
        Assert.Equal(new byte[] { 50, 150, 100, 255 }, one.Pixels);
    }

    [Fact]
    public void Cropping_copies_the_region_and_rejects_regions_outside()
    {
        var image = Checker();
        var crop = ImageResampler.Crop(image, 1, 1, 2, 2);
        Assert.Equal(image.GetPixel(1, 1), crop.GetPixel(0, 0));
        Assert.Equal(image.GetPixel(2, 2), crop.GetPixel(1, 1));
        // Two columns from x = 3 would need column 4, but the last is 3; the crop is refused, not
        // clipped.
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageResampler.Crop(image, 3, 0, 2, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(4, 0));
    }

    [Fact]
    public void Registering_a_name_twice_updates_the_same_texture()
    {
        var registry = new TextureRegistry();
        var first = registry.Register("CardBack", new Image(2, 2));
        // Noted before the second call, because both calls return the same object and its version
        // moves on.
        var version = first.Texture.Version;
        var second = registry.Register("CardBack", new Image(4, 4));
        Assert.Same(first, second);
        Assert.Equal(4, second.Texture.Width);
        Assert.True(second.Texture.Version > version);
        Assert.Null(registry.Find("Missing"));
        Assert.Throws<KeyNotFoundException>(() => registry.Get("Missing"));
    }

    /// <summary>
    /// A PNG keeps its width in bytes 16 to 19 and its height in 20 to 23, so a cut after 20 bytes
    /// loses the height.
    /// </summary>
    public static TheoryData<string, byte[], bool, int, int> PngHeaders => new()
    {
        // what, first bytes, read, width, height
        { "an encoded picture", ImageCodec.EncodePng(new Image(7, 5)), true, 7, 5 },
        { "cut short", ImageCodec.EncodePng(new Image(7, 5))[..20], false, 0, 0 },
        { "a JPEG", ImageCodec.EncodeJpeg(new Image(7, 5)), false, 0, 0 },
        { "no picture", new byte[32], false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PngHeaders))]
    public void The_size_of_a_png_is_read_from_its_header_alone(string what, byte[] bytes, bool read, int width, int height)
    {
        Assert.True(read == ImageCodec.TryReadPngSize(bytes, out var w, out var h), what);
        // The size is compared only after a successful read; what a failed one leaves in w and h
        // is not pinned down.
        if (read)
        {
            Assert.Equal((width, height), (w, h));
        }
    }
}
