using System.Security.Cryptography;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

/// <summary>Applies every message of the game stream and of the user's seat stream to the table, each in its own timed routine.</summary>
/// <remarks>It holds no hand state of its own: the hand lives in `GameState` and `PlayerData`.</remarks>
public sealed partial class Gameplay : Component
{
    public const string PreflopRound = "preflop";
    public const string GameOverRound = "gameover";

    public const string GameMissingKeysLog = "Either \"type\" or \"data\" does not exist in Gameplay message";
    public const string SeatMissingKeysLog = "Either \"type\" or \"data\" does not exist in Tableseat message";
    public const string MalformedLog = "Malformed message in Gameplay: ";

    /// <summary>A seat-stream message is applied this long after it arrives; a game-stream message after one frame.</summary>
    public const double SeatMessageDelaySeconds = 0.1;

    /// <summary>Placeholder picture of a person without a picture, and of opponents at challenge and Become-Pro tables.</summary>
    public const int PersonPicture = 4;
    public const int AgentPicture = 5;

    /// <summary>Display names of the bots by seat number (entries 1 to 9 are used).</summary>
    public static readonly string[] botNames =
    [
        "Dealer Dan", "Ada Flush", "Rory River", "Mia Muck", "Hugo Hold", "Tess Turn",
        "Ollie Allin", "Nina Nuts", "Cal Check", "Bea Bluff", "Felix Fold", "Gus Gutshot", "Iris Ante",
    ];

    /// <summary>The initial <see cref="RandomBelow"/>: the system's cryptographic source.</summary>
    public static readonly Func<int, int> SystemRandomBelow = static bound => RandomNumberGenerator.GetInt32(bound);

    /// <summary>Where the bots' placeholder pictures are drawn from: a number from 0 below the bound.</summary>
    public static Func<int, int> RandomBelow { get; set; } = SystemRandomBelow;

    public TableSceneManager? tableSceneManager { get; private set; }

    public DisplayManager? displayManager { get; private set; }

    public PlayerActions? playerActions { get; private set; }

    public AudioManager? audioManager { get; private set; }

    /// <summary>How the messages look on the table, shared with the replay.</summary>
    private HandPresenter Presenter => presenter ??= new HandPresenter(() => displayManager, () => audioManager);

    private HandPresenter? presenter;

    protected override void OnOpen()
    {
        tableSceneManager = FindComponent<TableSceneManager>();
        displayManager = FindComponent<DisplayManager>();
        playerActions = FindComponent<PlayerActions>();
        audioManager = FindComponent<AudioManager>();
        if (playerActions is { } actions)
        {
            actions.PlayTimerEndingAudio += OnPlayTimerEndingAudio;
        }
    }

    protected override void OnClose()
    {
        if (playerActions is { } actions)
        {
            actions.PlayTimerEndingAudio -= OnPlayTimerEndingAudio;
        }
    }

    private void OnPlayTimerEndingAudio() => audioManager?.PlayTimerEndingAudio();

    /// <summary>Maps the seat views so that the user sits at the bottom.</summary>
    public void SetupSeat()
    {
        userJoinedIndex = -1;
        userInHand = false;
        seatChanges.Clear();
        myStack = null;
        displayManager?.SetMySeatAs(PlayerData.seat ?? string.Empty);
    }

    /// <summary>Schedules a game-stream message one frame on; one handed on before is shown without moving chips again.</summary>
    public void HandleGamePlayMessage(TreeValue message, bool handedOnBefore)
    {
        if (IsOpen)
        {
            StartRoutine(ApplyGameMessage(message, handedOnBefore), nameof(HandleGamePlayMessage));
        }
    }

    /// <summary>Schedules a seat-stream message 0.1 s on.</summary>
    public void HandleTableSeatMessage(TreeValue message)
    {
        if (IsOpen)
        {
            StartRoutine(ApplySeatMessage(message), nameof(HandleTableSeatMessage));
        }
    }

    private IEnumerable<Wait> ApplyGameMessage(TreeValue message, bool replay)
    {
        yield return Wait.Seconds(0);
        var type = message.Child(MessageKeys.Type) is { Kind: TreeKind.Text } t ? t.Text : null;
        var data = message.Child(MessageKeys.Data) is { IsMap: true } d ? d : null;
        if (type is null || data is null)
        {
            Log.Info(GameMissingKeysLog);
            yield break;
        }
        var index = message.Child(MessageKeys.Index) is { IsNumber: true } i ? (long)i.Double : 0;
        ApplyGame(type, data, index, replay);
    }

    private IEnumerable<Wait> ApplySeatMessage(TreeValue message)
    {
        yield return Wait.Seconds(SeatMessageDelaySeconds);
        var type = message.Child(MessageKeys.Type) is { Kind: TreeKind.Text } t ? t.Text : null;
        var data = message.Child(MessageKeys.Data) is { IsMap: true } d ? d : null;
        if (type is null || data is null)
        {
            Log.Info(SeatMissingKeysLog);
            yield break;
        }
        ApplySeat(type, data);
    }

    /// <summary>Runs <paramref name="body"/> as a routine owned by this component.</summary>
    private void Run(IEnumerable<Wait> body, string name) => StartRoutine(body, name);

    private bool IsMySeat(string? seat) => seat is not null && seat == PlayerData.seat;
}
