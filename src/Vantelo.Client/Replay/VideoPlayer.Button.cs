using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;

namespace Vantelo.Client.Replay;

public sealed partial class VideoPlayer
{
    public const string FadingInLog = "fading in";
    public const string FadingOutLog = "fading out";

    /// <summary>While playing, a tap on the table shows the button this long before it fades away again.</summary>
    public const double ButtonShowSeconds = 1.5;

    /// <summary>The play area's tint goes from 0 to this alpha in ten steps of <see cref="FadeStepSeconds"/>.</summary>
    public const float FadeAlpha = 0.2f;
    public const int FadeSteps = 10;
    public const double FadeStepSeconds = 0.01;

    private Routine? hideRoutine;
    private Routine? fadeInRoutine;
    private Routine? fadeOutRoutine;

    /// <summary>The play/pause button: plays or pauses this view, or every view of its <see cref="Controls"/>.</summary>
    private void OnPlayPressed()
    {
        if (Controls is { } controls)
        {
            controls.PlayPause();
        }
        else
        {
            StartButton();
        }
    }

    /// <summary>Plays or pauses; playing with no run under way starts one from the first message.</summary>
    public void StartButton()
    {
        if (!IsReady)
        {
            return;
        }
        buttonActive = !buttonActive;
        ShowLook();
        if (!buttonActive)
        {
            gamelogParser?.PauseAllTimers();
            hideRoutine?.Stop();
            hideRoutine = null;
            // Paused from the keys or the control bar, the button was hidden: a paused replay always offers play.
            if (but is { Active: false })
            {
                SetButton(true);
                SetTableButton(false);
                StartFade(fadeIn: true);
            }
        }
        else
        {
            gamelogParser?.ResumeAllTimers();
            SetButton(false);
            SetTableButton(true);
            StartFade(fadeIn: false);
        }
        if (buttonActive && !enteredParser)
        {
            StartRun();
        }
        Log.Info(buttonActive ? "True" : "False");
    }

    /// <summary>A tap on the table: while playing the button shows for a moment; while paused it stays.</summary>
    public void TableButton()
    {
        if (buttonActive)
        {
            hideRoutine?.Stop();
            hideRoutine = StartRoutine(ShowButtonForAWhile(), nameof(ShowButtonForAWhile));
            return;
        }
        SetButton(true);
        SetTableButton(false);
        StartFade(fadeIn: true);
    }

    private IEnumerable<Wait> ShowButtonForAWhile()
    {
        SetButton(true);
        SetTableButton(false);
        StartFade(fadeIn: true);
        if (buttonActive)
        {
            yield return Wait.Seconds(ButtonShowSeconds);
        }
        SetButton(false);
        SetTableButton(true);
        StartFade(fadeIn: false);
        hideRoutine = null;
    }

    private void StartFade(bool fadeIn)
    {
        if (fadeIn)
        {
            fadeOutRoutine?.Stop();
            fadeInRoutine = StartRoutine(Fade(0f, FadeAlpha / FadeSteps, FadingInLog), "FadeIn");
        }
        else
        {
            fadeInRoutine?.Stop();
            fadeOutRoutine = StartRoutine(Fade(FadeAlpha, -FadeAlpha / FadeSteps, FadingOutLog), "FadeOut");
        }
    }

    private IEnumerable<Wait> Fade(float from, float step, string log)
    {
        if (playArea is not { } area)
        {
            yield break;
        }
        area.Alpha = from;
        for (var i = 0; i < FadeSteps; i++)
        {
            area.Alpha = Math.Clamp(from + (step * (i + 1)), 0f, FadeAlpha);
            yield return Wait.Seconds(FadeStepSeconds);
        }
        Log.Info(log);
    }

    private void SetButton(bool shown)
    {
        if (but is not null)
        {
            but.Active = shown;
            but.Interactable = shown;
        }
    }

    private void SetTableButton(bool enabled)
    {
        if (tableButton is not null)
        {
            tableButton.Active = enabled;
            tableButton.Interactable = enabled;
        }
    }

    private void ShowLook()
    {
        if (but is not null)
        {
            but.Sprite = buttonActive ? pauseSprite : startSprite;
        }
    }
}
