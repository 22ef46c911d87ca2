namespace Vantelo.Engine.Graphics;

/// <summary>Named textures and sprites shared by every screen; safe to register from any thread.</summary>
public sealed class TextureRegistry
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>Registers <paramref name="image"/> as a texture named <paramref name="name"/> and returns its whole-texture sprite; a second registration replaces the pixels.</summary>
    public Sprite Register(string name, Image image)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(image);
        lock (gate)
        {
            if (sprites.TryGetValue(name, out var existing))
            {
                existing.Texture.Update(image);
                return existing;
            }
            var sprite = new Sprite(new Texture(name, image));
            sprites[name] = sprite;
            return sprite;
        }
    }

    /// <summary>Registers a texture named <paramref name="name"/> of the given size whose pixels <paramref name="load"/> makes when it is first drawn; a second registration replaces the pixels at once.</summary>
    public Sprite Register(string name, int width, int height, Func<Image> load)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(load);
        lock (gate)
        {
            if (sprites.TryGetValue(name, out var existing))
            {
                existing.Texture.Update(load());
                return existing;
            }
            var sprite = new Sprite(new Texture(name, width, height, load));
            sprites[name] = sprite;
            return sprite;
        }
    }

    /// <summary>Decodes PNG or JPEG bytes and registers them under <paramref name="name"/>.</summary>
    public Sprite RegisterEncoded(string name, ReadOnlySpan<byte> encoded) => Register(name, ImageCodec.Decode(encoded));

    /// <summary>The sprite registered under <paramref name="name"/>, or null.</summary>
    public Sprite? Find(string name)
    {
        lock (gate)
        {
            return sprites.GetValueOrDefault(name);
        }
    }

    /// <summary>The sprite registered under <paramref name="name"/>; throws when missing.</summary>
    public Sprite Get(string name) => Find(name) ?? throw new KeyNotFoundException("No texture registered as " + name);

    /// <summary>Every registered name.</summary>
    public IReadOnlyCollection<string> Names
    {
        get
        {
            lock (gate)
            {
                return [.. sprites.Keys];
            }
        }
    }
}
