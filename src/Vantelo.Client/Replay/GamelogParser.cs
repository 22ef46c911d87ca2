using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Client.TableView;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

/// <summary>Applies the messages of a stored gamelog to a table view, one per call, and says how long to wait after each.</summary>
/// <remarks>
/// The twin of the live dispatcher: both draw through <see cref="HandPresenter"/>, so a message looks the same live and
/// replayed. A replay takes no part in the game: no actions, action-bar timers, balance, router or percentile. It sees
/// the hand from <see cref="mySeat"/>, the seat of whoever played it.
/// </remarks>
public sealed class GamelogParser : Component
{
    public const string MissingKeysLog = "Either \"type\" or \"data\" does not exist in Gameplay message";
    public const string UnknownTypeLog = "Unknown message type in Gameplay";
    public const string JoiningLog = "Joining";
    public const string LeavingLogMiddle = " is leaving ";
    public const string SettingOutLog = "Ignore setting out message in GamelogParser";
    public const string AgentPrefix = "Agent";

    /// <summary>The replayed player's own face-down cards go this long after the deal starts: his cards are shown face up.</summary>
    public const double OwnSmallCardsSeconds = 0.5;

    public DisplayManager? displayManager { get; private set; }

    public AudioManager? audioManager { get; private set; }

    /// <summary>The seat of the player whose hand is replayed.</summary>
    public string mySeat { get; private set; } = string.Empty;

    /// <summary>The waits between messages, taken from their timestamps.</summary>
    public GamelogPacing Pacing { get; } = new();

    /// <summary>The hand was played at a regular table (bots under their seat's name) rather than being a recorded pro hand (bots as agents).</summary>
    /// <remarks>Set by the screen from what it opened for; a review type left over from an earlier screen must not decide it.</remarks>
    public bool RegularHand { get; set; }

    /// <summary>The routine showing the end of the hand, while one runs.</summary>
    public Routine? EndOfHandRoutine { get; private set; }

    private HandPresenter Presenter => presenter ??= new HandPresenter(() => displayManager, () => audioManager);

    private HandPresenter? presenter;

    private string? roundBefore;
    private bool startedBefore;

    protected override void OnOpen()
    {
        roundBefore = GameState.round;
        startedBefore = GameState.gameStarted;
        // A compare screen holds two table views: each parser draws on the one in its own table area.
        displayManager = Element.GetComponentInChildren<DisplayManager>();
        audioManager = displayManager?.GetComponent<AudioManager>();
    }

    /// <summary>A replay's hand is not the live one: a replay left in the middle must not make the next table think a hand is under way.</summary>
    protected override void OnClose()
    {
        GameState.round = roundBefore;
        GameState.gameStarted = startedBefore;
    }

    /// <summary>Starts a run of the hand: the waits count afresh, and nothing of an earlier run is still being shown.</summary>
    public void Reset()
    {
        Pacing.Reset();
        EndOfHandRoutine?.Stop();
        EndOfHandRoutine = null;
    }

    /// <summary>Seats the view around <paramref name="userSeat"/>.</summary>
    public void SetupSeat(string userSeat)
    {
        displayManager?.SetMySeatAs(userSeat);
        mySeat = userSeat;
    }

    public void DisplayUserHoleCards(string userSeat, string card1, string card2) => displayManager?.DisplayPrivateCards(userSeat, card1, card2);

    public void PauseAllTimers() => displayManager?.PauseAllTimers();

    public void ResumeAllTimers() => displayManager?.ResumeAllTimers();

    /// <summary>Applies one game-stream message at once and returns the seconds to wait after it.</summary>
    /// <exception cref="InvalidDataException">A message of a known type lacks what its type needs; the run ends there.</exception>
    public double HandleGamePlayMessage(TreeValue message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var type = message.Child(MessageKeys.Type) is { Kind: TreeKind.Text } t ? t.Text : null;
        var data = message.Child(MessageKeys.Data) is { IsMap: true } d ? d : null;
        if (type == GameMessageTypes.SettingOut)
        {
            Log.Info(SettingOutLog);
            return 0;
        }
        if (type is null || data is null)
        {
            Log.Info(MissingKeysLog);
        }
        else
        {
            Apply(type, data);
        }
        return Pacing.WaitAfter(message);
    }

