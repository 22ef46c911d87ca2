using Vantelo.Engine.Elements;

namespace Vantelo.Engine.Ui;

/// <summary>An invisible rectangle that swallows presses and drags so nothing beneath it reacts.</summary>
public class DragBlocker : Element
{
    public DragBlocker(string? name = null)
        : base(name)
    {
        BlocksPointer = true;
    }

    /// <summary>Takes drags too, so a scrolling list underneath does not scroll.</summary>
    public override bool WantsDrag => true;
}
