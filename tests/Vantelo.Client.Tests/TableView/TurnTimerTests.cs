/*
 * Checks the turn timer's ring and orbiting marker, the profile picture's flip and the extra-time
 * countdown. Each test opens its own rig, acts through the display by seat id, moves the host's
 * clock and reads the result from the seat's SeatManager. Nothing moves between calls that run the
 * host, so values read before and after a call can be compared directly. Expected values come from
 * StepFill and Orbit, with a margin of two fixed steps where the clock has run.
 */
using System.Numerics;
using Vantelo.Client.TableView;

namespace Vantelo.Client.Tests.TableView;

[Collection(TableViewCollection.Name)]
public sealed class TurnTimerTests
{
    // One fixed step is 0.02 s: the ring gains 0.002 and the marker turns 2π/500 rad per step.
    private const float StepFill = 0.002f;
    /// <summary>
    /// Radians per second, one full turn in ten seconds: about 0.628, so a 0.02 s step turns the
    /// marker about 0.0126.
    /// </summary>
    private const float Orbit = 2f * MathF.PI / 10f;

    /// <summary>
    /// Measured with Y pointing up, so the top of the ring is π/2 and a clockwise move lowers the
    /// angle. Atan2 jumps from -π to π, so a difference of two angles may need wrapping.
    /// </summary>
    private static float Angle(SeatManager seat) => MathF.Atan2(seat.MarkerPosition.Y, seat.MarkerPosition.X);

    /// <summary>
    /// The radius depends on the seat: 105 for s1, which the rig takes as its own, and 90 for s4.
    /// </summary>
    [Theory]
    [InlineData("s1", 105f)]
    [InlineData("s4", 90f)]
    public void A_timer_starts_with_the_marker_at_the_top_of_its_ring(string seatId, float radius)
    {
        using var rig = new TableViewRig(6, "s1");
        var seat = rig.Seat(seatId);

        rig.Display.StartTimerForSeat(seatId);

        // The fill sequence takes its first step as it starts.
        Assert.True(seat.TimerRing.Active && seat.TimerStar.Active);
        Assert.Equal(StepFill, seat.TimerRing.FillAmount, 5);
        Assert.Equal((MathF.PI / 2) - (Orbit * 0.02f), Angle(seat), 4);
        Assert.Equal(radius, seat.MarkerPosition.Length(), 3);
        // The marker's position counts Y upwards and the star's element counts it downwards, hence
        // the opposite sign.
        Assert.Equal(-seat.MarkerPosition.Y, seat.TimerStar.Position.Y);

        // Ending the timer puts the marker back at the exact top, undoing even the first step.
        rig.Display.EndTimerForSeat(seatId);
        Assert.Equal(new Vector2(0, radius), seat.MarkerPosition);
        Assert.Equal(new Vector2(0, -radius), seat.TimerStar.Position);
    }

    [Fact]
    public void The_ring_fills_over_the_ten_second_turn_while_the_marker_orbits_clockwise()
    {
        using var rig = new TableViewRig(6, "s1");
        var seat = rig.Seat("s3");
        rig.Display.StartTimerForSeat("s3");

        // One second is 50 steps of 0.002, a fill of 0.1. The marker's own spin runs at -100 times
        // the orbit, about -62.8 by now.
        rig.Host.Advance(1.0);
        Assert.InRange(seat.TimerRing.FillAmount, 0.1f - (2 * StepFill), 0.1f + (2 * StepFill));
        Assert.InRange(Angle(seat), (MathF.PI / 2) - Orbit - 0.03f, (MathF.PI / 2) - Orbit + 0.03f);
        Assert.InRange(seat.MarkerSpin, (-100f * Orbit) - 3f, (-100f * Orbit) + 3f);
        Assert.Equal(90f, seat.MarkerPosition.Length(), 2);

        // Half the turn left shows half a ring, not a full one.
        rig.Host.Advance(4.0);
        Assert.InRange(seat.TimerRing.FillAmount, 0.5f - (2 * StepFill), 0.5f + (2 * StepFill));
        Assert.True(seat.IsTimerFilling);

        // 10.1 s in all, just past the full turn: the fill stops at exactly 1 and the sequence
        // ends, but the ring stays visible until the timer is ended.
        rig.Host.Advance(5.1);
        Assert.Equal(1f, seat.TimerRing.FillAmount);
        Assert.False(seat.IsTimerFilling);
        Assert.True(seat.TimerRing.Active);

        rig.Display.EndTimerForSeat("s3");
        Assert.False(seat.TimerRing.Active || seat.TimerStar.Active);
        Assert.Equal(0f, seat.TimerRing.FillAmount);
    }