    private void Apply(string type, TreeValue data)
    {
        if (GameMessage.FromData(type, data) is not { } message)
        {
            if (IsKnown(type))
            {
                throw new InvalidDataException(Gameplay.MalformedLog + type);
            }
            Log.Info(UnknownTypeLog);
            Log.Info(type);
            return;
        }
        switch (message)
        {
            case JoiningMessage joining:
                Log.Info(JoiningLog);
                ShowPlayer(joining.Player, joining.Seat);
                break;
            case LeavingMessage leaving:
                Log.Info(leaving.Name + LeavingLogMiddle + leaving.Seat);
                break;
            case StartGameMessage start:
                GameState.round = Gameplay.PreflopRound;
                Presenter.ShowHandStart(start.Dealer, start.SmallBlind, start.BigBlind, start.Stack);
                Presenter.ShowDealing();
                var seat = mySeat;
                StartRoutine(HideOwnSmallCards(seat), nameof(HideOwnSmallCards));
                GameState.gameStarted = true;
                break;
            case CurrentNextMessage currentNext:
                if (currentNext.Current is { } current)
                {
                    Presenter.ShowAction(current.Seat, current.Action, current.Bet, current.Stack, foldHidesAtOnce: true, mine: current.Seat == mySeat);
                }
                if (currentNext.Next is { } next)
                {
                    Presenter.ShowTurn(next);
                }
                break;
            case ExtraTimeMessage extra:
                Presenter.ShowExtraTime(extra.Seat);
                break;
            case NewRoundMessage round:
                Presenter.ShowNewRound(round);
                break;
            case GameOverMessage over:
                GameState.round = Gameplay.GameOverRound;
                GameState.gameStarted = false;
                Presenter.CollectBets(over.Pot);
                displayManager?.HideAllSmallCards();
                Presenter.RevealHands(over, mySeat);
                EndOfHandRoutine?.Stop();
                EndOfHandRoutine = StartRoutine(EndOfHand(over), nameof(EndOfHand));
                break;
            default:
                Log.Info(UnknownTypeLog);
                Log.Info(type);
                break;
        }
    }

    private static bool IsKnown(string type) =>
        type is GameMessageTypes.Joining or GameMessageTypes.Leaving or GameMessageTypes.StartGame or GameMessageTypes.CurrentNext
            or GameMessageTypes.ExtraTime or GameMessageTypes.NewRound or GameMessageTypes.GameOver;

    private IEnumerable<Wait> HideOwnSmallCards(string seat)
    {
        yield return Wait.Seconds(OwnSmallCardsSeconds);
        displayManager?.HideSmallCards(seat);
    }

    private IEnumerable<Wait> EndOfHand(GameOverMessage over)
    {
        foreach (var wait in Presenter.ShowBoardAndWinners(over, mySeat))
        {
            yield return wait;
        }
        EndOfHandRoutine = null;
    }

    /// <summary>Shows a player by the replay's rules: bots under their seat's name at regular tables, as agents in recorded pro hands.</summary>
    private void ShowPlayer(PlayerRecord record, string seat)
    {
        var name = record.Display;
        Log.Info(name + HandPresenter.JoinedLogMiddle + seat);
        var index = Gameplay.PersonPicture;
        var bot = record.Type == PlayerRecord.BotType;
        if (RegularHand)
        {
            if (bot)
            {
                var r = Gameplay.RandomBelow(12);
                index = r <= 3 ? r : r + 2;
                var k = SeatId.NumberOf(seat);
                if (k >= 0 && k < Gameplay.botNames.Length)
                {
                    name = Gameplay.botNames[k];
                }
            }
        }
        else if (bot)
        {
            name = AgentPrefix + (record.Display.Length >= 3 ? record.Display[3..] : record.Display);
            index = Gameplay.AgentPicture;
        }
        Presenter.ShowPlayer(seat, name, index, record.PicUrl, record.Pro);
    }
}
