using System.Globalization;
using System.Text;
using Vantelo.Engine.Graphics;

namespace Vantelo.DesktopProbe;

/// <summary>The named textures the screens registered: how many, their pixels' size, how much of it is still held in managed memory, the largest.</summary>
public static class TextureReport
{
    public static string Of(TextureRegistry registry, int largest = 6)
    {
        var textures = registry.Names.Select(name => registry.Get(name).Texture).Distinct().ToList();
        static long Bytes(Texture t) => (long)t.Width * t.Height * 4;
        var total = textures.Sum(Bytes);
        var held = textures.Where(t => t.HasPixels).Sum(Bytes);
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"  {textures.Count} named textures, {total / 1048576.0:0.0} MB of pixels, {held / 1048576.0:0.0} MB of them held in managed memory; largest:");
        foreach (var t in textures.OrderByDescending(Bytes).Take(largest))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"    {Bytes(t) / 1048576.0,5:0.0} MB  {t.Width}x{t.Height}  {t.Name}");
        }
        return text.ToString();
    }
}
