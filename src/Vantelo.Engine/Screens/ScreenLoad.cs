namespace Vantelo.Engine.Screens;

/// <summary>A screen being loaded: progress runs to 0.9 while activation is held back, and to 1 once the screen has replaced the current one.</summary>
public sealed class ScreenLoad
{
    /// <summary>Progress of a load that is ready but waits for <see cref="AllowActivation"/>.</summary>
    public const float HeldProgress = 0.9f;

    internal ScreenLoad(string name, bool allowActivation, long requestedFrame)
    {
        Name = name;
        AllowActivation = allowActivation;
        RequestedFrame = requestedFrame;
    }

    public string Name { get; }

    /// <summary>0 while waiting, 0.9 when built, 1 when opened.</summary>
    public float Progress { get; internal set; }

    /// <summary>When true, the screen replaces the current one as soon as it is built.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>The built screen (null until built).</summary>
    public Screen? Screen { get; internal set; }

    /// <summary>True once the screen is open (or the load failed or was cancelled).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed, if it did.</summary>
    public Exception? Error { get; internal set; }

    public bool IsCancelled { get; private set; }

    /// <summary>Called when the screen opens.</summary>
    public event Action<Screen>? Activated;

    internal long RequestedFrame { get; }

    /// <summary>Drops the load; a built but unopened screen is closed.</summary>
    public void Cancel()
    {
        if (IsDone)
        {
            return;
        }
        IsCancelled = true;
        IsDone = true;
    }

    internal void RaiseActivated(Screen screen) => Activated?.Invoke(screen);
}
