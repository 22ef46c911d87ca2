using System.Globalization;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Table;

public sealed partial class TableSceneManager
{
    public const string UnixTimeLog = "unixTimeStamp : ";
    public const string PausedLog = "Application was paused in Table scene. Noting the timestamp.";
    public const string ResumedLog = "Application was resumed in Table scene. Checking for timers.";
    public const string ResumingTimeLog = "Resuming unixTimeStamp : ";
    public const string StayedTooLongPrefix = "Stayed too long (";
    public const string StayedTooLongSuffix = "s) in pause state. Getting up from the table";
    public const string SkipSecondsLog = "Skipseconds = ";

    /// <summary>Seconds budgeted for each seat's turn in the deadline table.</summary>
    public const long TurnBudgetSeconds = 11;

    /// <summary>What extra time adds to every deadline.</summary>
    public const long ExtraTimeSeconds = 5;

    /// <summary>The deadline of a seat whose turn is not coming: a year away.</summary>
    public const long NoDeadlineSeconds = 31536000;

    /// <summary>Seat id to the Unix time in seconds by which that seat's turn is over at the latest.</summary>
    public Dictionary<string, long>? TimerDict;

    /// <summary>The seat whose turn is running.</summary>
    public string? nextSeat;

    /// <summary>Unix time in milliseconds when the app went to the background.</summary>
    public long timestampWhenPaused;

    private static long UnixSeconds() => Clock.GetUtcNow().ToUnixTimeSeconds();

    private static long UnixMilliseconds() => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public void InitTimerDict()
    {
        TimerDict = new Dictionary<string, long>(StringComparer.Ordinal);
        var now = UnixSeconds();
        Log.Info(UnixTimeLog + now.ToString(CultureInfo.InvariantCulture));
        for (var i = 1; i <= GameState.TableSize; i++)
        {
            TimerDict[SeatId.Of(i)] = now + NoDeadlineSeconds;
        }
    }

    /// <summary>A turn starts: the seat to act is due in 11 s, the next one 11 s later, and so on around the table.</summary>
    public void UpdateTimerDict(string next_seat)
    {
        if (TimerDict is null)
        {
            return;
        }
        nextSeat = next_seat;
        var now = UnixSeconds();
        Log.Info(UnixTimeLog + now.ToString(CultureInfo.InvariantCulture));
        var size = (int)GameState.TableSize;
        if (size <= 0)
        {
            return;
        }
        var k = SeatId.NumberOf(next_seat);
        var t = now;
        for (var i = 0; i < size; i++)
        {
            t += TurnBudgetSeconds;
            TimerDict[SeatId.Of(k)] = t;
            k = k >= size ? 1 : k + 1;
        }
    }

    public void AddExtraTimeToTimerDict()
    {
        if (TimerDict is null)
        {
            return;
        }
        foreach (var seat in TimerDict.Keys.ToArray())
        {
            TimerDict[seat] += ExtraTimeSeconds;
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            OnApplicationPaused();
        }
        else
        {
            OnApplicationResumed();
        }
    }

    public void OnApplicationPaused()
    {
        Log.Info(PausedLog);
        timestampWhenPaused = UnixMilliseconds();
    }

    public void OnApplicationResumed()
    {
        Log.Info(ResumedLog);
        var now = UnixSeconds();
        Log.Info(ResumingTimeLog + now.ToString(CultureInfo.InvariantCulture));
        if (PlayerData.seat is not { } seat || TimerDict is null || !TimerDict.TryGetValue(seat, out var deadline))
        {
            return;
        }
        if (deadline < now)
        {
            Log.Info(StayedTooLongPrefix + (now - deadline).ToString(CultureInfo.InvariantCulture) + StayedTooLongSuffix);
            GetUpFromTable();
            return;
        }
        var skip = (UnixMilliseconds() - timestampWhenPaused) / 1000.0;
        Log.Info(SkipSecondsLog + skip.ToString("0.##", CultureInfo.InvariantCulture));
        if (nextSeat is { } running)
        {
            displayManager?.JumpProgressTimerBySeconds(running, (float)skip);
        }
        playerActions?.JumpProgressTimerBySeconds((float)skip);
    }
}
