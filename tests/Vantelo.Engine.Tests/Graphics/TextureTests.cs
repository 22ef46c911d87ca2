using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Tests.Graphics;

public sealed class TextureTests
{
    [Fact]
    public void Releasing_an_uploaded_version_drops_its_pixels_but_keeps_the_size()
    {
        var texture = new Texture("t", new Image(3, 2));
        var (_, version) = texture.Snapshot();
        texture.ReleasePixels(version);
        Assert.False(texture.HasPixels);
        Assert.Null(texture.Snapshot().Pixels);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Throws<InvalidOperationException>(() => texture.Image);
    }

    [Fact]
    public void Pixels_given_after_the_uploaded_version_are_kept_for_the_next_upload()
    {
        // The renderer read version 0; new pixels arrive (another thread) before it releases what it read.
        var texture = new Texture("t", new Image(3, 2));
        var (_, read) = texture.Snapshot();
        var newer = new Image(5, 4);
        texture.Update(newer);
        texture.ReleasePixels(read);
        var (pixels, version) = texture.Snapshot();
        Assert.Same(newer, pixels);
        Assert.Equal(read + 1, version);
        Assert.Equal((5, 4), (texture.Width, texture.Height));
    }
}