    /// <summary>
    /// The gain is a tenth of the seconds, as the ring takes ten seconds to fill.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.2f)]
    [InlineData(7.25f, 0.725f)]
    public void A_jump_moves_the_timer_as_far_as_the_time_spent_away(float seconds, float gain)
    {
        using var rig = new TableViewRig(6, "s1");
        var seat = rig.Seat("s1");
        rig.Display.StartTimerForSeat("s1");
        rig.Host.RunFrames(1);
        // Taken after a frame has run; no other frame runs before the asserts, so the whole
        // difference comes from the jump.
        var fill = seat.TimerRing.FillAmount;
        var angle = Angle(seat);

        rig.Display.JumpProgressTimerBySeconds("s1", seconds);

        Assert.Equal(fill + gain, seat.TimerRing.FillAmount, 4);
        var turned = angle - Angle(seat);
        // Both sides are reduced to one turn. The raw difference lies between -2π and 2π, and C#'s
        // remainder keeps the sign, so 4π is added first. For 7.25 s the expected turn is 7.25 ×
        // 0.628 = 4.555 rad.
        Assert.Equal(seconds * Orbit % (2 * MathF.PI), (turned + (4 * MathF.PI)) % (2 * MathF.PI), 3);
        Assert.Equal(105f, seat.MarkerPosition.Length(), 2);
        // The logged number uses the invariant culture, so 7.25 has a point whatever the machine's
        // locale.
        Assert.Contains(SeatManager.JumpLogPrefix + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Host.Logs.Infos);
    }

