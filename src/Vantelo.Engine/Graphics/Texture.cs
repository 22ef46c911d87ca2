namespace Vantelo.Engine.Graphics;

/// <summary>An image the renderer may draw; the desktop renderer uploads it on the render thread, the headless one ignores it.</summary>
/// <remarks>Change the pixels through <see cref="Update"/> so the renderer knows to upload again.</remarks>
public sealed class Texture : IDisposable
{
    private readonly Lock gate = new();
    private Func<Image>? load;
    private Image? image;

    public Texture(string name, Image image)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        this.image = image ?? throw new ArgumentNullException(nameof(image));
        Width = image.Width;
        Height = image.Height;
    }

    /// <summary>A texture of known size whose pixels are made by <paramref name="load"/> only when first needed (drawn).</summary>
    /// <remarks>A screen registers many pictures it may never show (other table colours, panels not opened): decoding
    /// them all up front cost start-up time and held their pixels for nothing. Released pixels are loaded again if asked for.</remarks>
    public Texture(string name, int width, int height, Func<Image> load)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.load = load ?? throw new ArgumentNullException(nameof(load));
        Width = width;
        Height = height;
    }

    /// <summary>The name it was registered under, or a descriptive label.</summary>
    public string Name { get; }

    /// <summary>The pixels (loaded now if they are made on demand); the renderer reads them when <see cref="Version"/> changes.</summary>
    /// <exception cref="InvalidOperationException">The pixels were released to the renderer's own copy (<see cref="ReleasePixels"/>) and cannot be made again.</exception>
    public Image Image => Snapshot().Pixels ?? throw new InvalidOperationException($"The pixels of texture {Name} live in the renderer only.");

    /// <summary>Whether the pixels are in memory here (not yet made, or released to the renderer's copy, otherwise).</summary>
    public bool HasPixels => image is not null;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Goes up on every <see cref="Update"/>.</summary>
    public int Version { get; private set; }

    /// <summary>True once disposed; the renderer then frees its copy.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Replaces the pixels (same or new size).</summary>
    public void Update(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        lock (gate)
        {
            this.image = image;
            load = null;
            Width = image.Width;
            Height = image.Height;
            Version++;
        }
    }

    /// <summary>Marks the pixels as changed after writing into <see cref="Image"/> directly.</summary>
    public void Touch()
    {
        lock (gate)
        {
            Version++;
        }
    }

    /// <summary>The pixels of the current version (loaded now if they are made on demand) and its number, read together; null pixels once released for good.</summary>
    public (Image? Pixels, int Version) Snapshot()
    {
        lock (gate)
        {
            if (image is null && load is not null)
            {
                image = load();
                Width = image.Width;
                Height = image.Height;
            }
            return (image, Version);
        }
    }

    /// <summary>Drops the pixels once a renderer holds its own copy of <paramref name="version"/>; a newer version keeps its pixels.</summary>
    /// <returns>Whether the pixels were dropped.</returns>
    /// <remarks>
    /// The desktop renderer's copy lives in the graphics driver, so keeping these too held every picture twice. Only a
    /// renderer that never needs them again may call this: the textures of a window the game draws into for good.
    /// </remarks>
    public bool ReleasePixels(int version)
    {
        lock (gate)
        {
            if (version != Version || image is null)
            {
                return false;
            }
            image = null;
            return true;
        }
    }

    public void Dispose() => IsDisposed = true;
}
