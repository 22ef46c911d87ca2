namespace Vantelo.Client.Network;

/// <summary>The server's time as seen from this desktop: the local clock plus the offset the connection last measured.</summary>
/// <remarks>Turn deadlines come from the server; reading them against this clock keeps a desktop with a wrong clock in step.</remarks>
public sealed class ServerClock(NetworkConnection connection, TimeProvider local) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => local.GetUtcNow() + connection.ServerTimeOffset;

    public override long GetTimestamp() => local.GetTimestamp();

    public override long TimestampFrequency => local.TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => local.LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        local.CreateTimer(callback, state, dueTime, period);
}
