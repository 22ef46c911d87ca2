using System.Numerics;
using System.Runtime.InteropServices;
using Vantelo.Engine;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;

namespace Vantelo.Testing.Engine;

/// <summary>The frame loop on a virtual clock with no window, no sound and recording doubles; tests drive it frame by frame.</summary>
/// <remarks>
/// Each frame advances the clock by <see cref="FrameTicks"/> exactly. Exceptions from game code fail the next
/// call that runs frames. <see cref="Dispose"/> closes the screen and fails when routines, tweens, listeners,
/// loads or tracked resources were left behind.
/// </remarks>
public sealed partial class HeadlessHost : IDisposable
{
    private readonly List<Exception> errors = [];
    private readonly List<(string What, Func<int> Count)> trackers = [];
    private readonly LogScope logScope;
    private bool disposed;

    public HeadlessHost(int framesPerSecond = 60, int screenWidth = 1080, int screenHeight = 1920)
    {
        FrameTicks = EngineTime.FrameTicks(framesPerSecond);
        Devices = new DeviceServices
        {
            Preferences = Preferences,
            Audio = Audio,
            Vibrator = Device,
            ScreenAwake = Device,
            Links = Device,
            Clipboard = Device,
        };
        Loop = new GameLoop(Clock, Renderer, Devices, screenWidth, screenHeight) { LogSink = Logs };
        Loop.Error += errors.Add;
        logScope = Log.Use(Logs);
    }

    public VirtualClock Clock { get; } = new();

    public NullRenderer Renderer { get; } = new();

    public GameLoop Loop { get; }

    public DeviceServices Devices { get; }

    /// <summary>Every log event of code run by this host (and of the test's own flow).</summary>
    public CapturingLogSink Logs { get; } = new();

    public FakeAudio Audio { get; } = new();

    public MemoryPreferences Preferences { get; } = new();

    /// <summary>Vibrations, keep-awake, links and clipboard.</summary>
    public FakeDevice Device { get; } = new();

    /// <summary>Virtual length of one frame.</summary>
    public long FrameTicks { get; }

    /// <summary>Frames run so far (0 before the first).</summary>
    public long Frame => Loop.Time.Frame;

    /// <summary>Frame time now.</summary>
    public TimeSpan Now => TimeSpan.FromTicks(Loop.Time.Ticks);

    public Screen? CurrentScreen => Loop.Screens.Current;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTicks);
            Loop.RunFrame();
            ThrowIfFailed();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="duration"/> of virtual time has passed.</summary>
    public void Advance(TimeSpan duration)
    {
        var frames = (duration.Ticks + FrameTicks - 1) / FrameTicks;
        RunFrames((int)frames);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds) => Advance(TimeSpan.FromTicks(EngineTime.FromSeconds(seconds)));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails with <paramref name="because"/> once <paramref name="maxVirtualTime"/> has passed.</summary>
    public void RunUntil(Func<bool> condition, TimeSpan maxVirtualTime, string because)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = Loop.Time.Ticks + maxVirtualTime.Ticks;
        while (!condition())
        {
            if (Loop.Time.Ticks >= deadline)
            {
                throw new HeadlessHostException($"Still waiting after {maxVirtualTime.TotalSeconds} s of virtual time (frame {Frame}) for: {because}");
            }
            RunFrames(1);
        }
    }

    /// <summary>Registers a screen and opens it at once; returns it when it is current.</summary>
    public Screen OpenScreen(string name, Func<Screen> factory)
    {
        Loop.Screens.Register(name, factory);
        var load = Loop.Screens.Load(name);
        RunUntil(() => load.IsDone, TimeSpan.FromSeconds(5), "screen " + name + " to open");
        if (load.Error is not null || load.Screen is null)
        {
            throw new HeadlessHostException("Screen " + name + " failed to open.", load.Error);
        }
        return load.Screen;
    }

    /// <summary>Opens a screen built by <paramref name="build"/> on its root.</summary>
    public Screen OpenScreen(string name, Action<Screen> build) => OpenScreen(name, () =>
    {
        var s = new Screen(name);
        build(s);
        return s;
    });

    /// <summary>Checks at teardown that <paramref name="count"/> is back to zero (listeners of a fake backend, open files...).</summary>
    public void TrackLeaks(string what, Func<int> count) => trackers.Add((what, count));

    /// <summary>Fails when game code has thrown since the last check.</summary>
    public void ThrowIfFailed()
    {
        if (errors.Count == 0)
        {
            return;
        }
        var list = errors.ToArray();
        errors.Clear();
        throw new HeadlessHostException("Game code threw: " + string.Join("; ", list.Select(e => e.GetType().Name + ": " + e.Message)), list[0]);
    }

    /// <summary>Closes the current screen and checks nothing was left behind.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        var leaks = new List<string>();
        try
        {
            foreach (var load in Loop.Screens.Pending)
            {
                if (!load.IsDone)
                {
                    leaks.Add("screen load " + load.Name + " never finished");
                }
            }
            Loop.Screens.CloseCurrent();
            var app = Loop.App;
            if (app.Routines.Count > 0)
            {
                leaks.Add($"{app.Routines.Count} app routines still running: " + string.Join(", ", app.Routines.Running));
            }
            if (app.Tweens.Count > 0)
            {
                leaks.Add($"{app.Tweens.Count} app tweens still running");
            }
            if (app.OwnedCount > 0)
            {
                leaks.Add($"{app.OwnedCount} app listeners still registered");
            }
            if (app.Root.ChildCount > 0)
            {
                leaks.Add($"{app.Root.ChildCount} overlay elements left on the app scope");
            }
            if (Audio.OpenPlayers > 0)
            {
                leaks.Add($"{Audio.OpenPlayers} sound players not disposed");
            }
            foreach (var (what, count) in trackers)
            {
                var n = count();
                if (n != 0)
                {
                    leaks.Add($"{n} {what}");
                }
            }
        }
        finally
        {
            logScope.Dispose();
        }
        var pendingErrors = errors.ToArray();
        if (pendingErrors.Length > 0)
        {
            leaks.Add("game code threw: " + string.Join("; ", pendingErrors.Select(e => e.Message)));
        }
        // When the test itself is failing, its own exception is the one worth reporting.
        if (leaks.Count > 0 && Marshal.GetExceptionPointers() == 0)
        {
            throw new HeadlessHostException("Left behind at teardown: " + string.Join("; ", leaks));
        }
    }

    /// <summary>The centre of <paramref name="element"/> on the device screen.</summary>
    public static Vector2 CenterOf(Element element) => element.WorldCenter;
}
