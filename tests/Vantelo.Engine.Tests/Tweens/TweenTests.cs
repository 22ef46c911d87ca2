/*
 * Checks that tweens are driven by engine time, land exactly on their end values and complete
 * once. Most tests start a tween on the app-wide tween set of a headless host, advance time by a
 * chosen amount and compare the value with one worked out by hand. OpenWith supplies a small
 * element tree for the tests that move something, and those tests destroy its root at the end. One
 * test builds a ValueTween directly and asks for its progress at given ticks, with no host at all.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Tweens;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// InQuart is the fourth power of elapsed time over duration. At 0.8 that is 0.4096, so a count
    /// to 100 shows 40.96. The row at 2.0 runs past the one-second duration and must stay at 100.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25, 25f)]
    [InlineData(Ease.Linear, 0.5, 50f)]
    [InlineData(Ease.Linear, 1.0, 100f)]
    [InlineData(Ease.InQuart, 0.25, 0.390625f)]
    [InlineData(Ease.InQuart, 0.5, 6.25f)]
    [InlineData(Ease.InQuart, 0.8, 40.96f)]
    [InlineData(Ease.InQuart, 1.0, 100f)]
    [InlineData(Ease.InQuart, 2.0, 100f)]
    public void Counting_follows_the_curve_as_a_function_of_frame_time(Ease ease, double at, float expected)
    {
        using var host = new HeadlessHost(100);
        // Starting from NaN makes the comparison fail if the setter is never called.
        var seen = float.NaN;
        host.Loop.App.Tweens.Number(0f, 100f, 1.0, v => seen = v, ease);
        host.Advance(at);
        Assert.Equal(expected, seen, 0.001f);
        host.Loop.App.Tweens.KillAll();
    }

    [Fact]
    public void A_move_reaches_its_target_exactly_then_completes_once_after_its_last_step()
    {
        using var host = new HeadlessHost(50);
        var root = OpenWith(host, out var card);
        card.Position = new Vector2(-100, 0);
        var events = new List<string>();
        // The target is a world position, taken after the card was shifted, whereas Position is
        // relative to the parent.
        var target = card.WorldPosition + new Vector2(200, 50);
        host.Loop.App.Tweens.Move(card, target, 0.3, Ease.InQuart)
            .OnStep(() => events.Add("step"))
            .OnComplete(() => events.Add("done"));
        // At 50 frames a second a frame is 0.02 s, so this stops at 0.28 s, one frame short of the
        // 0.3 s duration.
        host.Advance(0.28);
        Assert.DoesNotContain("done", events);
        host.RunFrames(1);
        Assert.Equal(target, card.WorldPosition);
        Assert.Equal("done", events[^1]);
        Assert.Equal("step", events[^2]);
        // The extra frames would expose a second completion or a tween left in the set.
        host.RunFrames(5);
        Assert.Single(events, e => e == "done");
        Assert.Equal(0, host.Loop.App.Tweens.Count);
        root.Destroy();
    }

    [Fact]
    public void A_two_point_path_starts_on_its_first_point_wherever_the_element_was()
    {
        using var host = new HeadlessHost(100);
        var root = OpenWith(host, out var chips);
        chips.WorldPosition = new Vector2(10, 10);
        var tween = host.Loop.App.Tweens.Path(chips, new Vector2(100, 100), new Vector2(300, 500), 0.5);
        // No frame has run yet, so creating the path must itself place the element on the first
        // point.
        Assert.Equal(new Vector2(100, 100), chips.WorldPosition);
        host.Advance(0.25);
        AssertClose(new Vector2(200, 300), chips.WorldPosition);
        host.Advance(0.25);
        Assert.True(tween.IsComplete);
        AssertClose(new Vector2(300, 500), chips.WorldPosition);
        root.Destroy();
    }

    [Fact]
    public void A_move_between_differently_placed_parents_lands_on_the_screen_point()
    {
        using var host = new HeadlessHost(50);
        var root = OpenWith(host, out var card);
        // The seat is both offset and scaled by two, so local and world coordinates differ for its
        // icon. Writing the world target straight into the icon's local position would miss the
        // card.
        var seat = root.Add(new Element("Seat") { Position = new Vector2(300, -400), Scale = new Vector2(2, 2), Size = new Vector2(100, 100) });
        var icon = seat.Add(new Element("Icon") { Size = new Vector2(10, 10) });
        host.Loop.App.Tweens.Move(icon, card.WorldPosition, 0.5);
        host.Advance(0.5);
        AssertClose(card.WorldPosition, icon.WorldPosition);
        root.Destroy();
    }

    [Fact]
    public void Killing_stops_without_completion_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost(50);
        float a = 0, b = 0;
        var completed = 0;
        var first = host.Loop.App.Tweens.Number(0, 10, 1, v => a = v).OnComplete(() => completed++);
        var second = host.Loop.App.Tweens.Number(0, 10, 1, v => b = v).OnComplete(() => completed++);
        host.Advance(0.5);
        first.Kill();
        second.Kill(complete: true);
        host.Advance(1);
        // The first count stops halfway at 5 and must not move during the extra second. The single
        // completion therefore belongs to the second tween, which Kill pushed to 10.
        Assert.Equal(5f, a, 0.001f);
        Assert.Equal(10f, b);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Tweens_are_functions_of_time_not_of_frame_count()
    {
        // A start tick other than zero shows that progress is measured from the start. Half a
        // second gives 0.5 to the fourth power, 0.0625, and three seconds is held at 1.
        var tween = new ValueTween(0, 1, _ => { }, startTicks: 1000, durationTicks: EngineTime.TicksPerSecond);
        tween.SetEase(Ease.InQuart);
        Assert.Equal(0f, tween.ProgressAt(1000));
        Assert.Equal(0.0625f, tween.ProgressAt(1000 + (EngineTime.TicksPerSecond / 2)), 0.00001f);
        Assert.Equal(1f, tween.ProgressAt(1000 + (EngineTime.TicksPerSecond * 3)));
    }

    /// <summary>
    /// The tree hangs under the app root, not under a screen, so no screen change removes it and
    /// callers destroy the returned root.
    /// </summary>
    private static Element OpenWith(HeadlessHost host, out Element card)
    {
        var root = host.Loop.App.Root.Add(new Element("Table") { Size = new Vector2(1080, 1920) });
        card = root.Add(new Element("Card") { Size = new Vector2(80, 120) });
        return root;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
