namespace Vantelo.Engine.Graphics;

/// <summary>Vertical placement of a text block inside its rectangle.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
