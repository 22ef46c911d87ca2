using System.Numerics;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Input;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Threading;
using Vantelo.Engine.Timing;

namespace Vantelo.Engine;

/// <summary>The frame loop: one call of <see cref="RunFrame"/> runs one frame in a fixed order.</summary>
/// <remarks>
/// Frame order, the same headless and on the desktop:
/// 1. clock — frame time advances by the clock's delta (at most <see cref="MaxDeltaTicks"/>);
/// 2. input — platform events are dispatched to elements;
/// 3. deliveries — <see cref="MainThread"/> is drained (backend completions);
/// 4. fixed steps — for each whole <see cref="EngineTime.FixedStepTicks"/> of accumulated time: components' fixed update, then routines waiting for a fixed step;
/// 5. routines — routines whose wait is over resume (app scope first, then the screen);
/// 6. tweens — every running tween applies its value for the frame time;
/// 7. component updates — pending screen loads advance (a screen may replace the current one), components start, then update;
/// 8. render — the screen, then the app scope's overlay, are drawn.
/// </remarks>
public sealed class GameLoop
{
    /// <summary>Longest frame delta counted; a longer stall is treated as this long so timers do not jump.</summary>
    public static readonly long MaxDeltaTicks = EngineTime.TicksPerSecond / 3;

    private readonly IClock clock;
    private readonly InputQueue queue = new();
    private readonly InputDispatcher dispatcher;
    private long lastClockTicks;
    private long accumulator;
    private FrameTime time;
    private float textScale = 1f;

