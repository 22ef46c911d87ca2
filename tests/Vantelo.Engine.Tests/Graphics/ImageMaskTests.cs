/*
 * Checks that the circular mask makes corners transparent in a new image and leaves the source
 * opaque.
 */
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Tests.Graphics;

public sealed class ImageMaskTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(199, 199, 0)]
    [InlineData(100, 100, 255)]
    [InlineData(100, 1, 255)]
    [InlineData(1, 100, 255)]
    [InlineData(20, 20, 0)]
    public void A_circle_clears_the_corners_and_keeps_the_middle_and_the_sides(int x, int y, byte alpha)
    {
        var square = new Image(200, 200);
        square.Fill(Color.FromHex("#336699"));

        var cut = ImageMask.Circle(square);

        // Four bytes per pixel, row by row, alpha last: (100, 1) has its alpha at index 1203.
        Assert.Equal(alpha, cut.Pixels[((y * 200) + x) * 4 + 3]);
        Assert.Equal(255, square.Pixels[((y * 200) + x) * 4 + 3]);
        // Colour is left alone; only coverage changes.
        Assert.Equal(square.Pixels[((y * 200) + x) * 4], cut.Pixels[((y * 200) + x) * 4]);
    }
}
