namespace Vantelo.Engine.Desktop.Hosting;

/// <summary>How the desktop window is opened: title, first window size, the virtual (device) screen it letterboxes, and frame rate.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Vantelo Poker";

    /// <summary>Virtual screen in device pixels (a portrait phone by default).</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Window size at start; 0 picks a size that fits the monitor.</summary>
    public int WindowWidth { get; init; }

    public int WindowHeight { get; init; }

    public int FramesPerSecond { get; init; } = 60;

    /// <summary>Draws each frame at the window's size when that is smaller than the virtual screen (the game's window);
    /// otherwise at the virtual screen's size, which is what screenshots of tools and tests read back.</summary>
    public bool DrawAtWindowSize { get; init; }

    /// <summary>Opens the window hidden (for tests that only read frames back).</summary>
    public bool Hidden { get; init; }
}
