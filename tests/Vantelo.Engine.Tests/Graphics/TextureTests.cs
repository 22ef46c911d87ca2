/*
 * Pins down how a texture hands its pixels to an upload. A snapshot returns the pixels with a
 * version number, and releasing that version drops them unless newer ones have been given
 * meanwhile. The tests cover textures built from a ready image and textures given a size and a
 * function that makes the picture when it is asked for.
 */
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
        // The size outlives the pixels, while asking for the image itself now throws.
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
        // Update raised the version by one, so releasing the older number left the new pixels in
        // place.
        Assert.Equal(read + 1, version);
        Assert.Equal((5, 4), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_picture_made_on_demand_is_made_once_when_first_needed_and_again_after_a_release()
    {
        var made = 0;
        var texture = new Texture("t", 4, 3, () =>
        {
            made++;
            return new Image(4, 3);
        });
        // Size is known from the constructor, so reading it does not run the function.
        Assert.Equal((4, 3, 0, false), (texture.Width, texture.Height, made, texture.HasPixels));

        var (pixels, version) = texture.Snapshot();
        Assert.NotNull(pixels);
        _ = texture.Snapshot();
        Assert.Equal(1, made);

        texture.ReleasePixels(version);
        // The first read after the release makes the picture again and the second returns that
        // same one, so the count goes from 1 to 2.
        Assert.Same(texture.Image, texture.Image);
        Assert.Equal(2, made);
    }

    [Fact]
    public void Pixels_given_replace_the_ones_made_on_demand()
    {
        var texture = new Texture("t", 4, 3, () => throw new InvalidOperationException("not to be made"));
        var given = new Image(2, 2);
        texture.Update(given);
        Assert.Same(given, texture.Image);
        texture.ReleasePixels(texture.Version);
        Assert.Throws<InvalidOperationException>(() => texture.Image);
    }
}
