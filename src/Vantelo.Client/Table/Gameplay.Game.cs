using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

public sealed partial class Gameplay
{
    public const string UnknownGameTypeLog = "Unknown message type in Gameplay";
    public const string ItIsMeLog = "It is me who has just joined the table";
    public const string StartGameLog = "Start game called";
    public const string ExtraTimeLog = HandPresenter.ExtraTimeLog;
    public const string UnknownRoundLog = HandPresenter.UnknownRoundLog;
    public const string CurrentActionLog = HandPresenter.CurrentActionLog;
    public const string CurrentIsMeLog = "I am the current player. So lets ResetPreselectionState";
    public const string JoinedLogMiddle = HandPresenter.JoinedLogMiddle;
    public const string BalanceUpdatedLog = "Balance updated to ";
    public const string BalanceFailedLog = "Balance update failed. Maybe stop the table here itself.";
    public const string NoCodeForSettingOutLog = "No possible actions yet; nothing to post for the heads-up setting-out";
    public const string NotMyTurnForSettingOutLog = "Not my turn; nothing to post for the heads-up setting-out";

    /// <summary>Waits after a "setting-out" before the seat changes: heads-up, and at bigger tables.</summary>
    public const double HeadsUpSettingOutSeconds = 4;
    public const double TakeOverSeconds = 2;

    private void ApplyGame(string type, TreeValue data, long index, bool replay)
    {
        if (GameMessage.FromData(type, data) is not { } message)
        {
            if (type is GameMessageTypes.Joining or GameMessageTypes.Leaving or GameMessageTypes.SettingOut or GameMessageTypes.StartGame
                or GameMessageTypes.CurrentNext or GameMessageTypes.ExtraTime or GameMessageTypes.NewRound or GameMessageTypes.GameOver)
            {
                Log.Error(MalformedLog + type);
            }
            else
            {
                Log.Info(UnknownGameTypeLog);
            }
            return;
        }
        switch (message)
        {
            case JoiningMessage joining:
                NoteUserJoined(joining.Player, index, replay);
                NoteSeatTaken(joining.Seat);
                HandleJoiningPlayer(joining.Player, joining.Seat);
                break;
            case SettingOutMessage settingOut:
                if (settingOut.Joining is { } taker)
                {
                    NoteUserJoined(taker, index, replay);
                }
                HandleSettingOut(settingOut);
                break;
            case StartGameMessage start:
                // A user who sat down during a hand receives that hand's earlier messages too; its blinds and pot are not his.
                // A hand shown again after sitting down again was settled the first time.
                userInHand = !replay && userJoinedIndex >= 0 && index > userJoinedIndex;
                GameState.round = PreflopRound;
                PlayerData.handId = start.HandId;
                // A hand that ends without "scores" (watched, or left early) must not be judged by the last hand's score.
                GameState.UserScore = 0;
                userScoreThisHand = false;
                Log.Info(StartGameLog);
                StartHand(start.Stack, start.Dealer, start.SmallBlind.Seat, start.SmallBlind.Bet, start.SmallBlind.Stack, start.BigBlind.Seat, start.BigBlind.Bet, start.BigBlind.Stack);
                break;
            case CurrentNextMessage currentNext:
                if (currentNext.Current is { } current)
                {
                    // A table sat at again hands on its earlier messages first: a removal from this seat before the
                    // user's joining at this seating was of him (or another) earlier and must not get him up again.
                    var kicked = current.Kicked && IsMySeat(current.Seat) && !replay && userJoinedIndex >= 0 && index > userJoinedIndex;
                    HandleCurrentPlayer(current.Seat, current.Action, current.Bet, current.Stack, kicked);
                    if (kicked)
                    {
                        return;
                    }
                }
                if (currentNext.Next is { } next)
                {
                    HandleNextPlayer(next, index);
                    tableSceneManager?.UpdateTimerDict(next);
                }
                PlayerData.potAmount = currentNext.Pot;
                break;
            case ExtraTimeMessage extra:
                Presenter.ShowExtraTime(extra.Seat);
                playerActions?.GrantExtraTime();
                tableSceneManager?.AddExtraTimeToTimerDict();
                break;
            case NewRoundMessage round:
                Presenter.ShowNewRound(round);
                break;
            case GameOverMessage over:
                GameState.round = GameOverRound;
                GameState.gameStarted = false;
                Presenter.CollectBets(over.Pot);
                playerActions?.ResetPreselectionState();
                displayManager?.HideAllSmallCards();
                CompleteHand(over, credit: !replay);
                tableSceneManager?.InitTimerDict();
                break;
            default:
                // "leaving" is only of interest to the replay.
                Log.Info(UnknownGameTypeLog);
                break;
        }
    }

