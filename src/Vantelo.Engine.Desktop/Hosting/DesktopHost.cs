using Raylib_cs;
using Vantelo.Engine.Desktop.Audio;
using Vantelo.Engine.Desktop.Devices;
using Vantelo.Engine.Desktop.Input;
using Vantelo.Engine.Desktop.Rendering;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Desktop.Hosting;

/// <summary>Runs the frame loop in a resizable Raylib window that letterboxes the portrait virtual screen.</summary>
/// <remarks>
/// Never construct it without a display: opening a window with no X server ends the process.
/// The window's close button is reported as the back key; pressing it <see cref="ForceQuitPresses"/> times within
/// <see cref="ForceQuitSeconds"/> quits anyway, so a screen that ignores the back key cannot trap the player.
/// </remarks>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Printed when there is no display to open a window on.</summary>
    public const string NoDisplayMessage = "Vantelo Poker needs a graphical desktop: DISPLAY is not set. Run it in a desktop session (or under xvfb-run).";

    public const int ForceQuitPresses = 3;

    public const double ForceQuitSeconds = 5;

    private readonly RaylibRenderer renderer = new();
    private readonly RaylibInput input = new();
    private readonly RaylibAudio audio;
    private readonly DesktopDevice device;
    private readonly Queue<long> closePresses = new();
    private readonly ReleasedPixelsCollector collector = new(ReleasedPixelsCollector.CollectFully);
    private bool disposed;

    public DesktopHost(DesktopOptions options, IPreferences preferences, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(preferences);
        if (!HasDisplay())
        {
            throw new InvalidOperationException(NoDisplayMessage);
        }
        Options = options;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var (w, h) = (options.WindowWidth, options.WindowHeight);
        Raylib.InitWindow(w > 0 ? w : options.ScreenWidth / 2, h > 0 ? h : options.ScreenHeight / 2, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The game window could not be opened.");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        if (w <= 0 || h <= 0)
        {
            FitToMonitor(options);
        }
        Raylib.SetTargetFPS(options.FramesPerSecond);
        audio = new RaylibAudio();
        GameLoop? loop = null;
        device = new DesktopDevice(() => loop?.Time.Ticks ?? 0);
        var devices = new DeviceServices
        {
            Preferences = preferences,
            Audio = audio,
            Vibrator = device,
            ScreenAwake = device,
            Links = device,
            Clipboard = device,
        };
        loop = new GameLoop(clock ?? new TimeProviderClock(TimeProvider.System), renderer, devices, options.ScreenWidth, options.ScreenHeight)
        {
            InputSource = input,
        };
        Loop = loop;
    }

    public DesktopOptions Options { get; }

    public GameLoop Loop { get; }

    public RaylibRenderer Renderer => renderer;

    /// <summary>True when an X display is set, so a window can be opened.</summary>
    public static bool HasDisplay(Func<string, string?>? environment = null) =>
        !string.IsNullOrEmpty((environment ?? Environment.GetEnvironmentVariable)("DISPLAY"));

    /// <summary>Runs frames until something asks to quit.</summary>
    public void Run()
    {
        while (!Loop.QuitRequested)
        {
            RunFrame();
        }
    }

    /// <summary>Runs one frame: window events, the loop, and presenting the frame letterboxed.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Raylib.WindowShouldClose())
        {
            CloseButtonPressed();
        }
        Loop.SetPaused(Raylib.IsWindowMinimized() || (!Raylib.IsWindowFocused() && !Options.Hidden));
        var box = renderer.Letterbox;
        if (box.Scale > 0)
        {
            Raylib.SetMouseOffset(-(int)MathF.Round(box.X), -(int)MathF.Round(box.Y));
            Raylib.SetMouseScale(1f / box.Scale, 1f / box.Scale);
        }
        if (Options.DrawAtWindowSize)
        {
            renderer.RenderScale = RenderScaleFor(Options.ScreenWidth, Options.ScreenHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        Loop.ViewOffset = device.ShakeOffset(Loop.Time.Ticks);
        device.Tick(Loop.Time.Ticks);
        Loop.RunFrame();
        renderer.Present(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), System.Numerics.Vector2.Zero);
        collector.AfterFrame(renderer.ReleasedBytes);
    }

    /// <summary>The scale a window of the given size shows the virtual screen at, rounded up to a sixteenth and at most 1.</summary>
    /// <remarks>Rounded so that resizing the window by a few pixels keeps the target it draws into.</remarks>
    public static float RenderScaleFor(int screenWidth, int screenHeight, int windowWidth, int windowHeight)
    {
        var fit = Letterbox.Fit(screenWidth, screenHeight, windowWidth, windowHeight).Scale;
        return MathF.Min(1f, MathF.Ceiling(fit * 16f) / 16f);
    }

    /// <summary>The last frame as pixels, read back from the off-screen target.</summary>
    public Graphics.Image Screenshot() => renderer.Capture();

    /// <summary>Changes the window's title; call it on the main thread.</summary>
    public void SetTitle(string title) => Raylib.SetWindowTitle(title ?? string.Empty);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Loop.Screens.CloseCurrent();
        audio.Dispose();
        device.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    private void CloseButtonPressed()
    {
        var now = Loop.Time.Ticks;
        closePresses.Enqueue(now);
        while (closePresses.Count > 0 && now - closePresses.Peek() > EngineTime.FromSeconds(ForceQuitSeconds))
        {
            closePresses.Dequeue();
        }
        if (closePresses.Count >= ForceQuitPresses)
        {
            Loop.RequestQuit();
            return;
        }
        input.RequestClose();
    }

    private static void FitToMonitor(DesktopOptions options)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0)
        {
            return;
        }
        var height = Math.Min(options.ScreenHeight, (int)(mh * 0.85));
        var width = height * options.ScreenWidth / options.ScreenHeight;
        Raylib.SetWindowSize(width, height);
        // The window was placed for its first size: on a small screen that left it partly off the top. Centre it on
        // the monitor it opened on.
        var mw = Raylib.GetMonitorWidth(monitor);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - width) / 2), (int)origin.Y + Math.Max(0, (mh - height) / 2));
    }
}
