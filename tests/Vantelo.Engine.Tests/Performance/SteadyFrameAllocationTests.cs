/*
 * Builds a screen of 60 animated seats in a headless host, warms it up, then measures the bytes
 * the current thread allocates over 100 more frames and expects none. A small component keeps a
 * routine running on each seat, so the measured frames include changing pictures and waits ending,
 * not just an idle screen.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Performance;

public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(1.25f)]
    public void A_steady_frame_of_a_busy_screen_allocates_nothing(float textScale)
    {
        // Larger text works out each text's size once, not every frame.
        using var host = new HeadlessHost();
        host.Loop.TextScale = textScale;
        var screen = host.OpenScreen("Busy", s =>
        {
            for (var g = 0; g < 60; g++)
            {
                var seat = s.Root.Add(new Element("Seat" + g) { Size = new Vector2(150, 170) });
                var ring = seat.Add(new Picture("Ring") { Fill = FillMethod.Radial360, Size = new Vector2(140, 140) });
                seat.Add(new Text("Name", "Player") { Size = new Vector2(150, 30) });
                seat.Add(new Button("Bet") { Size = new Vector2(80, 30) });
                var mask = seat.Add(new Mask("Mask") { Size = new Vector2(100, 100) });
                for (var i = 0; i < 5; i++)
                {
                    mask.Add(new Picture("Chip" + i) { Size = new Vector2(20, 20), Rotation = i * 10 });
                }
                seat.AddComponent(new Filler(ring));
            }
        });
        // Each seat brings ten elements, so 60 seats give 600 before anything the controls add
        // themselves; the range guards against the screen quietly becoming too small to prove
        // much.
        Assert.InRange(screen.Root.Descendants().Count(), 550, 700);
        // Work done once, such as measuring text and starting routines, has to be over before the
        // count begins.
        host.RunFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            host.Clock.Advance(host.FrameTicks);
            host.Loop.RunFrame();
        }
        // Taken before the assertions, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // A zero would mean little if the frames had drawn almost nothing.
        Assert.True(host.Renderer.PicturesDrawn > 400, "most pictures were drawn");
    }

    private sealed class Filler(Picture ring) : Component
    {
        protected override void OnStart() => StartRoutine(Run());

        private IEnumerable<Wait> Run()
        {
            while (true)
            {
                // Changes the ring on every pass, wrapping from full to empty, so its radial fill
                // cannot stay as it was.
                ring.FillAmount = ring.FillAmount >= 1f ? 0f : ring.FillAmount + 0.01f;
                // The three kinds of wait take turns so that the measured frames exercise each of
                // them.
                yield return Wait.FixedStep;
                yield return Wait.Seconds(0.05);
                yield return Wait.NextFrame;
            }
        }
    }
}