    /// <summary>The stream position of the user's own "joining" (or seat take-over) at this seating; -1 before it arrives.</summary>
    private long userJoinedIndex = -1;

    /// <summary>Whether the user was seated when the hand under way started, so its blinds and winnings are the user's.</summary>
    private bool userInHand;

    /// <summary>Whether the seat stream gave the user's score of the hand on the table.</summary>
    private bool userScoreThisHand;

    /// <summary>The user's stack as the server last reported it in the hand under way; null outside one.</summary>
    /// <remarks>
    /// The chips a call, bet, raise or all-in puts in are debited from the server's report of the action (the drop of
    /// this stack), never from the button press: an action the server refuses or never receives costs nothing.
    /// </remarks>
    private long? myStack;

    private void NoteUserJoined(PlayerRecord player, long index, bool replay)
    {
        // A joining handed on before belongs to an earlier seating at this table.
        if (!replay && player.Fuid is { } fuid && fuid == GameState.playerID)
        {
            userJoinedIndex = index;
        }
    }

    /// <summary>How often each seat was taken or given up at this seating, so a wait begun at a setting-out can tell the seat was taken since.</summary>
    private readonly Dictionary<string, int> seatChanges = new(StringComparer.Ordinal);

    private int NoteSeatChange(string seat) => seatChanges[seat] = SeatChanges(seat) + 1;

    private int SeatChanges(string seat) => seatChanges.GetValueOrDefault(seat);

    private void NoteSeatTaken(string seat)
    {
        NoteSeatChange(seat);
        if (!GameState.gameStarted)
        {
            // Sat down between hands: not the leaver's dimmed seat and "setting out" tag until the next hand starts.
            displayManager?.UnblurProfilePicture(seat);
            displayManager?.HideActionTakenImage(seat);
        }
        if (GameState.numberOfPlayers == 2 && !IsMySeat(seat))
        {
            // Heads-up, the other seat is taken: nobody is waited for any more.
            displayManager?.HidePleaseWaitForOtherPlayerText();
        }
    }

    private void HandleSettingOut(SettingOutMessage message)
    {
        var seat = message.Seat;
        var change = NoteSeatChange(seat);
        displayManager?.BlurProfilePicture(seat);
        displayManager?.WaitAndHideSmallCards(seat);
        displayManager?.DisplayActionTakenImage(seat, DisplayManager.SettingOutAction);
        if (GameState.numberOfPlayers == 2)
        {
            if (string.IsNullOrEmpty(PlayerData.possibleActions))
            {
                // The user never had a turn here, so there is no action to post.
                Log.Info(NoCodeForSettingOutLog);
            }
            else if (playerActions is { AreActionButtonsShown: false })
            {
                // The last code belongs to a turn already answered: posting it would debit a stale call for nothing.
                Log.Info(NotMyTurnForSettingOutLog);
            }
            else
            {
                playerActions?.CheckOrCall();
            }
            Run(AfterHeadsUpSettingOut(seat, change), nameof(AfterHeadsUpSettingOut));
            return;
        }
        if (message.Joining is not { } joining)
        {
            return;
        }
        if (joining.Fuid is { } fuid && fuid == GameState.playerID)
        {
            Log.Info(ItIsMeLog);
            playerActions?.SetPreselectButtons(false);
            displayManager?.DisplayPleaseWaitForHandToCompleteText();
        }
        Run(TakeOver(joining, seat), nameof(TakeOver));
    }

    private IEnumerable<Wait> AfterHeadsUpSettingOut(string seat, int change)
    {
        yield return Wait.Seconds(HeadsUpSettingOutSeconds);
        // The server seats a waiting player in the freed seat at once, and a late comer is handed the seat's whole
        // history: a seat taken again since is not waited for, and its new player stays shown.
        if (SeatChanges(seat) != change)
        {
            yield break;
        }
        // The user's own setting-out (a time-out) leaves him off the table: nobody is waited for there.
        if (tableSceneManager is not { HasGotUp: true })
        {
            displayManager?.DisplayPleaseWaitForOtherPlayerText();
        }
        displayManager?.HideProfile(seat);
    }

    /// <summary>
    /// Seats the new player two seconds later through the same path as an ordinary joining, which
    /// overwrites the former player's name, picture and badge.
    /// </summary>
    private IEnumerable<Wait> TakeOver(PlayerRecord joining, string seat)
    {
        yield return Wait.Seconds(TakeOverSeconds);
        HandleJoiningPlayer(joining, seat);
    }

