/*
 * Checks how Profile.ResampleAndCrop turns a picture of any shape into the requested size: it
 * keeps the centre square and scales it with bilinear sampling. The cases go from an identity
 * copy, through a crop combined with a 300 to 200 reduction, to a tiny enlargement whose blends
 * can be worked out by hand. Images are built in memory, and the noise comes from a fixed seed, so
 * results repeat exactly.
 */
using Vantelo.Client.Accounts;
using Vantelo.Engine.Graphics;

namespace Vantelo.Client.Tests.Accounts;

public sealed class ResampleAndCropTests
{
    [Fact]
    public void A_200_square_comes_out_pixel_for_pixel_unchanged()
    {
        var source = Noise(200, 200, 5);
        var result = Profile.ResampleAndCrop(source, 200, 200);
        Assert.Equal(source.Pixels, result.Pixels);
    }

    /// <summary>
    /// The offset is half the surplus on the long side: (400 - 300) / 2 = 50 columns, or 50 rows
    /// for the tall picture.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 50, 0)]
    [InlineData(300, 400, 0, 50)]
    public void A_wide_or_tall_picture_is_cut_to_its_centre_square(int width, int height, int x0, int y0)
    {
        // Columns (or rows) outside the centre 300 × 300 are red; the square is a two-tone pattern that survives scaling.
        var source = new Image(width, height);
        source.Fill(new Color(1f, 0f, 0f));
        for (var y = 0; y < 300; y++)
        {
            for (var x = 0; x < 300; x++)
            {
                source.SetPixel(x0 + x, y0 + y, x < 150 ? new Color(0f, 0f, 1f) : new Color(0f, 1f, 0f));
            }
        }
        var result = Profile.ResampleAndCrop(source, 200, 200);

        Assert.Equal((200, 200), (result.Width, result.Height));
        for (var y = 0; y < 200; y++)
        {
            // Target x maps to source x * 1.5 within the square. Column 98 reads 147 and column
            // 101 reads 151.5, both clear of the colour change at 150, while columns 0 and 199
            // would pick up red if the crop were shifted.
            Assert.Equal(new Color(0f, 0f, 1f), result.GetPixel(0, y));
            Assert.Equal(new Color(0f, 0f, 1f), result.GetPixel(98, y));
            Assert.Equal(new Color(0f, 1f, 0f), result.GetPixel(101, y));
            Assert.Equal(new Color(0f, 1f, 0f), result.GetPixel(199, y));
        }
    }

    [Fact]
    public void Samples_blend_the_four_neighbours_bilinearly_alpha_included()
    {
        // A 2 × 2 source stretched to 4 × 4: scale 2, so target (1, 1) samples (0.5, 0.5), the mean of all four.
        var source = new Image(2, 2);
        source.SetPixel(0, 0, Color.FromBytes(0, 0, 0, 0));
        source.SetPixel(1, 0, Color.FromBytes(100, 0, 0, 255));
        source.SetPixel(0, 1, Color.FromBytes(0, 200, 0, 255));
        source.SetPixel(1, 1, Color.FromBytes(100, 200, 40, 255));
        var result = Profile.ResampleAndCrop(source, 4, 4);

        // Red is (0 + 100 + 0 + 100) / 4 = 50 and alpha is 765 / 4 = 191.25, stored as 191. Target
        // (1, 0) blends only the top two pixels, so its alpha 127.5 rounds up to 128.
        Assert.Equal(Color.FromBytes(50, 100, 10, 191), result.GetPixel(1, 1));
        Assert.Equal(Color.FromBytes(50, 0, 0, 128), result.GetPixel(1, 0));
        // Target (3, 3) samples (1.5, 1.5), past the last pixel, so the edge pixel is used
        // unblended.
        Assert.Equal(source.GetPixel(1, 1), result.GetPixel(3, 3));
    }

    private static Image Noise(int width, int height, int seed)
    {
        var image = new Image(width, height);
        var state = (uint)seed;
        for (var i = 0; i < image.Pixels.Length; i++)
        {
            // The 32-bit state wraps around, and its top byte fills every channel, alpha included.
            state = (state * 1664525) + 1013904223;
            image.Pixels[i] = (byte)(state >> 24);
        }
        return image;
    }
}
