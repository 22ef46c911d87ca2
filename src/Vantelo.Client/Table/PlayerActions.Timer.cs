using System.Globalization;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Table;

public sealed partial class PlayerActions
{
    public const string NoExtraTimeLog = "You shall not be granted extra time";
    public const string PostingExtraTimeLog = "Posting that I got extra time.";
    public const string ExtraTimeSetLog = "GrantExtraTime variable set to ";
    public const string JumpLogPrefix = "Jumping timer in playerActions by ";
    public const string JumpLogSuffix = " seconds.";

    /// <summary>Length of one timer tick.</summary>
    public const float TickSeconds = 0.5f;

    /// <summary>The running turn timer, if any.</summary>
    public Routine? TurnTimerRoutine;

    /// <summary>The running turn has passed its first 6 s, so extra time may be claimed.</summary>
    public bool allowExtraTime;

    /// <summary>Extra time was granted (or claimed) for the running turn.</summary>
    public bool grantExtraTime;

    /// <summary>How far the running turn timer has got, in seconds.</summary>
    public float timerProgress;

    /// <summary>The reference of the user's latest turn (the "index" of the "current_next" that opened it), or -1; every action names it.</summary>
    public long ownTurnReference = -1;

    /// <summary>Times the turn of <paramref name="seat"/>: 10 s, or 15 s with extra time, then asks the server to remove the seat.</summary>
    public void StartTurnTimer(string seat, long referenceIndex)
    {
        if (seat == PlayerData.seat)
        {
            ownTurnReference = referenceIndex;
        }
        StopRoutine(TurnTimerRoutine);
        TurnTimerRoutine = StartRoutine(TurnTimer(seat, referenceIndex), nameof(TurnTimerRoutine));
    }

    private IEnumerable<Wait> TurnTimer(string seat, long referenceIndex)
    {
        grantExtraTime = false;
        timerProgress = 0;
        allowExtraTime = false;
        for (var i = 0; i < 12 && timerProgress <= 6.0f; i++)
        {
            yield return Wait.Seconds(TickSeconds);
            timerProgress += TickSeconds;
        }
        allowExtraTime = true;
        for (var i = 0; i < 4 && timerProgress <= 8.0f; i++)
        {
            yield return Wait.Seconds(TickSeconds);
            timerProgress += TickSeconds;
        }
        if (seat == PlayerData.seat)
        {
            PlayTimerEndingAudio?.Invoke();
        }
        for (var i = 0; i < 4 && timerProgress <= 10.0f; i++)
        {
            yield return Wait.Seconds(TickSeconds);
            timerProgress += TickSeconds;
        }
        if (grantExtraTime)
        {
            for (var i = 0; i < 10 && timerProgress <= 15.0f; i++)
            {
                yield return Wait.Seconds(TickSeconds);
                timerProgress += TickSeconds;
            }
        }
        PostAction(UserActionMessage.Kick(seat, referenceIndex));
    }

    public void StopTurnTimer()
    {
        StopRoutine(TurnTimerRoutine);
        TurnTimerRoutine = null;
        timerProgress = 0;
        allowExtraTime = false;
        grantExtraTime = false;
    }

    /// <summary>An "extra_time" message for the running turn.</summary>
    public void GrantExtraTime() => grantExtraTime = true;

    /// <summary>Claims extra time for the user's running turn once it has passed 6 s, at most once.</summary>
    public void GrantExtraTimeToMe()
    {
        if (grantExtraTime || !allowExtraTime)
        {
            Log.Info(NoExtraTimeLog);
            return;
        }
        Log.Info(PostingExtraTimeLog);
        PostAction(new UserActionMessage(ActionNames.ExtraTime));
        grantExtraTime = allowExtraTime;
        Log.Info(ExtraTimeSetLog + (grantExtraTime ? "True" : "False"));
    }

    /// <summary>After the app was away: moves the running timer on and claims extra time if the turn allows it.</summary>
    public void JumpProgressTimerBySeconds(float skipSeconds)
    {
        if (TurnTimerRoutine is not { IsRunning: true })
        {
            return;
        }
        Log.Info(JumpLogPrefix + skipSeconds.ToString(CultureInfo.InvariantCulture) + JumpLogSuffix);
        timerProgress += skipSeconds;
        GrantExtraTimeToMe();
    }
}
