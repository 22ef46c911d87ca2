using System.Numerics;

namespace Vantelo.Engine.Graphics;

/// <summary>One picture to draw: a rectangle of <see cref="Size"/> in local space mapped by <see cref="Transform"/> (local (0,0) is the rectangle's top-left).</summary>
/// <remarks>Without a sprite the rectangle is filled with <see cref="Color"/>.</remarks>
public readonly record struct PictureDraw(
    Matrix3x2 Transform,
    Vector2 Size,
    Sprite? Sprite,
    Color Color,
    FillMethod Fill,
    float FillAmount,
    FillOrigin Origin,
    bool Clockwise);
