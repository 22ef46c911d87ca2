using Vantelo.Engine.Elements;

namespace Vantelo.Engine.Ui;

/// <summary>Cuts its children off at its rectangle, for drawing and for presses.</summary>
public class Mask : Element
{
    public Mask(string? name = null)
        : base(name)
    {
        ClipsChildren = true;
    }
}
