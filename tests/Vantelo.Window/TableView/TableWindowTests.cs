using System.Diagnostics;
using System.Drawing;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;

namespace Vantelo.Window.TableView;

/// <summary>Renders scripted showdowns in a real window and checks the picture: layout, overlaps, and what lands where.</summary>
[Collection(TableWindowCollection.Name)]
public sealed class TableWindowTests
{
    // One frame of a 60 Hz screen on the test's own clock.
    private static readonly TimeSpan Frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    public static string ShotDirectory => Path.Combine(Path.GetTempPath(), "vantelo-window");

    [Theory]
    [InlineData(9, "s3")]
    [InlineData(6, "s5")]
    [InlineData(2, "s2")]
    public void A_showdown_renders_with_every_seat_clear_of_the_others_and_the_play_on_the_felt(int size, string mySeat)
    {
        if (!DesktopHost.HasDisplay())
        {
            Assert.Skip("No display: run under xvfb-run.");
        }
        var clock = new VirtualClock();
        using var host = new DesktopHost(new DesktopOptions { WindowWidth = 540, WindowHeight = 960 }, new MemoryPreferences(), clock);
        try
        {
            var display = Open(host);
            ShowdownStage.Stage(display, size, mySeat);
            RunFor(host, clock, 2.0);

            var shot = host.Screenshot();
            Directory.CreateDirectory(ShotDirectory);
            var file = Path.Combine(ShotDirectory, $"table-{size}-showdown.png");
            File.WriteAllBytes(file, ImageCodec.EncodePng(shot));
            TestContext.Current.TestOutputHelper?.WriteLine("screenshot: " + file);

            CheckLayout(display, size);
            CheckPixels(display, shot);
        }
        finally
        {
            GameState.Reset();
            PlayerData.Reset();
        }
    }

