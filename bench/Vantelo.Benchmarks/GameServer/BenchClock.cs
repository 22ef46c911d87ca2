namespace Vantelo.Benchmarks.GameServer;

/// <summary>A manual clock whose timers wait in a priority queue, so advancing it costs the timers that are due, not all of them.</summary>
/// <remarks>
/// The testing library's fake clock scans every waiting timer on each advance; with a thousand tables' turn, bot and
/// flush timers that scan grew with the number of tables and showed as the server's cost. Timers fire in due order
/// (ties in the order they were set), with the clock showing each one's due time while its callback runs, as there.
/// A changed or disposed timer leaves its old entry in the queue, skipped when it comes up.
/// </remarks>
internal sealed class BenchClock(DateTimeOffset start) : TimeProvider
{
    private readonly PriorityQueue<(Timer Timer, long Version), (long Due, long Order)> queue = new();
    private readonly object gate = new();
    private long now = start.UtcTicks;
    private long order;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref now), TimeSpan.Zero);

    public override long GetTimestamp() => Interlocked.Read(ref now);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock on by <paramref name="delta"/>, firing every timer due by then.</summary>
    public void Advance(TimeSpan delta)
    {
        var target = Interlocked.Read(ref now) + delta.Ticks;
        while (true)
        {
            Timer timer;
            lock (gate)
            {
                if (!queue.TryPeek(out var entry, out var when) || when.Due > target)
                {
                    break;
                }

                queue.Dequeue();
                if (entry.Version != entry.Timer.Version)
                {
                    continue;
                }

                timer = entry.Timer;
                Interlocked.Exchange(ref now, Math.Max(now, when.Due));
                if (timer.Period > 0)
                {
                    Schedule(timer, when.Due + timer.Period);
                }
            }

            timer.Fire();
        }

        Interlocked.Exchange(ref now, target);
    }

    private void Schedule(Timer timer, long due) => queue.Enqueue((timer, timer.Version), (due, order++));

    private sealed class Timer(BenchClock clock, TimerCallback callback, object? state) : ITimer
    {
        /// <summary>Bumped by every change, so queue entries of an earlier setting are skipped.</summary>
        public long Version { get; private set; }

        public long Period { get; private set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                if (Version < 0)
                {
                    return false;
                }

                Version++;
                Period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
                if (dueTime != Timeout.InfiniteTimeSpan)
                {
                    clock.Schedule(this, Interlocked.Read(ref clock.now) + Math.Max(0, dueTime.Ticks));
                }

                return true;
            }
        }

        public void Dispose()
        {
            lock (clock.gate)
            {
                Version = -1;
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
