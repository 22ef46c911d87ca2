using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Timing;

namespace Vantelo.Window.Engine;

/// <summary>Opens a hidden window once, renders the sample screen without and with its popup, reads both frames back through PNG, and closes the window.</summary>
public sealed class SampleRender
{
    /// <summary>Virtual screen of the sample: a half-size portrait phone, so the canvas scale is 0.5.</summary>
    public const int ScreenWidth = 540;

    public const int ScreenHeight = 960;

    public SampleRender()
    {
        if (!DesktopHost.HasDisplay())
        {
            return;
        }
        var clock = new VirtualClock();
        var host = new DesktopHost(
            new DesktopOptions { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, WindowWidth = ScreenWidth, WindowHeight = ScreenHeight, Hidden = true },
            new MemoryPreferences(),
            clock);
        var quadrants = new Image(2, 2);
        quadrants.SetPixel(0, 0, new Color(1, 0, 0));
        quadrants.SetPixel(1, 0, new Color(0, 1, 0));
        quadrants.SetPixel(0, 1, new Color(0, 0, 1));
        quadrants.SetPixel(1, 1, Color.White);
        var sprite = host.Loop.Textures.Register("test/quadrants", quadrants);
        SampleScreen? screen = null;
        host.Loop.Screens.Register("Sample", () => screen = new SampleScreen(sprite));
        var load = host.Loop.Screens.Load("Sample");
        RunFrames(host, clock, 3);
        Loaded = load.IsDone && screen is not null;
        Plain = ReadBack(host, "vantelo-sample.png");
        screen?.Popup.Show();
        RunFrames(host, clock, 2);
        WithPopup = ReadBack(host, "vantelo-sample-popup.png");
        PixelsReleased = !sprite.Texture.HasPixels;
        // New pixels under the same name after the first ones went to the driver: the sprite shows them.
        var green = new Image(2, 2);
        green.Fill(new Color(0, 1, 0));
        host.Loop.Textures.Register("test/quadrants", green);
        screen?.Popup.Hide();
        RunFrames(host, clock, 2);
        Replaced = ReadBack(host, "vantelo-sample-replaced.png");
        host.Dispose();
        HalfSize = RenderInHalfSizeWindow();
    }

    /// <summary>The sample drawn at the size of a window half the virtual screen's, as the game's window draws.</summary>
    public Image? HalfSize { get; }

    private static Image RenderInHalfSizeWindow()
    {
        var clock = new VirtualClock();
        using var host = new DesktopHost(
            new DesktopOptions { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, WindowWidth = ScreenWidth / 2, WindowHeight = ScreenHeight / 2, Hidden = true, DrawAtWindowSize = true },
            new MemoryPreferences(),
            clock);
        var quadrants = new Image(2, 2);
        quadrants.SetPixel(0, 0, new Color(1, 0, 0));
        quadrants.SetPixel(1, 0, new Color(0, 1, 0));
        quadrants.SetPixel(0, 1, new Color(0, 0, 1));
        quadrants.SetPixel(1, 1, Color.White);
        var sprite = host.Loop.Textures.Register("test/quadrants", quadrants);
        host.Loop.Screens.Register("Sample", () => new SampleScreen(sprite));
        host.Loop.Screens.Load("Sample");
        RunFrames(host, clock, 3);
        return ReadBack(host, "vantelo-sample-half.png");
    }

    /// <summary>Whether the drawn sprite's pixels were dropped from memory once the driver had them.</summary>
    public bool PixelsReleased { get; }

    /// <summary>The sample after its sprite's texture got new, all-green pixels.</summary>
    public Image? Replaced { get; }

    public bool Loaded { get; }

    /// <summary>The sample without its popup (null without a display).</summary>
    public Image? Plain { get; }

    /// <summary>The sample with its popup shown.</summary>
    public Image? WithPopup { get; }

    /// <summary>The frame, skipping the calling test when there is no display.</summary>
    public Image Require(bool popup)
    {
        Assert.SkipWhen(Plain is null, "No DISPLAY: window tests run under xvfb-run (bash .ci/run).");
        Assert.True(Loaded, "the sample screen did not open");
        return popup ? WithPopup! : Plain!;
    }

    private static void RunFrames(DesktopHost host, VirtualClock clock, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(EngineTime.FrameTicks(60));
            host.RunFrame();
        }
    }

    private static Image ReadBack(DesktopHost host, string fileName)
    {
        // Through PNG and back, as a screenshot file would be; the file is kept for a look.
        var png = ImageCodec.EncodePng(host.Screenshot());
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), fileName), png);
        return ImageCodec.Decode(png);
    }
}