    [Fact]
    public void The_nine_seat_showdown_draws_frame_after_frame_in_the_real_window()
    {
        if (!DesktopHost.HasDisplay())
        {
            Assert.Skip("No display: run under xvfb-run.");
        }
        // Unpaced frames: what one frame of the showdown costs, whether or not the screen could show more than 60.
        var clock = new VirtualClock();
        using var host = new DesktopHost(new DesktopOptions { WindowWidth = 540, WindowHeight = 960, FramesPerSecond = 100000 }, new MemoryPreferences(), clock);
        try
        {
            var display = Open(host);
            ShowdownStage.Stage(display, 9, "s1");
            foreach (var seat in display.seatObjects.Keys)
            {
                display.StartTimerForSeat(seat);
            }
            RunFor(host, clock, 0.5);
            var times = new List<double>();
            var watch = new Stopwatch();
            for (var i = 0; i < 240; i++)
            {
                clock.Advance(Frame);
                watch.Restart();
                host.RunFrame();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            var median = times[times.Count / 2];
            var p99 = times[(int)(times.Count * 0.99)];
            TestContext.Current.TestOutputHelper?.WriteLine($"9-seat showdown frame time: median {median:0.00} ms, p99 {p99:0.00} ms");
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(ShotDirectory).FullName, "frame-times.txt"), $"median {median:0.00} ms, p99 {p99:0.00} ms\n");
            // The frame times are written for a person to read; how fast a frame is stays a benchmark's business (the
            // headless frame benchmark and its allocation budget), since a timed assertion here fails whenever the
            // machine is busy. What this holds is that the fullest showdown still draws right after many unpaced frames.
            CheckPixels(display, host.Screenshot());
        }
        finally
        {
            GameState.Reset();
            PlayerData.Reset();
        }
    }

    /// <summary>
    /// Registers the table screen, loads it and returns the display that the factory captured.
    /// Loading advances as frames run, so the caller gets a screen that is ready for staging.
    /// </summary>
    private static DisplayManager Open(DesktopHost host)
    {
        DisplayManager? display = null;
        host.Loop.Screens.Register("table", () =>
        {
            var screen = new Screen("table");
            display = TableViewBuilder.Build(screen.Root, host.Loop.Textures);
            return screen;
        });
        var load = host.Loop.Screens.Load("table");
        // The cap of 600 frames turns a load that does not finish into a failed assertion instead
        // of a hang.
        for (var i = 0; i < 600 && !load.IsDone; i++)
        {
            host.RunFrame();
        }
        Assert.True(load.IsDone && load.Error is null, "the table screen opens");
        return display!;
    }

    /// <summary>Plays <paramref name="seconds"/> of the table at 60 frames a second of the test's clock.</summary>
    /// <remarks>
    /// On the wall clock, how far the table had played when the picture was taken depended on how many frames a
    /// loaded machine drew in the time (the loop caps one frame's step); on this clock it is the same every run.
    /// </remarks>
    private static void RunFor(DesktopHost host, VirtualClock clock, double seconds)
    {
        for (var i = 0; i < (int)Math.Ceiling(seconds * 60); i++)
        {
            clock.Advance(Frame);
            host.RunFrame();
        }
    }

    /// <summary>
    /// A seat counts as its picture and name plate together; cards and bet are checked separately.
    /// </summary>
    private static RectangleF SeatBounds(SeatManager seat) => RectangleF.Union(seat.ProfilePictureHolder.WorldBounds, seat.NameHolder.WorldBounds);

    private static void CheckLayout(DisplayManager display, int size)
    {
        var seats = display.seatObjects.Values.ToArray();
        Assert.Equal(size, seats.Length);
        var felt = display.TableObject.WorldBounds;
        // Pulls every side in by 6% of the width, so a table 1000 wide loses 60 on each side. Both
        // arguments are evaluated before the call, and the rectangle is a local copy, so the table
        // itself keeps its size.
        felt.Inflate(-felt.Width * 0.06f, -felt.Width * 0.06f);
        var screen = new RectangleF(0, 0, 1080, 1920);
        var community = new[] { display.Flop1, display.Flop2, display.Flop3, display.TurnCard, display.RiverCard }.Select(c => c.Picture.WorldBounds).ToArray();
        var bets = seats.Select(s => s.GetBetHolder().WorldBounds).ToArray();
        for (var i = 0; i < seats.Length; i++)
        {
            var a = SeatBounds(seats[i]);
            Assert.True(screen.Contains(a), $"seat {i} lies on the screen: {a}");
            Assert.True(screen.Contains(seats[i].Card1.Picture.WorldBounds) && screen.Contains(seats[i].Card2.Picture.WorldBounds), $"seat {i}'s cards lie on the screen");
            // Starting at i + 1 tests each pair once. Rectangles that only touch at an edge do not
            // count as intersecting.
            for (var j = i + 1; j < seats.Length; j++)
            {
                Assert.False(a.IntersectsWith(SeatBounds(seats[j])), $"seats {i} and {j} overlap");
            }
            Assert.True(felt.Contains(bets[i]), $"bet of seat {i} lies on the felt: {bets[i]}");
            foreach (var card in community)
            {
                Assert.False(bets[i].IntersectsWith(card), $"bet of seat {i} covers a community card");
            }
            // Runs over all seats, i included: a bet must keep clear of its own player's seat too.
            for (var j = 0; j < seats.Length; j++)
            {
                Assert.False(bets[i].IntersectsWith(SeatBounds(seats[j])), $"bet of seat {i} covers seat {j}");
            }
        }
        foreach (var card in community)
        {
            Assert.True(felt.Contains(card), $"community card lies on the felt: {card}");
        }
        Assert.True(felt.Contains(display.PotAmountObject.WorldBounds), "the pot lies on the felt");
    }

    private static void CheckPixels(DisplayManager display, Vantelo.Engine.Graphics.Image shot)
    {
        // Turns virtual units into screenshot pixels. One factor serves both axes because the 540
        // x 960 window has the virtual screen's proportions and therefore no bars: at 0.5, point
        // (400, 720) is read at pixel (200, 360).
        var scale = shot.Width / 1080f;
        Vantelo.Engine.Graphics.Color At(System.Numerics.Vector2 p) => shot.GetPixel((int)(p.X * scale), (int)(p.Y * scale));
        // Above the big suit a card's face is paper white; cards outside the winning hand are veiled.
        Vantelo.Engine.Graphics.Color Paper(CardMotion card)
        {
            var bounds = card.Picture.WorldBounds;
            return At(new System.Numerics.Vector2(bounds.Right - (bounds.Width * 0.2f), bounds.Top + (bounds.Height * 0.12f)));
        }
        // These three board cards, H2, H7 and HK, belong to the winning combinations of the
        // showdown. The river, SQ, belongs to none and must be veiled.
        foreach (var card in new[] { display.Flop1, display.Flop2, display.TurnCard })
        {
            var paper = Paper(card);
            Assert.True(paper.R > 0.85f && paper.G > 0.85f && paper.B > 0.8f, $"card paper is white, got {paper}");
        }
        var veiled = Paper(display.RiverCard);
        Assert.True(veiled.R < 0.6f && veiled.G < 0.6f, $"a card outside the winning hand is darkened, got {veiled}");
        var feltPoint = new System.Numerics.Vector2(400, 720);
        var felt = At(feltPoint);
        // Compares channels with each other instead of with fixed values, so a change in the
        // felt's brightness still passes while it stays clearly green.
        Assert.True(felt.G > felt.R + 0.1f && felt.G > felt.B, $"felt is green, got {felt}");
        var room = At(new System.Numerics.Vector2(10, 10));
        Assert.True(room.R < 0.25f && room.G < 0.25f && room.B < 0.3f, $"the room behind the table is dark, got {room}");
        var banner = display.WinningCombinationText.WorldBounds;
        // Reads the banner at mid-width, 16% down from its top.
        var frame = At(new System.Numerics.Vector2(banner.X + (banner.Width * 0.5f), banner.Y + (banner.Height * 0.16f)));
        Assert.True(frame.R > 0.5f && frame.G > 0.35f && frame.B < frame.R, $"the winner banner's frame is gold, got {frame}");
    }
}
