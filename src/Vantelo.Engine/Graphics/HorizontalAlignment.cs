namespace Vantelo.Engine.Graphics;

/// <summary>Horizontal placement of text lines inside their rectangle.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
