using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Layout;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Tweens;

namespace Vantelo.Engine.Screens;

/// <summary>A lifetime: an element tree with its components, routines, tweens and owned disposables, all ended together when it closes.</summary>
/// <remarks>Screens are scopes; the frame loop also keeps one app scope that lives for the whole run.</remarks>
public class Scope
{
    private readonly List<Component> components = [];
    private readonly List<IDisposable> owned = [];
    private readonly Predicate<Component> gone;
    private GameLoop? loop;
    private bool updating;
    private int pendingStarts;

    public Scope(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Root = new Element(name);
        Root.BecomeRootOf(this);
        Root.Stretch();
        Routines = new RoutineRunner(() => Loop.Time, e => Loop.ReportError(e));
        Tweens = new TweenRunner(() => Loop.Time);
        gone = c => c.IsEnded || !ReferenceEquals(c.Element.Scope, this);
    }

    public string Name { get; }

    /// <summary>The root element; it fills the canvas.</summary>
    public Element Root { get; }

    /// <summary>The frame loop the scope is open in; throws before it opens.</summary>
    public GameLoop Loop => loop ?? throw new InvalidOperationException($"Scope {Name} is not open in a frame loop.");

    /// <summary>Routines of this scope.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>Tweens of this scope.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>How the root is scaled from the device screen; set it before or while the scope is open.</summary>
    public CanvasScaler Canvas { get; } = new();

    /// <summary>Size of the root's rectangle in canvas units.</summary>
    public Vector2 CanvasSize { get; internal set; } = CanvasScaler.DefaultReference;

    /// <summary>Device pixels per canvas unit.</summary>
    public float CanvasScale { get; internal set; } = 1f;

    public bool IsOpen => loop is not null && !IsClosed;

    public bool IsClosed { get; private set; }

    /// <summary>Components taking part (opened, not ended), in tree order.</summary>
    public IEnumerable<Component> Components => components.Where(c => !c.IsEnded).ToArray();

    /// <summary>Disposables owned directly by the scope and not yet disposed.</summary>
    public int OwnedCount => owned.Count;

    /// <summary>The first component of type <typeparamref name="T"/> in the tree (depth-first), or null.</summary>
    public T? FindComponent<T>()
        where T : class => Root.GetComponentInChildren<T>();

    /// <summary>Disposes <paramref name="disposable"/> when the scope closes.</summary>
    public T Own<T>(T disposable)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (IsClosed)
        {
            disposable.Dispose();
        }
        else
        {
            owned.Add(disposable);
        }
        return disposable;
    }

    /// <summary>Runs <paramref name="onClose"/> when the scope closes.</summary>
    public void OnClosing(Action onClose) => Own(new Disposer(onClose));

    /// <summary>Sets the canvas from the device screen size.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        var scale = Canvas.ScaleFactor(screenWidth, screenHeight);
        CanvasScale = scale;
        CanvasSize = new Vector2(screenWidth / scale, screenHeight / scale);
    }

    internal void Open(GameLoop frameLoop)
    {
        if (loop is not null)
        {
            throw new InvalidOperationException($"Scope {Name} was already opened.");
        }
        loop = frameLoop;
        Layout(frameLoop.ScreenWidth, frameLoop.ScreenHeight);
        Attach(Root);
    }

    internal void Attach(Element subtree)
    {
        if (!IsOpen)
        {
            return;
        }
        // All components join first and only then open, so each one's OnOpen can find the others.
        var joined = new List<Component>();
        foreach (var e in subtree.Descendants())
        {
            foreach (var c in e.Components)
            {
                if (!c.IsEnded && !components.Contains(c))
                {
                    components.Add(c);
                    joined.Add(c);
                }
            }
        }
        foreach (var c in joined)
        {
            OpenComponent(c);
        }
    }

    internal void AttachComponent(Component component)
    {
        if (!IsOpen || components.Contains(component))
        {
            return;
        }
        components.Add(component);
        OpenComponent(component);
    }

    internal void Detach(Element subtree)
    {
        foreach (var e in subtree.Descendants())
        {
            foreach (var c in e.Components)
            {
                if (updating)
                {
                    continue;
                }
                components.Remove(c);
            }
        }
    }

    internal void Update(in FrameTime time)
    {
        updating = true;
        try
        {
            // Every component due to start does so before any component of the frame updates.
            var count = components.Count;
            if (pendingStarts > 0)
            {
                pendingStarts = 0;
                for (var i = 0; i < count; i++)
                {
                    var c = components[i];
                    if (c.IsStarted || !Takes(c))
                    {
                        if (!c.IsStarted && !c.IsEnded)
                        {
                            pendingStarts++;
                        }
                        continue;
                    }
                    c.IsStarted = true;
                    c.InvokeStart();
                }
            }
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsStarted && Takes(c))
                {
                    c.InvokeUpdate(time);
                }
            }
        }
        finally
        {
            updating = false;
        }
        components.RemoveAll(gone);
    }

    internal void FixedUpdate(in FrameTime time)
    {
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.IsStarted && !c.IsEnded && c.Enabled && c.Element.ActiveInHierarchy)
            {
                c.InvokeFixedUpdate(time);
            }
        }
    }

    internal void Pause(bool paused)
    {
        foreach (var c in components.ToArray())
        {
            if (c.IsOpen)
            {
                c.InvokePause(paused);
            }
        }
    }

    /// <summary>Ends every component, routine, tween and owned disposable, and destroys the tree.</summary>
    internal void Close()
    {
        if (IsClosed)
        {
            return;
        }
        IsClosed = true;
        var errors = new List<Exception>();
        foreach (var c in components.ToArray())
        {
            try
            {
                c.End(this);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                errors.Add(e);
            }
        }
        components.Clear();
        Routines.StopAll();
        Tweens.KillAll();
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            try
            {
                owned[i].Dispose();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                errors.Add(e);
            }
        }
        owned.Clear();
        Root.MarkDestroyed(this);
        foreach (var e in errors)
        {
            loop?.ReportError(e);
        }
    }

    private bool Takes(Component c) =>
        !c.IsEnded && c.IsOpened && c.Enabled && c.Element.ActiveInHierarchy && ReferenceEquals(c.Element.Scope, this);

    private void OpenComponent(Component c)
    {
        if (c.IsOpened)
        {
            return;
        }
        c.IsOpened = true;
        pendingStarts++;
        try
        {
            c.InvokeOpen();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Loop.ReportError(e);
        }
    }

    private sealed class Disposer(Action action) : IDisposable
    {
        private Action? action = action;

        public void Dispose()
        {
            var a = action;
            action = null;
            a?.Invoke();
        }
    }
}
