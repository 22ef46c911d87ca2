/*
 * Paints reward badges and a separate star pixel by pixel, in code instead of from picture files.
 * Register walks the badge families, takes a body colour for each from Hue, and calls Draw only
 * for names the texture registry does not already hold. Draw lays down the disc and rim, then
 * stamps Star over them. DrawStar takes its own path, testing sample points against an outline
 * through Inside. Nothing is kept here between calls; reuse rests on the registry.
 */
using System.Numerics;
using Vantelo.Engine.Graphics;

namespace Vantelo.Client.TableView.Notifications;

/// <summary>Draws the reward badges: a disc in the reward's colour, a rim in the level's metal, and one star per level.</summary>
public static class BadgeArt
{
    public const int Size = 128;

    /// <summary>
    /// Indexed by level from zero; Register clamps the index, so levels past the last entry repeat
    /// its metal while their star count still grows.
    /// </summary>
    private static readonly Color[] Metals =
    [
        Color.FromHex("#CD7F32"), Color.FromHex("#C9CED6"), Color.FromHex("#F2C94C"), Color.FromHex("#9FE8FF"),
    ];

    /// <summary>One picture per badge name of <see cref="RewardNotification.BadgeNames"/>, registered under "Badges/" and the name.</summary>
    public static IReadOnlyDictionary<string, Sprite> Register(TextureRegistry textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var family = 0;
        foreach (var (_, badges) in RewardNotification.BadgeNames)
        {
            // The hue follows the family's position in BadgeNames, so reordering families
            // recolours their badges.
            var body = Hue(family++ * 0.137f);
            for (var level = 0; level < badges.Length; level++)
            {
                var name = "Badges/" + badges[level];
                sprites[badges[level]] = textures.Find(name) ?? textures.Register(name, Draw(body, Metals[Math.Min(level, Metals.Length - 1)], level + 1));
            }
        }
        return sprites;
    }

    /// <summary>A badge picture: disc, rim and <paramref name="stars"/> small stars in a row.</summary>
    public static Image Draw(Color body, Color rim, int stars)
    {
        var image = new Image(Size, Size);
        var c = (Size - 1) / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c)));
                // Coverage fades over the outermost pixel: with c = 63.5, a distance of 63 gives
                // alpha 0.5, and 63.5 or more leaves the pixel untouched.
                var edge = Math.Clamp(c - d, 0f, 1f);
                if (edge <= 0f)
                {
                    continue;
                }
                var shade = 1f - (0.25f * (y / (float)Size));
                // Only the body darkens towards the bottom, to about three quarters; the rim, the
                // outer 9 pixels, keeps its flat metal colour.
                var color = d > c - 9 ? rim : body * new Color(shade, shade, shade, 1f);
                image.SetPixel(x, y, color with { A = edge });
            }
        }
        // Dividing by stars + 1 leaves equal margins: three stars sit at x = 32, 64 and 96, with
        // the smaller radius of 12 keeping them apart.
        var gap = Size / (stars + 1f);
        for (var i = 0; i < stars; i++)
        {
            Star(image, gap * (i + 1), c, stars > 2 ? 12 : 18, rim);
        }
        return image;
    }

    /// <summary>A five-pointed star alone on a clear square, for the result banner; edges smoothed by 4 × 4 samples a pixel.</summary>
    public static Image DrawStar(int size, Color color)
    {
        var image = new Image(size, size);
        var points = new Vector2[10];
        var centre = size / 2f;
        for (var i = 0; i < points.Length; i++)
        {
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var reach = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            // Y grows downwards, so the first point is the top tip. The lower tips reach only
            // about 0.39 of the size below the centre against 0.48 above, and the 0.04 shift evens
            // the margins.
            points[i] = new Vector2(centre + (reach * MathF.Cos(angle)), centre + (reach * MathF.Sin(angle)) + (0.04f * size));
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var inside = 0;
                for (var s = 0; s < 16; s++)
                {
                    if (Inside(points, new Vector2(x + ((s % 4) + 0.5f) / 4f, y + ((s / 4) + 0.5f) / 4f)))
                    {
                        inside++;
                    }
                }
                if (inside > 0)
                {
                    image.SetPixel(x, y, color with { A = inside / 16f });
                }
            }
        }
        return image;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the closed outline <paramref name="polygon"/> (even-odd rule).</summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Strict comparisons on both ends count a shared corner once and skip level edges,
            // which would otherwise divide by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private static void Star(Image image, float cx, float cy, float radius, Color color)
    {
        for (var y = (int)(cy - radius); y <= (int)(cy + radius); y++)
        {
            for (var x = (int)(cx - radius); x <= (int)(cx + radius); x++)
            {
                var dx = x - cx;
                var dy = y - cy;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var angle = MathF.Atan2(dy, dx);
                // Five points: the reach swings between the inner and outer radius.
                var reach = radius * (0.55f + (0.45f * MathF.Abs(MathF.Cos(2.5f * (angle + (MathF.PI / 2))))));
                if (r <= reach && x >= 0 && y >= 0 && x < image.Width && y < image.Height)
                {
                    image.SetPixel(x, y, color);
                }
            }
        }
    }

    /// <summary>
    /// Wraps any h into 0 to 1 and keeps each channel between 0.25 and 0.75; h = 0 gives (0.75,
    /// 0.25, 0.25).
    /// </summary>
    private static Color Hue(float h)
    {
        h -= MathF.Floor(h);
        var r = Math.Clamp(MathF.Abs((h * 6f) - 3f) - 1f, 0f, 1f);
        var g = Math.Clamp(2f - MathF.Abs((h * 6f) - 2f), 0f, 1f);
        var b = Math.Clamp(2f - MathF.Abs((h * 6f) - 4f), 0f, 1f);
        return new Color(0.25f + (0.5f * r), 0.25f + (0.5f * g), 0.25f + (0.5f * b), 1f);
    }
}
