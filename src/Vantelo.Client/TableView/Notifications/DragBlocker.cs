using System.Numerics;

namespace Vantelo.Client.TableView.Notifications;

/// <summary>An element that takes drag gestures and does nothing with them, so a drag that starts on it never reaches the scrolling list behind it.</summary>
public sealed class DragBlocker : Engine.Ui.DragBlocker
{
    public DragBlocker(string? name = null)
        : base(name)
    {
    }

    /// <summary>Drags swallowed so far (for watchers and tests).</summary>
    public int DragsSwallowed { get; private set; }

    protected override void OnDrag(Vector2 world, Vector2 delta) => DragsSwallowed++;
}
