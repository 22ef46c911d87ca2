using Vantelo.Client.Table;
using Vantelo.Engine.Input;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Replay;

/// <summary>The controls every table of a replay screen follows: play/pause, step, restart, speed, and their keys.</summary>
/// <remarks>
/// Space plays or pauses, Right steps to the next action, 1, 2 and 4 pick the speed, Escape (the back key) leaves.
/// On a compare both tables follow them, so the two plays of the hand stay side by side.
/// </remarks>
public sealed class ReplayControls : Component
{
    private readonly List<VideoPlayer> players = [];
    private KeyCatcher? catcher;

    /// <summary>The speed buttons, by speed; the one chosen is highlighted.</summary>
    public Dictionary<int, Button> SpeedButtons { get; } = [];

    public Button? StepButton { get; set; }

    public Button? RestartButton { get; set; }

    /// <summary>What the back button and the back key do (the screen's own back).</summary>
    public Action? Back { get; set; }

    public IReadOnlyList<VideoPlayer> Players => players;

    public int Speed { get; private set; } = 1;

    /// <summary>Puts <paramref name="player"/> under these controls.</summary>
    public void Follow(VideoPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        players.Add(player);
        player.Controls = this;
        player.SetSpeed(Speed);
    }

    protected override void OnOpen()
    {
        catcher = Element.Add(new KeyCatcher("ReplayKeys"));
        catcher.KeyPressed += OnKey;
        catcher.CharacterTyped += OnCharacter;
        foreach (var (speed, button) in SpeedButtons)
        {
            button.Clicked += () => SetSpeed(speed);
        }
        if (StepButton is not null)
        {
            StepButton.Clicked += StepAll;
        }
        if (RestartButton is not null)
        {
            RestartButton.Clicked += RestartAll;
        }
        ShowSpeed();
    }

    protected override void OnClose()
    {
        if (catcher is not null)
        {
            catcher.KeyPressed -= OnKey;
            catcher.CharacterTyped -= OnCharacter;
        }
    }

    // The keys work from the screen's first frame, and again whenever nothing else (a text field) holds the focus.
    protected override void OnStart() => TakeFocus();

    protected override void OnUpdate(in FrameTime time)
    {
        TakeFocus();
        if (Loop.Input.BackPressed)
        {
            Back?.Invoke();
        }
    }

    private void TakeFocus()
    {
        if (catcher is not null && Loop.Pointer.Focused is null && catcher.ActiveInHierarchy)
        {
            Loop.Pointer.Focus(catcher);
        }
    }

    /// <summary>Plays every ready table, or pauses them all when one is playing, so they never drift into opposite states.</summary>
    public void PlayPause()
    {
        var ready = players.Where(p => p.IsReady).ToList();
        var playing = ready.Any(p => p.buttonActive);
        foreach (var player in ready.Where(p => p.buttonActive == playing))
        {
            player.StartButton();
        }
    }

    public void StepAll()
    {
        foreach (var player in players)
        {
            player.Step();
        }
    }

    public void RestartAll()
    {
        foreach (var player in players)
        {
            player.Restart();
        }
    }

    public void SetSpeed(int speed)
    {
        if (!VideoPlayer.Speeds.Contains(speed))
        {
            return;
        }
        Speed = speed;
        foreach (var player in players)
        {
            player.SetSpeed(speed);
        }
        ShowSpeed();
    }

    private void ShowSpeed()
    {
        foreach (var (speed, button) in SpeedButtons)
        {
            button.Alpha = speed == Speed ? 1f : 0.45f;
        }
    }

    private void OnKey(Key key, KeyModifiers modifiers)
    {
        if (key == Key.Right)
        {
            StepAll();
        }
    }

    private void OnCharacter(int codePoint)
    {
        switch (codePoint)
        {
            case ' ':
                PlayPause();
                break;
            case '1':
                SetSpeed(1);
                break;
            case '2':
                SetSpeed(2);
                break;
            case '4':
                SetSpeed(4);
                break;
        }
    }
}
