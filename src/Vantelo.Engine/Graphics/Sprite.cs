using System.Drawing;

namespace Vantelo.Engine.Graphics;

/// <summary>A drawable region of a texture, what a <see cref="Ui.Picture"/> shows.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectangleF source, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Source = source;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public Sprite(Texture texture)
        : this(texture, new RectangleF(0, 0, texture.Width, texture.Height))
    {
    }

    public Texture Texture { get; }

    /// <summary>Region in texture pixels, y downwards.</summary>
    public RectangleF Source { get; }

    public string Name { get; }

    /// <summary>Natural size in pixels.</summary>
    public System.Numerics.Vector2 Size => new(Source.Width, Source.Height);

    /// <summary>A sprite over a fresh texture made from <paramref name="image"/> (not registered by name).</summary>
    public static Sprite FromImage(Image image, string name = "image") => new(new Texture(name, image));

    public override string ToString() => Name;
}
