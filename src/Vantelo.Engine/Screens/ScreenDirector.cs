using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Screens;

/// <summary>Knows the named screens, loads them (in the background with activation held back, or straight away) and replaces the current screen.</summary>
/// <remarks>
/// A load requested in frame n is built at the component update point of frame n + 1 (progress 0.9). It replaces the
/// current screen at the first component update point at which it is built and allowed to activate: the old screen
/// closes (its components, routines, tweens and owned listeners end), then the new one opens, then its components start.
/// </remarks>
public sealed class ScreenDirector
{
    private readonly Dictionary<string, Func<Screen>> factories = new(StringComparer.Ordinal);
    private readonly List<ScreenLoad> loads = [];
    private readonly GameLoop loop;

    internal ScreenDirector(GameLoop loop)
    {
        this.loop = loop;
    }

    /// <summary>The open screen, or null before the first one opens.</summary>
    public Screen? Current { get; private set; }

    /// <summary>Loads not yet done.</summary>
    public IReadOnlyList<ScreenLoad> Pending => loads;

    /// <summary>Called after a screen has opened.</summary>
    public event Action<Screen>? Opened;

    /// <summary>Makes <paramref name="name"/> loadable; the factory is called once per load.</summary>
    public void Register(string name, Func<Screen> factory)
    {
        ArgumentNullException.ThrowIfNull(name);
        factories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public bool IsRegistered(string name) => factories.ContainsKey(name);

    /// <summary>Starts loading <paramref name="name"/> with activation held back until <see cref="ScreenLoad.AllowActivation"/> is set.</summary>
    public ScreenLoad LoadInBackground(string name) => Request(name, allowActivation: false);

    /// <summary>Starts loading <paramref name="name"/>; it replaces the current screen as soon as it is built.</summary>
    public ScreenLoad Load(string name) => Request(name, allowActivation: true);

    /// <summary>Closes the current screen without opening another (shutdown and test teardown).</summary>
    public void CloseCurrent()
    {
        var current = Current;
        Current = null;
        current?.Close();
        foreach (var load in loads)
        {
            load.Cancel();
            load.Screen?.Close();
        }
        loads.Clear();
    }

    internal void Advance(in FrameTime time)
    {
        if (loads.Count == 0)
        {
            return;
        }
        foreach (var load in loads.ToArray())
        {
            if (load.IsDone)
            {
                continue;
            }
            if (load.Screen is null && time.Frame > load.RequestedFrame)
            {
                Build(load);
            }
            if (load.Screen is not null && !load.IsDone && load.AllowActivation)
            {
                Activate(load);
            }
        }
        loads.RemoveAll(static l => l.IsDone);
    }

    private ScreenLoad Request(string name, bool allowActivation)
    {
        if (!factories.ContainsKey(name))
        {
            throw new KeyNotFoundException("No screen registered as " + name);
        }
        var load = new ScreenLoad(name, allowActivation, loop.Time.Frame);
        loads.Add(load);
        return load;
    }

    private void Build(ScreenLoad load)
    {
        try
        {
            var screen = factories[load.Name]();
            screen.Build();
            load.Screen = screen;
            load.Progress = ScreenLoad.HeldProgress;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            load.Error = e;
            load.IsDone = true;
            loop.ReportError(e);
        }
    }

    private void Activate(ScreenLoad load)
    {
        var screen = load.Screen!;
        var previous = Current;
        Current = null;
        previous?.Close();
        Current = screen;
        screen.Open(loop);
        load.Progress = 1f;
        load.IsDone = true;
        load.RaiseActivated(screen);
        Opened?.Invoke(screen);
    }
}
