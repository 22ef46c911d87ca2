using System.Diagnostics;

namespace Vantelo.DesktopProbe;

/// <summary>Seconds since this process was started by the system, runtime start-up included.</summary>
public sealed class LaunchClock
{
    private readonly DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public double Seconds => (DateTime.UtcNow - started).TotalSeconds;
}
