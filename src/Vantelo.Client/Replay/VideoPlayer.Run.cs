using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Timing;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

public sealed partial class VideoPlayer
{
    public const string RunFailedLog = "Replay stopped at a message it could not apply: ";

    /// <summary>The speeds a replay can be watched at.</summary>
    public static readonly IReadOnlyList<int> Speeds = [1, 2, 4];

    /// <summary>How many times faster than the table the hand is played back.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>The run under way, or none.</summary>
    public Routine? RunRoutine { get; private set; }

    /// <summary>A step was asked for while paused: the run goes on to the next action, then pauses again.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>Plays back at <paramref name="speed"/> times the table's pace (1, 2 or 4); other values are ignored.</summary>
    public void SetSpeed(int speed)
    {
        if (Speeds.Contains(speed))
        {
            Speed = speed;
        }
    }

    /// <summary>While paused: goes on to the next action (or street, or the end) without waiting, then stays paused.</summary>
    /// <remarks>While playing it pauses first, so a step always leaves the replay paused.</remarks>
    public void Step()
    {
        if (!IsReady)
        {
            return;
        }
        if (buttonActive)
        {
            StartButton();
        }
        IsStepping = true;
        if (!enteredParser)
        {
            StartRun();
        }
    }

    /// <summary>Plays the hand again from its first message, whatever the run under way has reached.</summary>
    public void Restart()
    {
        if (!IsReady)
        {
            return;
        }
        RunRoutine?.Stop();
        RunRoutine = null;
        enteredParser = false;
        IsStepping = false;
        if (!buttonActive)
        {
            StartButton();
        }
        else
        {
            StartRun();
        }
    }

    private void StartRun() => RunRoutine = StartRoutine(Run(), nameof(Run));

    /// <summary>One run through the gamelog; every run ends, an erroneous one too, with the play button back.</summary>
    private IEnumerable<Wait> Run()
    {
        enteredParser = true;
        var parser = gamelogParser;
        ResetView();
        parser?.DisplayUserHoleCards(userSeat!, card1!, card2!);
        var failed = false;
        foreach (var message in gamelog.Values)
        {
            while (!buttonActive && !IsStepping)
            {
                yield return Wait.NextFrame;
            }
            double delay = 0;
            try
            {
                delay = parser?.HandleGamePlayMessage(message) ?? 0;
            }
            catch (Exception e)
            {
                // A fault of one message ends this run, never the screen.
                Log.Error(RunFailedLog + e.Message);
                failed = true;
            }
            if (failed)
            {
                break;
            }
            if (IsStepping && IsAction(message))
            {
                IsStepping = false;
                continue;
            }
            // A gap is measured in play time passed, frame by frame: waits of a fraction of it each would round up to
            // whole frames and stretch it. A gap of zero or less (an untimed or out-of-order message) is not waited.
            var gap = delay > 0 ? EngineTime.FromSeconds(delay) : 0;
            long played = 0;
            while (played < gap && !IsStepping)
            {
                if (!buttonActive)
                {
                    yield return Wait.NextFrame;
                    continue;
                }
                yield return Wait.NextFrame;
                if (buttonActive)
                {
                    played += Time.DeltaTicks * Speed;
                }
            }
        }
        if (!failed && parser?.EndOfHandRoutine is { } endOfHand)
        {
            // The winners are shown to the end before the hand can be played again on this view.
            yield return Wait.For(endOfHand);
        }
        EndRun(failed);
    }

    private void EndRun(bool failed)
    {
        RunRoutine = null;
        enteredParser = false;
        buttonActive = false;
        IsStepping = false;
        hideRoutine?.Stop();
        SetTableButton(false);
        SetButton(true);
        ShowLook();
        StartFade(fadeIn: true);
        RunEnded?.Invoke(failed);
    }

    /// <summary>A message a step stops after: an action, a new street, the start or the end of the hand.</summary>
    private static bool IsAction(TreeValue message) =>
        message.Child(MessageKeys.Type) is { Kind: TreeKind.Text } type && type.Text switch
        {
            GameMessageTypes.CurrentNext => message.Child(MessageKeys.Data)?.Child(CurrentNextMessage.CurrentKey) is not null,
            GameMessageTypes.StartGame or GameMessageTypes.NewRound or GameMessageTypes.GameOver => true,
            _ => false,
        };

    /// <summary>A clean table for a run: no seats, cards, bets, pot or winners of an earlier run, the replayed player at the bottom.</summary>
    private void ResetView()
    {
        gamelogParser?.Reset();
        if (gamelogParser?.displayManager is not { } display)
        {
            return;
        }
        display.StopAllRoutines();
        display.HideAllWinners();
        display.HideAllCommunityCards();
        display.SelfDestroy();
        display.Init();
        display.HidePot();
        gamelogParser.SetupSeat(userSeat!);
    }
}
