namespace Vantelo.Engine.Graphics;

/// <summary>How a picture's fill amount cuts it: not at all, along one axis, or as a clock-hand sweep.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
