using System.Globalization;
using System.Numerics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Timing;

namespace Vantelo.Client.TableView;

public sealed partial class SeatManager
{
    public const string JumpLogPrefix = "Jump progress by seconds = ";
    /// <summary>A turn's length before the seat is asked to leave (extra time aside): the ring is full exactly then.</summary>
    public const float TurnSeconds = 10f;

    /// <summary>Ring fill per second; a faster ring would read "time is up" while half the turn is left.</summary>
    public const float FillSpeed = 1f / TurnSeconds;

    /// <summary>The marker's orbit, one turn of the ring per turn of the player, in radians per second.</summary>
    public const float MarkerSpeed = 2f * MathF.PI / TurnSeconds;
    public const float UserRadius = 105f;
    public const float OtherRadius = 90f;
    public const int ExtraTimeStart = 5;
    public const int ExtraTimeTicks = 20;
    public const double ExtraTimeTickSeconds = 0.05;
    private const float FlipRate = 5f;

    private Routine? fillRoutine;
    private Routine? flipRoutine;
    private Routine? extraTimeRoutine;
    private bool timerStarted;
    private Vector2 markerPosition;
    private float markerSpin;

    /// <summary>The marker's orbit radius: larger at the user's place.</summary>
    public float Radius => Seat == UserPositionLabel ? UserRadius : OtherRadius;

    /// <summary>The marker's place in the ring's own units, x to the right and y up (the ring's centre is the origin).</summary>
    public Vector2 MarkerPosition => markerPosition;

    /// <summary>The marker's own turn in degrees, counter-clockwise positive; it goes negative as the marker spins clockwise.</summary>
    public float MarkerSpin => markerSpin;

    /// <summary>True between <see cref="StartTimerAnimation"/> and <see cref="EndTimerAnimation"/>.</summary>
    public bool IsTimerStarted => timerStarted;

    /// <summary>True while the fill sequence still advances.</summary>
    public bool IsTimerFilling => fillRoutine is { IsRunning: true };

    private static float FixedDt => (float)EngineTime.ToSeconds(EngineTime.FixedStepTicks);

    public void StartTimerAnimation()
    {
        // A fill still running would otherwise go on unreachable, adding its steps to the new one's.
        StopRoutine(fillRoutine);
        ResetTimer();
        TimerRing.Active = true;
        TimerStar.Active = true;
        timerStarted = true;
        fillRoutine = StartRoutine(FillTimer(), "FillTimer");
        flipRoutine = StartRoutine(FlipProfileImage(), "FlipProfileImage");
    }

    public void ResetTimer()
    {
        TimerRing.FillAmount = 0f;
        PlaceMarker(new Vector2(0, Radius));
    }

    public void EndTimerAnimation()
    {
        ResetTimer();
        StopRoutine(fillRoutine);
        fillRoutine = null;
        timerStarted = false;
        TimerRing.Active = false;
        TimerStar.Active = false;
    }

    /// <summary>Moves a started timer on by <paramref name="seconds"/> spent away, so it shows the time really left.</summary>
    public void JumpProgressTimerBySeconds(float seconds)
    {
        if (!timerStarted)
        {
            return;
        }
        Log.Info(JumpLogPrefix + seconds.ToString(CultureInfo.InvariantCulture));
        TimerRing.FillAmount += seconds * FillSpeed;
        var angle = MathF.Atan2(markerPosition.Y, markerPosition.X) - (seconds * MarkerSpeed);
        PlaceMarker(Radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }

    public void PauseTimer() => isTimerPaused = true;

    public void ResumeTimer() => isTimerPaused = false;

    private IEnumerable<Wait> FillTimer()
    {
        var fill = 0f;
        markerSpin = 0f;
        var dt = FixedDt;
        while (fill <= 1f)
        {
            if (isTimerPaused)
            {
                yield return Wait.While(() => isTimerPaused);
            }
            // Reading the ring each step lets a jump add on top of the running fill.
            fill = TimerRing.FillAmount + (FillSpeed * dt);
            TimerRing.FillAmount = fill;
            var angle = MathF.Atan2(markerPosition.Y, markerPosition.X) - (MarkerSpeed * dt);
            PlaceMarker(Radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            markerSpin += MarkerSpeed * dt * -100f;
            // The element's rotation is clockwise-positive on screen.
            TimerStar.Rotation = -markerSpin;
            yield return Wait.FixedStep;
        }
    }

    private void PlaceMarker(Vector2 position)
    {
        markerPosition = position;
        TimerStar.Position = new Vector2(position.X, -position.Y);
    }

    private IEnumerable<Wait> FlipProfileImage()
    {
        var dt = FixedDt;
        var scale = ProfilePictureHolder.Scale;
        var x = scale.X;
        while (x > 0f)
        {
            x -= FlipRate * dt;
            ProfilePictureHolder.Scale = new Vector2(x, ProfilePictureHolder.Scale.Y);
            yield return Wait.FixedStep;
        }
        while (x < 1f)
        {
            x += FlipRate * dt;
            ProfilePictureHolder.Scale = new Vector2(x, ProfilePictureHolder.Scale.Y);
            yield return Wait.FixedStep;
        }
    }

    public void StartAndDisplayExtraTime()
    {
        // Two countdowns would fight over the one text.
        StopRoutine(extraTimeRoutine);
        ExtraTime.Active = true;
        extraTimeRoutine = StartRoutine(StartExtraTimerCountdown(), "StartExtraTimerCountdown");
    }

    public void StopAndHideExtraTime()
    {
        StopRoutine(extraTimeRoutine);
        extraTimeRoutine = null;
        ExtraTime.Active = false;
    }

    private IEnumerable<Wait> StartExtraTimerCountdown()
    {
        for (var i = ExtraTimeStart; i >= 0; i--)
        {
            ExtraTimetext.Content = i.ToString(CultureInfo.InvariantCulture);
            for (var tick = 0; tick < ExtraTimeTicks; tick++)
            {
                if (isTimerPaused)
                {
                    yield return Wait.While(() => isTimerPaused);
                }
                yield return Wait.Seconds(ExtraTimeTickSeconds);
            }
        }
        ExtraTime.Active = false;
    }
}