    public GameLoop(IClock clock, IRenderer renderer, DeviceServices? devices = null, int screenWidth = 1080, int screenHeight = 1920)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        Devices = devices ?? new DeviceServices();
        SetScreenSize(screenWidth, screenHeight);
        lastClockTicks = clock.Ticks;
        Screens = new ScreenDirector(this);
        App = new Scope("App");
        dispatcher = new InputDispatcher(() => App.Root, () => Screens.Current?.Root);
        App.Open(this);
    }

    /// <summary>Where frame time comes from.</summary>
    public IClock Clock => clock;

    /// <summary>The time of the frame being run (or of the last one).</summary>
    public FrameTime Time => time;

    public IRenderer Renderer { get; }

    public DeviceServices Devices { get; }

    /// <summary>Work posted from other threads, run at the delivery point of each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Named screens and the current one.</summary>
    public ScreenDirector Screens { get; }

    /// <summary>The scope that lives for the whole run; its root draws over every screen.</summary>
    public Scope App { get; }

    /// <summary>Named textures shared by all screens.</summary>
    public TextureRegistry Textures { get; } = new();

    /// <summary>Events waiting for the next input point.</summary>
    public InputQueue InputQueue => queue;

    /// <summary>The platform's input, polled at each input point (null headless).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>This frame's input state, for polling.</summary>
    public InputState Input => dispatcher.State;

    /// <summary>Focus and hit testing.</summary>
    public InputDispatcher Pointer => dispatcher;

    /// <summary>Width of the device screen in pixels.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Height of the device screen in pixels.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>How much larger than their set sizes texts are drawn, 1 or more (the larger-text preference sets it);
    /// a text grows only as far as its box holds it (see <see cref="Graphics.TextFit"/>).</summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            if (!float.IsFinite(value) || value < 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Texts are drawn at their set size or larger.");
            }
            textScale = value;
        }
    }

    /// <summary>Background colour of every frame.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Offset of the whole view in device pixels (the desktop's vibration shake moves it).</summary>
    public Vector2 ViewOffset { get; set; }

    /// <summary>True while the application is in the background.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once something asked the application to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised at the input point of a frame in which the back key was pressed.</summary>
    public event Action? BackPressed;

    /// <summary>Raised when the application goes to the background (true) or comes back (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised for exceptions thrown by routines, components and deliveries; by default they are logged.</summary>
    public event Action<Exception>? Error;

    /// <summary>When set, every frame logs to this sink instead of the process-wide one.</summary>
    public ILogSink? LogSink { get; set; }

    /// <summary>Sets the device screen size in pixels (portrait, e.g. 1080 × 1920).</summary>
    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Asks the application to end; the host stops after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Sends the application to the background or brings it back; components hear it once per change.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        App.Pause(paused);
        Screens.Current?.Pause(paused);
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Reports an exception from game code: raised through <see cref="Error"/>, or logged when nobody listens.</summary>
    public void ReportError(Exception exception)
    {
        if (Error is { } handler)
        {
            handler(exception);
        }
        else
        {
            Log.Error(exception);
        }
    }

    /// <summary>Runs one frame in the documented order.</summary>
    public void RunFrame()
    {
        if (LogSink is { } sink)
        {
            using var scope = Log.Use(sink);
            RunFrameCore();
        }
        else
        {
            RunFrameCore();
        }
    }

    private void RunFrameCore()
    {
        // 1. clock
        var now = clock.Ticks;
        var delta = Math.Clamp(now - lastClockTicks, 0, MaxDeltaTicks);
        lastClockTicks = now;
        time = new FrameTime(time.Frame + 1, time.Ticks + delta, delta, time.FixedStep);

        // 2. input
        dispatcher.BeginFrame();
        InputSource?.Poll(queue);
        for (var i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            Guard(() => dispatcher.Dispatch(e), e.Kind == InputEventKind.Back ? null : this);
            if (e.Kind == InputEventKind.Back)
            {
                Guard(() => BackPressed?.Invoke(), null);
            }
        }
        queue.Clear();

        // 3. backend deliveries
        Guard(static l => l.MainThread.Drain(), this);

        // 4. fixed steps
        accumulator += delta;
        var frameTime = time;
        while (accumulator >= EngineTime.FixedStepTicks)
        {
            accumulator -= EngineTime.FixedStepTicks;
            time = new FrameTime(frameTime.Frame, frameTime.Ticks, EngineTime.FixedStepTicks, time.FixedStep + 1);
            Guard(static l => l.FixedStep(), this);
        }
        time = frameTime with { FixedStep = time.FixedStep };

        // 5. routines
        App.Routines.ResumeFrame(time);
        Screens.Current?.Routines.ResumeFrame(time);

        // 6. tweens
        Guard(static l => l.StepTweens(), this);

        // 7. component updates
        Guard(static l => l.Screens.Advance(l.time), this);
        Guard(static l => l.UpdateComponents(), this);

        // 8. render
        Guard(static l => l.Render(), this);
    }

    private void FixedStep()
    {
        App.FixedUpdate(time);
        Screens.Current?.FixedUpdate(time);
        App.Routines.ResumeFixedStep(time);
        Screens.Current?.Routines.ResumeFixedStep(time);
    }

    private void StepTweens()
    {
        App.Tweens.Step(time);
        Screens.Current?.Tweens.Step(time);
    }

    private void UpdateComponents()
    {
        dispatcher.UpdateInteractions(time);
        App.Update(time);
        Screens.Current?.Update(time);
    }

    private void Render()
    {
        Renderer.BeginFrame(ScreenWidth, ScreenHeight, ClearColor);
        var offset = Matrix3x2.CreateTranslation(ViewOffset);
        if (Screens.Current is { } screen)
        {
            RenderScope(screen, offset);
        }
        RenderScope(App, offset);
        Renderer.EndFrame();
    }

    private void RenderScope(Scope scope, in Matrix3x2 offset)
    {
        scope.Layout(ScreenWidth, ScreenHeight);
        scope.Root.RenderTree(Renderer, Matrix3x2.CreateScale(scope.CanvasScale) * offset, scope.CanvasSize, 1f);
    }

    private void Guard(Action<GameLoop> step, GameLoop loop)
    {
        try
        {
            step(loop);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportError(e);
        }
    }

    private void Guard(Action step, GameLoop? unused)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportError(e);
        }
    }
}
