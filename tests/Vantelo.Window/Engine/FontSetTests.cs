/*
 * Checks how FontSet picks the glyph blocks a text needs and how its atlases grow as texts ask for
 * more. The block theory opens no window. The atlas test works against one live FontSet, so its
 * calls build on each other: the suits text and then the accented one widen the regular atlas
 * first made for "Fold".
 */
using Raylib_cs;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Desktop.Rendering;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Graphics;

namespace Vantelo.Window.Engine;

public sealed class FontSetTests
{
    public static TheoryData<string, GlyphBlocks> Texts => new()
    {
        { "", GlyphBlocks.Ascii },
        { "Raise 1,000", GlyphBlocks.Ascii },
        { "Zoë", GlyphBlocks.Ascii | GlyphBlocks.Latin },
        { "A♠ K♥", GlyphBlocks.Ascii | GlyphBlocks.Symbols },
        { "Łukasz – 5€", GlyphBlocks.Ascii | GlyphBlocks.Latin | GlyphBlocks.Symbols },
        // A code point the faces lack draws as '?' and asks for nothing more than the symbols.
        { "日本", GlyphBlocks.Ascii | GlyphBlocks.Symbols },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_asks_for_the_blocks_its_characters_are_in(string text, GlyphBlocks expected)
    {
        Assert.Equal(expected, FontSet.BlocksOf(text));
    }

    [Fact]
    public void An_atlas_grows_to_the_glyphs_a_later_text_needs_and_keeps_what_it_had()
    {
        Assert.SkipUnless(DesktopHost.HasDisplay(), "No DISPLAY: window tests run under xvfb-run (bash .ci/run).");
        // The host comes before the font set, since atlas textures need its window's GL context;
        // the using declarations dispose in reverse, fonts first.
        using var host = new DesktopHost(
            new DesktopOptions { ScreenWidth = 200, ScreenHeight = 200, WindowWidth = 200, WindowHeight = 200, Hidden = true },
            new MemoryPreferences());
        using var fonts = new FontSet();

        // Size 38 comes back as 40, so the request for 40 below can share this atlas; 95 is the
        // count of printable ASCII characters, U+0020 to U+007E.
        var (ascii, size) = fonts.Get(FontStyle.Regular, 38, "Fold");
        Assert.Equal(40, size);
        Assert.Equal(95, ascii.GlyphCount);
        var width = Raylib.MeasureTextEx(ascii, "Fold", 40, 0).X;

        // The same blocks again: the same atlas.
        Assert.Equal(ascii.Texture.Id, fonts.Get(FontStyle.Regular, 40, "Check").Font.Texture.Id);

        var suits = fonts.Get(FontStyle.Regular, 40, "A♠").Font;
        var latin = fonts.Get(FontStyle.Regular, 40, "Zoë").Font;
        Assert.Equal(FontSet.Glyphs.Count, latin.GlyphCount);
        // raylib hands back a fallback glyph for a code point the font lacks, so getting the same
        // code point back proves the suit outlived the later Latin request.
        Assert.Equal(0x2660, Glyph(latin, 0x2660));
        Assert.Equal('ë', Glyph(latin, 'ë'));
        Assert.Equal(width, Raylib.MeasureTextEx(latin, "Fold", 40, 0).X);
        Assert.NotEqual(suits.Texture.Id, latin.Texture.Id);

        // Other sizes and the bold face have atlases of their own, starting small again.
        Assert.Equal(95, fonts.Get(FontStyle.Bold, 40, "Fold").Font.GlyphCount);
        Assert.Equal(95, fonts.Get(FontStyle.Regular, 60, "Fold").Font.GlyphCount);
        fonts.ReleaseRetired();
    }

    private static int Glyph(Font font, int codePoint) => Raylib.GetGlyphInfo(font, codePoint).Value;
}