    /// <summary>Shows a player at a seat: name (bot names at NLH tables, "Agent" names elsewhere), picture and pro badge.</summary>
    public void HandleJoiningPlayer(PlayerRecord record, string seat)
    {
        ArgumentNullException.ThrowIfNull(record);
        var name = record.Display;
        Log.Info(name + JoinedLogMiddle + seat);
        var index = PersonPicture;
        if (record.Type is { } type)
        {
            if (type == PlayerRecord.BotType)
            {
                var r = RandomBelow(12);
                index = r <= 3 ? r : r + 2;
            }
            if (GameState.gameType == GameState.GameType.NLH)
            {
                var k = SeatId.NumberOf(seat);
                if (k >= 0 && k < botNames.Length)
                {
                    name = botNames[k];
                }
            }
        }
        if (GameState.gameType != GameState.GameType.NLH && !IsMySeat(seat))
        {
            // The opponent's name loses its first three characters; a shorter name is shown whole after "Agent".
            name = "Agent" + (record.Display.Length >= 3 ? record.Display[3..] : record.Display);
            index = AgentPicture;
        }
        // The user's own seat shows his own picture, whatever link the record carries.
        Presenter.ShowPlayer(seat, name, index, IsMySeat(seat) ? null : record.PicUrl, record.Pro);
    }

    public void StartHand(long stack, string dealer, string smallBlindSeat, long smallBlindBet, long smallBlindStack, string bigBlindSeat, long bigBlindBet, long bigBlindStack)
    {
        playerActions?.ResetPreselectionState();
        displayManager?.HidePleaseWaitForOtherPlayerText();
        displayManager?.HidePleaseWaitForHandToCompleteText();
        Presenter.ShowHandStart(dealer, new BlindPost(smallBlindSeat, smallBlindBet, smallBlindStack), new BlindPost(bigBlindSeat, bigBlindBet, bigBlindStack), stack);
        PlayerData.stakes = stack;
        if (playerActions?.sliderHandler is { } slider && bigBlindBet > 0)
        {
            slider.BigBlind = bigBlindBet;
        }
        tableSceneManager?.SetTableTopBalanceToActualBalance();
        tableSceneManager?.UpdateTableTopBalanceHolder(-PlayerData.stakes);
        myStack = userInHand ? stack : null;
        if (IsMySeat(smallBlindSeat) && userInHand)
        {
            myStack = smallBlindStack;
            BalanceService.UpdateBalance(-smallBlindBet, OnBalanceUpdateSuccess, OnBalanceUpdateError);
        }
        if (IsMySeat(bigBlindSeat) && userInHand)
        {
            myStack = bigBlindStack;
            BalanceService.UpdateBalance(-bigBlindBet, OnBalanceUpdateSuccess, OnBalanceUpdateError);
        }
        Presenter.ShowDealing();
        GameState.gameStarted = true;
    }

    public void HandleCurrentPlayer(string seat, string action, long bet, long stack, bool kicked)
    {
        playerActions?.StopTurnTimer();
        Presenter.ShowAction(seat, action, bet, stack, foldHidesAtOnce: false, mine: IsMySeat(seat));
        if (!IsMySeat(seat))
        {
            return;
        }
        Log.Info(CurrentIsMeLog);
        DebitWhatTheServerTook(action, stack);
        playerActions?.HandleMyTurnComplete(action);
        playerActions?.DisableActionButtons();
        playerActions?.DisableMinMaxPotButtons();
        if (action == ActionNames.Fold && kicked)
        {
            tableSceneManager?.GetUpFromTable();
        }
    }

    public void HandleNextPlayer(string seat, long referenceIndex)
    {
        Presenter.ShowTurn(seat);
        playerActions?.StartTurnTimer(seat, referenceIndex);
        if (IsMySeat(seat))
        {
            if (GameState.isVibrationEnabled)
            {
                Loop.Devices.Vibrator.Vibrate();
            }
            audioManager?.PlayUserTurnAudio();
        }
    }

    /// <summary>
    /// Receives the outcome of blind debits and winnings alike. The value is the new total, not the
    /// change, so it replaces GameState.Balance.
    /// </summary>
    public void OnBalanceUpdateSuccess(double balance)
    {
        GameState.Balance = balance;
        Log.Info(BalanceUpdatedLog + BalanceService.ToText(balance));
    }

    /// <summary>
    /// GameState.Balance keeps its last value after a failure, and the hand goes on.
    /// </summary>
    public void OnBalanceUpdateError(string errorMessage) => Log.Error(BalanceFailedLog);
}
