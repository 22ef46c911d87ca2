using Vantelo.Engine.Graphics;

namespace Vantelo.Client.Startup;

/// <summary>Paints the six splash backgrounds, one per screen-shape band: a felt table under a night sky with a gold rim and a stack of chips.</summary>
/// <remarks>Painted by code on first use (a few milliseconds each), so no picture files ship and only the band shown is ever painted.</remarks>
public static class SplashArt
{
    public const string Android1080 = "Android1080";
    public const string iPhone678plus = "iPhone678plus";
    public const string AndroidTab = "AndroidTab";
    public const string iPadMini = "iPadMini";
    public const string iPadPro12 = "iPadPro12";
    public const string iPhoneX = "iPhoneX";

    /// <summary>Each band's picture size in pixels (a quarter to a half of the band's typical screen, same shape).</summary>
    public static (int Width, int Height) SizeOf(string band) => band switch
    {
        iPadMini => (384, 512),
        iPadPro12 => (512, 683),
        AndroidTab => (400, 600),
        Android1080 => (270, 480),
        iPhone678plus => (405, 720),
        iPhoneX => (375, 812),
        _ => throw new ArgumentOutOfRangeException(nameof(band), band, "No such splash band."),
    };

    /// <summary>Paints the picture of <paramref name="band"/>.</summary>
    public static Image Paint(string band)
    {
        var (w, h) = SizeOf(band);
        var image = new Image(w, h);
        var px = image.Pixels;
        var cx = w * 0.5f;
        var cy = h * 0.6f;
        var rx = w * 0.46f;
        var ry = MathF.Min(h * 0.25f, w * 0.56f);
        for (var y = 0; y < h; y++)
        {
            var t = y / (float)(h - 1);
            for (var x = 0; x < w; x++)
            {
                // Night sky fading to a deep green at the bottom, with a soft glow above the table.
                var r = Lerp(0.03f, 0.04f, t);
                var g = Lerp(0.07f, 0.16f, t);
                var b = Lerp(0.10f, 0.09f, t);
                var gx = (x - cx) / (w * 0.7f);
                var gy = (y - (h * 0.3f)) / (h * 0.35f);
                var glow = MathF.Max(0f, 1f - ((gx * gx) + (gy * gy)));
                r += glow * 0.10f;
                g += glow * 0.09f;
                b += glow * 0.04f;

                var ex = (x - cx) / rx;
                var ey = (y - cy) / ry;
                var d = MathF.Sqrt((ex * ex) + (ey * ey));
                if (d <= 1.08f && d > 1f)
                {
                    // Gold rail.
                    var shade = 0.75f + (0.25f * (1f - ((d - 1f) / 0.08f)));
                    (r, g, b) = (0.95f * shade, 0.82f * shade, 0.48f * shade);
                }
                else if (d <= 1f)
                {
                    // Felt, lighter in the middle, with a faint weave.
                    var light = 1f - (0.45f * d * d);
                    var weave = ((x + y) % 6 == 0) ? 0.97f : 1f;
                    (r, g, b) = (0.07f * light * weave, 0.42f * light * weave, 0.27f * light * weave);
                }
                Put(px, (y * w) + x, r, g, b);
            }
        }
        Chips(image, (int)cx, (int)(cy + (ry * 0.1f)), Math.Max(6, w / 14));
        return image;
    }

    private static void Chips(Image image, int cx, int cy, int radius)
    {
        (float R, float G, float B)[] colours = [(0.78f, 0.27f, 0.24f), (0.95f, 0.95f, 0.9f), (0.23f, 0.44f, 0.85f), (0.95f, 0.82f, 0.48f)];
        for (var i = 0; i < colours.Length; i++)
        {
            var ox = cx + ((i - 1.5f) * radius * 2.3f);
            for (var level = 0; level < 3 + i; level++)
            {
                Disc(image, (int)ox, cy - (level * radius / 3), radius, colours[i]);
            }
        }
    }

    private static void Disc(Image image, int cx, int cy, int radius, (float R, float G, float B) colour)
    {
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                {
                    continue;
                }
                var dx = x - cx;
                var dy = (y - cy) * 2;
                var d2 = (dx * dx) + (dy * dy);
                if (d2 > radius * radius)
                {
                    continue;
                }
                var edge = d2 > radius * radius * 0.55f ? 0.8f : 1f;
                Put(image.Pixels, (y * image.Width) + x, colour.R * edge, colour.G * edge, colour.B * edge);
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static void Put(byte[] px, int index, float r, float g, float b)
    {
        var o = index * 4;
        px[o] = Color.ToByte(r);
        px[o + 1] = Color.ToByte(g);
        px[o + 2] = Color.ToByte(b);
        px[o + 3] = 255;
    }
}