    [Fact]
    public void A_ten_second_jump_fills_the_ring_and_the_sequence_stops_after_its_next_step()
    {
        using var rig = new TableViewRig(2, "s1");
        var seat = rig.Seat("s2");
        rig.Display.StartTimerForSeat("s2");

        // The first step has already filled 0.002, so ten seconds more would pass 1; the fill is
        // held at 1.
        rig.Display.JumpProgressTimerBySeconds("s2", 10);

        Assert.Equal(1f, seat.TimerRing.FillAmount);
        rig.Host.RunFrames(2);
        Assert.False(seat.IsTimerFilling);
        Assert.True(seat.IsTimerStarted);
        // A ring that already filled still counts as started.
        rig.Display.JumpProgressTimerBySeconds("s2", 1);
        // Two lines, one for each jump: the timer being started is what lets a jump through, not
        // the ring still filling.
        Assert.Equal(2, rig.Host.Logs.Infos.Count(l => l.StartsWith(SeatManager.JumpLogPrefix, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_jump_on_an_idle_seat_does_nothing_and_logs_nothing()
    {
        using var rig = new TableViewRig(2, "s1");
        var seat = rig.Seat("s2");

        // Idle is tried both ways: before the timer has ever started, and again after it has
        // ended.
        rig.Display.JumpProgressTimerBySeconds("s2", 3);
        rig.Display.StartTimerForSeat("s2");
        rig.Display.EndTimerForSeat("s2");
        rig.Display.JumpProgressTimerBySeconds("s2", 3);

        Assert.Equal(0f, seat.TimerRing.FillAmount);
        Assert.DoesNotContain(rig.Host.Logs.Infos, l => l.StartsWith(SeatManager.JumpLogPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_pause_holds_ring_and_marker_but_not_the_profile_flip()
    {
        using var rig = new TableViewRig(6, "s1");
        var seat = rig.Seat("s5");
        rig.Display.StartTimerForSeat("s5");
        // Lets the ring leave zero, so that holding its value differs from resetting it.
        rig.Host.Advance(0.05);

        rig.Display.PauseAllTimers();
        // The reference values are read one frame into the pause, and from there on must match
        // exactly.
        rig.Host.RunFrames(1);
        var fill = seat.TimerRing.FillAmount;
        var marker = seat.MarkerPosition;
        var minScale = 1f;
        // Long enough for the flip to narrow and widen again; the smallest width is kept because
        // the last frame alone would not show that it narrowed.
        for (var i = 0; i < 180; i++)
        {
            rig.Host.RunFrames(1);
            minScale = MathF.Min(minScale, seat.ProfilePictureHolder.Scale.X);
        }
        Assert.Equal(fill, seat.TimerRing.FillAmount);
        Assert.Equal(marker, seat.MarkerPosition);
        Assert.True(minScale <= 0f, "the flip narrows the picture to nothing while paused");
        Assert.True(seat.ProfilePictureHolder.Scale.X >= 1f);

        rig.Display.ResumeAllTimers();
        rig.Host.Advance(1.0);
        // The fill goes on from where it was held: one second adds 0.1, and the paused frames add
        // nothing.
        Assert.InRange(seat.TimerRing.FillAmount, fill + 0.1f - (2 * StepFill), fill + 0.1f + (2 * StepFill));
    }

    [Fact]
    public void The_profile_flip_narrows_and_widens_in_about_two_tenths_each_way()
    {
        using var rig = new TableViewRig(2, "s1");
        var holder = rig.Seat("s1").ProfilePictureHolder;

        rig.Display.StartTimerForSeat("s1");
        double? narrowest = null;
        double? back = null;
        for (var frame = 1; frame <= 60 && back is null; frame++)
        {
            rig.Host.RunFrames(1);
            // Keeps the first time the width reaches zero; ??= leaves it alone after that.
            narrowest ??= holder.Scale.X <= 0f ? rig.Host.Now.TotalSeconds : null;
            // Waits for the narrowest point, or the full width at the start would count as the way
            // back.
            back ??= narrowest is not null && holder.Scale.X >= 1f ? rig.Host.Now.TotalSeconds : null;
        }
        // This is the host's clock with no start time taken off, so it relies on the timer
        // starting while that clock is still near zero.
        Assert.InRange(narrowest!.Value, 0.17, 0.25);
        Assert.InRange(back!.Value - narrowest.Value, 0.17, 0.25);
        Assert.Equal(1f, holder.Scale.Y);
    }

    [Fact]
    public void Extra_time_counts_down_from_five_one_number_a_second_then_hides_itself()
    {
        using var rig = new TableViewRig(6, "s1");
        var seat = rig.Seat("s2");

        rig.Display.DisplayExtraTime("s2");

        var seen = new List<string>();
        // Six rounds, since 0 is also shown for a full second. Reading again half a second later
        // shows that the number does not change early.
        for (var t = 0; t < 6; t++)
        {
            Assert.True(seat.ExtraTime.Active);
            seen.Add(seat.ExtraTimetext.Content);
            rig.Host.Advance(0.5);
            Assert.Equal(seen[^1], seat.ExtraTimetext.Content);
            rig.Host.Advance(0.5);
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen);
        rig.Host.Advance(0.05);
        Assert.False(seat.ExtraTime.Active);
    }

    [Fact]
    public void Extra_time_holds_while_paused_and_stops_when_hidden()
    {
        using var rig = new TableViewRig(6, "s1");
        var seat = rig.Seat("s2");
        rig.Display.DisplayExtraTime("s2");
        // The 4 appears at 1.0 s, so half of its second is left when the pause begins.
        rig.Host.Advance(1.5);
        Assert.Equal("4", seat.ExtraTimetext.Content);

        rig.Display.PauseAllTimers();
        rig.Host.Advance(3);
        Assert.Equal("4", seat.ExtraTimetext.Content);
        rig.Display.ResumeAllTimers();
        // 1.5 + 0.6 = 2.1 s of counted time, just past the change to 3. The three paused seconds
        // would otherwise have run the countdown to its end.
        rig.Host.Advance(0.6);
        Assert.Equal("3", seat.ExtraTimetext.Content);

        rig.Display.HideExtraTime("s2");
        Assert.False(seat.ExtraTime.Active);
        rig.Host.Advance(2);
        // The hidden text keeps its last number; a countdown still running would have changed it.
        Assert.Equal("3", seat.ExtraTimetext.Content);
    }

    [Fact]
    public void Starting_a_running_timer_again_restarts_it_instead_of_doubling_its_speed()
    {
        using var rig = new TableViewRig(2, "s1");
        var seat = rig.Seat("s2");
        rig.Display.StartTimerForSeat("s2");
        rig.Host.Advance(1.0);

        rig.Display.StartTimerForSeat("s2");
        rig.Host.Advance(1.0);

        // Expects one second's fill. A first sequence still running, or a fill carried over, would
        // give about 0.2.
        Assert.InRange(seat.TimerRing.FillAmount, 0.1f - (2 * StepFill), 0.1f + (2 * StepFill));
        rig.Display.EndTimerForSeat("s2");
        // Time runs on after the end to show that no sequence is left to fill the ring.
        rig.Host.Advance(0.5);
        Assert.Equal(0f, seat.TimerRing.FillAmount);
    }

    [Fact]
    public void Extra_time_granted_again_starts_a_fresh_countdown()
    {
        using var rig = new TableViewRig(2, "s1");
        var seat = rig.Seat("s2");
        rig.Display.DisplayExtraTime("s2");
        rig.Host.Advance(2.5);

        rig.Display.DisplayExtraTime("s2");
        // The 0 shows from 5 to 6 s after the second grant. The first countdown, had it gone on,
        // would have hidden the text 3.5 s after that grant.
        rig.Host.Advance(5.5);

        Assert.Equal("0", seat.ExtraTimetext.Content);
        Assert.True(seat.ExtraTime.Active);
        rig.Host.Advance(0.6);
        Assert.False(seat.ExtraTime.Active);
    }
}
