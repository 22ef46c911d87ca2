/*
 * Checks how a screen size becomes a canvas scale against the 1080 by 1920 reference. The aspect
 * ratio first selects matching by width (0), by height (1) or half and half, and that match value
 * then weights the two fits in the scale factor.
 */
using Vantelo.Engine.Layout;

namespace Vantelo.Engine.Tests.Layout;

public sealed class CanvasScalerTests
{
    [Theory]
    [InlineData(768, 1024, 1.33f, 1f)]
    [InlineData(640, 1136, 1.77f, 1f)]
    [InlineData(750, 1334, 1.78f, 0f)]
    [InlineData(1080, 1920, 1.78f, 0f)]
    [InlineData(1125, 2436, 2.17f, 0f)]
    [InlineData(1536, 2048, 1.33f, 1f)]
    public void The_rounded_aspect_ratio_picks_width_or_height_matching(int width, int height, float ratio, float match)
    {
        // The ratio is height over width, cut to two decimals before it is compared with 16/9.
        // 1136 / 640 = 1.775 becomes 1.77, which is below and matches height; 1920 / 1080 becomes
        // 1.78, which is above and matches width.
        Assert.Equal(ratio, CanvasScaler.AspectRatio(width, height));
        Assert.Equal(match, CanvasScaler.MatchForAspect(CanvasScaler.AspectRatio(width, height)));
    }

    [Fact]
    public void Exactly_sixteen_by_nine_blends_half_way()
    {
        // Needs the unrounded ratio; a 1080 by 1920 screen arrives as 1.78 and gets 0 instead.
        Assert.Equal(0.5f, CanvasScaler.MatchForAspect(16f / 9f));
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1536, 2048, 1f, 2048f / 1920f)]
    [InlineData(1536, 2048, 0f, 1536f / 1080f)]
    public void The_scale_factor_matches_the_chosen_reference_side(int width, int height, float match, float expected)
    {
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ScaleFactor(width, height), 0.0001f);
    }

    [Fact]
    public void Half_matching_is_the_geometric_mean_of_both_fits()
    {
        var scaler = new CanvasScaler { MatchWidthOrHeight = 0.5f };
        // The fits are about 1.422 and 1.067, so the result is about 1.232, whereas a plain
        // average would give 1.244.
        var expected = MathF.Sqrt((1536f / 1080f) * (2048f / 1920f));
        Assert.Equal(expected, scaler.ScaleFactor(1536, 2048), 0.0001f);
    }
}
