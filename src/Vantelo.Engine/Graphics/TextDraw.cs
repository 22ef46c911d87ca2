using System.Numerics;

namespace Vantelo.Engine.Graphics;

/// <summary>One block of text to draw inside a rectangle of <see cref="Size"/> mapped by <see cref="Transform"/>.</summary>
public readonly record struct TextDraw(
    Matrix3x2 Transform,
    Vector2 Size,
    string Text,
    float FontSize,
    FontStyle Style,
    Color Color,
    HorizontalAlignment Horizontal,
    VerticalAlignment Vertical,
    bool Wrap);
