/*
 * Checks three desktop device features: the view shake behind Vibrate, the refusal of links, and
 * holding off the screen saver. The device reads time through a delegate, so the shake and link
 * tests run without a window. Only the screen saver test needs a display, and it skips itself
 * without one.
 */
using Vantelo.Engine.Desktop.Devices;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Timing;
using Vantelo.Testing.Engine;

namespace Vantelo.Window.Engine;

public sealed class DesktopDeviceTests
{
    [Fact]
    public void A_vibration_shakes_the_view_for_a_moment_then_settles()
    {
        // The clock stays at zero, so the times passed to ShakeOffset below are also the time
        // since the shake began.
        long now = 0;
        var device = new DesktopDevice(() => now);
        Assert.Equal(System.Numerics.Vector2.Zero, device.ShakeOffset(now));
        device.Vibrate();
        var peak = 0f;
        for (var ms = 0; ms < 300; ms += 5)
        {
            peak = MathF.Max(peak, MathF.Abs(device.ShakeOffset(EngineTime.FromSeconds(ms / 1000.0)).X));
        }
        Assert.InRange(peak, DesktopDevice.ShakeAmplitude * 0.5f, DesktopDevice.ShakeAmplitude);
        Assert.Equal(System.Numerics.Vector2.Zero, device.ShakeOffset(EngineTime.FromSeconds(DesktopDevice.ShakeSeconds)));
    }

    [Fact]
    public void Refused_links_never_reach_the_system()
    {
        var device = new DesktopDevice(() => 0);
        var log = new CapturingLogSink();
        using (Log.Use(log))
        {
            Assert.False(device.Open("file:///etc/passwd"));
            Assert.False(device.Open("--version"));
        }
        // Comparing the whole list demands exactly one error for each refused link.
        Assert.Equal([DesktopDevice.LinkRefusedLog + "not a web or mail link", DesktopDevice.LinkRefusedLog + "not a web or mail link"], log.Errors);
    }

    [Fact]
    public void The_screen_saver_can_be_held_off_on_the_display()
    {
        Assert.SkipUnless(DesktopHost.HasDisplay(), "No DISPLAY: window tests run under xvfb-run (bash .ci/run).");
        using var saver = new X11ScreenSaver();
        Assert.True(saver.Poke());
    }
}
