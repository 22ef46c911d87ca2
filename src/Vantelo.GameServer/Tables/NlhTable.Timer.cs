namespace Vantelo.GameServer.Tables;

public sealed partial class NlhTable
{
    private ITimer? timer;
    private long timerGeneration;
    private bool timerPending;

    /// <summary>Runs <paramref name="work"/> on the loop after <paramref name="due"/>, replacing whatever was scheduled.</summary>
    /// <remarks>A table waits for one thing at a time: the next hand, a bot's decision, or a turn's deadline.</remarks>
    private void Schedule(TimeSpan due, Action work)
    {
        CancelTimer();
        var generation = ++timerGeneration;
        timerPending = true;
        void Fire()
        {
            if (generation != timerGeneration || Closed)
            {
                return;
            }

            timerPending = false;
            work();
        }

        if (due <= TimeSpan.Zero)
        {
            context.Loop.Post(Fire);
            return;
        }

        timer = context.Time.CreateTimer(_ => context.Loop.Post(Fire), null, due, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Runs <paramref name="work"/> on the loop in a later run, never inside the current one.</summary>
    /// <remarks>
    /// Storing a finished hand waits here so its writes never hold up the hand's last messages: the database hands a
    /// commit's changes to listeners only once the write that caused them has returned.
    /// </remarks>
    private void Defer(Action work)
    {
        ITimer? once = null;
        once = context.Time.CreateTimer(
            _ =>
            {
                once?.Dispose();
                context.Loop.Post(work);
            },
            null,
            DeferDelay,
            Timeout.InfiniteTimeSpan);
    }

    // Not zero: a timer due at once may fire inside the very call that creates it.
    private static readonly TimeSpan DeferDelay = TimeSpan.FromTicks(1);

    private void CancelTimer()
    {
        timerGeneration++;
        timerPending = false;
        timer?.Dispose();
        timer = null;
    }
}
