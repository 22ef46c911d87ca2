namespace Vantelo.Engine.Graphics;

/// <summary>An image the renderer may draw; the desktop renderer uploads it on the render thread, the headless one ignores it.</summary>
/// <remarks>Change the pixels through <see cref="Update"/> so the renderer knows to upload again.</remarks>
public sealed class Texture : IDisposable
{
    public Texture(string name, Image image)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Image = image ?? throw new ArgumentNullException(nameof(image));
    }

    /// <summary>The name it was registered under, or a descriptive label.</summary>
    public string Name { get; }

    /// <summary>The pixels; the renderer reads them when <see cref="Version"/> changes.</summary>
    public Image Image { get; private set; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    /// <summary>Goes up on every <see cref="Update"/>.</summary>
    public int Version { get; private set; }

    /// <summary>True once disposed; the renderer then frees its copy.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Replaces the pixels (same or new size).</summary>
    public void Update(Image image)
    {
        Image = image ?? throw new ArgumentNullException(nameof(image));
        Version++;
    }

    /// <summary>Marks the pixels as changed after writing into <see cref="Image"/> directly.</summary>
    public void Touch() => Version++;

    public void Dispose() => IsDisposed = true;
}
