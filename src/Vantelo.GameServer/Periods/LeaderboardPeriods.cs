using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Periods;

/// <summary>Empties `LeaderboardNew/Daily` at 00:00 UTC each day and `LeaderboardNew/Weekly` at Monday 00:00 UTC each week.</summary>
/// <remarks>
/// The period each board was last emptied for is kept, so a boundary that passed while the server was down empties
/// the board at the next start. On the very first start the current periods are only noted.
/// </remarks>
public sealed class LeaderboardPeriods : IDisposable
{
    public const string EmptiedLog = "Emptied leaderboard ";
    private const string DailyKey = "Daily";
    private const string WeeklyKey = "Weekly";

    private readonly IGameTree tree;
    private readonly TimeProvider time;
    private readonly SerialLoop loop;
    private readonly ILogger logger;
    private ITimer? timer;
    private bool disposed;

    public LeaderboardPeriods(IGameTree tree, TimeProvider time, SerialLoop loop, ILogger logger)
    {
        this.tree = tree;
        this.time = time;
        this.loop = loop;
        this.logger = logger;
    }

    public async Task StartAsync()
    {
        await CheckAsync().ConfigureAwait(false);
        loop.Post(ScheduleNext);
    }

    private async Task CheckAsync()
    {
        var now = time.GetUtcNow();
        var stored = await tree.GetAsync(ServerPaths.Periods).ConfigureAwait(false);
        await CheckBoardAsync(stored, DailyKey, LeaderboardPeriod.DayOf(now), TablePaths.LeaderboardNewDaily).ConfigureAwait(false);
        await CheckBoardAsync(stored, WeeklyKey, LeaderboardPeriod.WeekOf(now), TablePaths.LeaderboardNewWeekly).ConfigureAwait(false);
    }

    private async Task CheckBoardAsync(TreeValue? stored, string key, string period, string board)
    {
        var last = stored?.Child(key) is { Kind: TreeKind.Text } t ? t.Text : null;
        if (last == period)
        {
            return;
        }

        if (last is not null)
        {
            // The board and the awards that back its entries start again together.
            await tree.UpdateAsync(string.Empty, new Dictionary<string, TreeValue?>(StringComparer.Ordinal)
            {
                [board] = null,
                [ScoreAward.BoardPath(board[(board.LastIndexOf('/') + 1)..])] = null,
            }).ConfigureAwait(false);
            logger.LogInformation("{Log}{Board} for {Period}", EmptiedLog, board, period);
        }

        await tree.SetAsync($"{ServerPaths.Periods}/{key}", TreeValue.Of(period)).ConfigureAwait(false);
    }

    private void ScheduleNext()
    {
        if (disposed)
        {
            return;
        }

        var now = time.GetUtcNow();
        // At 23:30 this is 30 minutes; at exactly midnight it is a full day, never zero.
        var due = LeaderboardPeriod.NextDay(now) - now;
        timer?.Dispose();
        timer = time.CreateTimer(_ => loop.Post(() => CheckAsync().ContinueWith(
            t =>
            {
                if (t.IsFaulted)
                {
                    logger.LogError(t.Exception, "{Log}", EmptiedLog);
                }

                // Rearms after a failed check as well, so one error does not end the daily cycle.
                loop.Post(ScheduleNext);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default)), null, due, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        // Set before the timer is disposed, so a ScheduleNext still queued on the loop returns
        // without creating another.
        disposed = true;
        timer?.Dispose();
    }
}
