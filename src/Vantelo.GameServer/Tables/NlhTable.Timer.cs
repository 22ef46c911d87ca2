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

    private void CancelTimer()
    {
        timerGeneration++;
        timerPending = false;
        timer?.Dispose();
        timer = null;
    }
}
