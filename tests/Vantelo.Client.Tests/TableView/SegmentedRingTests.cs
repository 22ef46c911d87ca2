/*
 * Tests two parts that need no table view and no shared game state, and so stand outside the
 * collection. SegmentedRing is checked by the number of pictures drawn in a frame and by the
 * colour it gives for a fill. WaveReader is checked with broken bytes and with the table's
 * embedded sounds.
 */
using System.Numerics;
using Vantelo.Client.TableView;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Graphics;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.TableView;

public sealed class SegmentedRingTests
{
    /// <summary>
    /// One picture is the track and the rest are lit dashes, 48 on a full ring. Half gives 24 + 1 =
    /// 25. A fill of 0.01 is 0.48 of a step and still lights one dash, so a started step counts as
    /// whole.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.01f, 2)]
    [InlineData(0.5f, 25)]
    [InlineData(1f, 49)]
    public void The_ring_draws_its_track_and_one_dash_per_lit_step(float fill, int pictures)
    {
        using var host = new HeadlessHost();
        var sprite = Sprite.FromImage(new Image(8, 8));
        SegmentedRing? ring = null;
        host.OpenScreen("ring", s =>
        {
            ring = s.Root.Add(new SegmentedRing("ring", sprite, sprite));
            ring.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(240));
        });

        ring!.FillAmount = fill;
        host.RunFrames(1);

        Assert.Equal(pictures, host.Renderer.PicturesDrawn);
    }

    [Fact]
    public void The_lit_colour_runs_from_green_through_amber_to_red()
    {
        var start = SegmentedRing.ColorAt(0);
        var middle = SegmentedRing.ColorAt(0.5f);
        var end = SegmentedRing.ColorAt(1);

        Assert.True(start.G > start.R);
        Assert.True(middle.R > 0.9f && middle.G > 0.7f);
        Assert.True(end.R > end.G * 2);
    }
}

public sealed class WaveReaderTests
{
    /// <summary>
    /// The first input is shorter than a header. The second has the RIFF and WAVE marks but ends
    /// before any chunk.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Bytes_that_are_no_sound_are_refused(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => WaveReader.Read("bad", bytes));

    [Fact]
    public void Every_table_sound_reads_as_short_mono_pcm()
    {
        foreach (var (_, clip) in AudioManager.Sounds)
        {
            SoundClip sound = WaveReader.Read(clip, TableAssets.Read(AudioManager.ClipAsset(clip)));
            Assert.Equal(1, sound.Channels);
            Assert.InRange(sound.Duration, 0.03, 2.5);
            // Rules out a clip that decodes to near silence. The cast to int lets Math.Abs take
            // -32768, which has no positive counterpart in 16 bits.
            Assert.Contains(sound.Samples, s => Math.Abs((int)s) > 3000);
        }
    }
}
