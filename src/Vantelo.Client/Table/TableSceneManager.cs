/*
 * Controls the table screen from opening to closing. OnOpen registers the instance as the live
 * controller, finds the components it works with, wires the buttons and dresses the table from
 * GameState; an instance that finds another one open destroys its element instead. OnStart then
 * subscribes to the active players and hands over RequestTable, which queues for a seat in the
 * current mode. When the active-players callback fires, the seat is set up, table and game-play
 * messages are routed to Gameplay, and the loading cover goes away. OnClose undoes the
 * registration, the callbacks and the subscriptions. GameState.gameType steers the logo, buttons,
 * queue and chat.
 */
using Vantelo.Client.Challenges;
using System.Globalization;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Client.TableView.Notifications;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

/// <summary>Runs the live table screen: dresses it for the mode, asks for a seat, wires the streams to the dispatcher and the chat, and lets the user leave, get up and sit down again.</summary>
public sealed partial class TableSceneManager : Component
{
    public const string NeverLog = "This should never print";
    public const string SettingListenersLog = "Setting event listeners";
    public const string SubscriptionsDoneLog = "All subscriptions done. Hiding loading animation";
    public const string ReviewProgressSuffix = "/100";

    /// <summary>The least balance to sit down.</summary>
    public const double MinimumBalance = 1000;

    /// <summary>The one live controller.</summary>
    public static TableSceneManager? tableSceneManager;

    /// <summary>Where wall-clock time comes from (Unix seconds for the turn deadlines); a test or the embedded server shares its own.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Receives the window title for the table the user sits at; the desktop host wires it to its window.</summary>
    public static Action<string>? WindowTitle { get; set; }

    /// <summary>The window title while seated: the game, the table size, the table and the seat.</summary>
    public static string TitleFor(long tableSize, string? table, string? seat) =>
        "Vantelo Poker — " + tableSize.ToString(CultureInfo.InvariantCulture) + "-seat table " + table + ", seat " + seat;

    /// <summary>Stands in for the screen's own challenge views (tests); none uses the screen's.</summary>
    public static IChallengeTableViews? ChallengeViews { get; set; }

    /// <summary>The screen's own challenge views, used unless <see cref="ChallengeViews"/> stands in for them.</summary>
    public ChallengeTableViews? OwnChallengeViews { get; init; }

    /// <summary>The challenge views in use.</summary>
    public IChallengeTableViews? Views => ChallengeViews ?? OwnChallengeViews;

    /// <summary>
    /// Covers the wait for a seat: raised as the last step of OnOpen and lowered in
    /// SetGameEventListeners once the subscriptions are made.
    /// </summary>
    public required Element LoadingHolder { get; init; }

    public required Popup LeaveTablePopup { get; init; }

    public required Button LeaveTableYesButton { get; init; }

    public required Button LeaveTableNoButton { get; init; }

    public required Button BackButton { get; init; }

    public required Popup LowBalancePopup { get; init; }

    /// <summary>
    /// Nullable buttons and popups may be missing from a layout; WireButtons and SetupTableUI skip
    /// the ones that are null, whereas the required ones are used without a check.
    /// </summary>
    public Button? LowBalancePopupShopButton { get; init; }

    public Button? LowBalancePopupCloseButton { get; init; }

    public required Button ChatButton { get; init; }

    public required Button IamBackButton { get; init; }

    public required Button ReviewHandsButton { get; init; }

    public required Button CompareHandsButton { get; init; }

    public Button? BackToChallengesButton { get; init; }

    public Button? ChallengeInfoButton { get; init; }

    public Popup? ChallengeInfoPopup { get; init; }

    /// <summary>
    /// Hidden on opening and raised by DisplayResult after a challenge hand.
    /// </summary>
    public required Element ResultNotification { get; init; }

    public required Element ChallengeCompletedPopup { get; init; }

    public required Popup BecomeProCongratsPopup { get; init; }

    public Button? BecomeProCollectButton { get; init; }

    /// <summary>
    /// NotifyRewards shows queued rewards here one at a time, each for 3 seconds with a 0.2 second
    /// gap.
    /// </summary>
    public required RewardNotification RewardNotification { get; init; }

    /// <summary>
    /// Raised by OnPercentileFetched and lowered 2 seconds later by a routine; a newer percentile
    /// stops the running routine first, so the old countdown can't cut the new notice short.
    /// </summary>
    public required Element VanteloNotification { get; init; }

    public required Text VanteloNotificationCongText { get; init; }

    public required Text VanteloNotificationMessageText { get; init; }

    /// <summary>
    /// Null until OnOpen has found it, and still null in a duplicate instance, so callers use ?.
    /// and go without the sound.
    /// </summary>
    public AudioManager? audioManager { get; private set; }

    public Gameplay? gameplay { get; private set; }

    public DisplayManager? displayManager { get; private set; }

    public PlayerActions? playerActions { get; private set; }

    public ChatPopup? chatPopup { get; private set; }

    /// <summary>The table-top balance.</summary>
    public Text? BalanceText { get; private set; }

    /// <summary>
    /// True only for the instance that got past the duplicate check in OnOpen. OnStart and OnClose
    /// test it so that a rejected duplicate neither asks for a seat nor tears down the state of the
    /// live table.
    /// </summary>
    private bool isTheOne;

    protected override void OnOpen()
    {
        ResultNotification.Active = false;
        ChallengeCompletedPopup.Active = false;
        // A leftover reference to a closed controller doesn't count: only a different instance
        // that is still open makes this one give way.
        if (tableSceneManager is { IsOpen: true } && !ReferenceEquals(tableSceneManager, this))
        {
            // Leaves before isTheOne is set and before any button is wired, so the duplicate never
            // touches the static reference.
            Element.Destroy();
            return;
        }
        tableSceneManager = this;
        isTheOne = true;
        audioManager = FindComponent<AudioManager>();
        gameplay = FindComponent<Gameplay>();
        displayManager = FindComponent<DisplayManager>();
        playerActions = FindComponent<PlayerActions>();
        chatPopup = FindComponent<ChatPopup>();
        // Looked up by element name below the DisplayManager; null when the manager or the element
        // is missing, or when the element isn't a Text.
        BalanceText = displayManager?.Element.FindDeep("BalanceText") as Text;
        Loop.Devices.ScreenAwake.KeepAwake = true;
        WireButtons();
        LeaveTablePopup.Hide();
        LowBalancePopup.Hide();
        BecomeProCongratsPopup.Hide();
        ChallengeInfoPopup?.Hide();
        RewardNotification.Element.Active = false;
        VanteloNotification.Active = false;
        IamBackButton.Active = false;
        // Must follow the component lookups above, because the table object and its logos are
        // reached through displayManager.
        SetupTableUI();
        LoadingHolder.Active = true;
    }

    /// <summary>Asks for the seat once every component of the screen is open (the sounds among them).</summary>
    protected override void OnStart()
    {
        if (!isTheOne)
        {
            return;
        }
        SetActivePlayersEventListener();
        MatchMaker.setOnDestroy(null);
        // Gives every seat a deadline a year away, using the table size at this moment. Until the
        // table exists, UpdateTimerDict and AddExtraTimeToTimerDict return without doing anything.
        InitTimerDict();
    }

    private void WireButtons()
    {
        BackButton.Clicked += BackButtonClicked;
        LeaveTableYesButton.Clicked += LeaveTableYesButtonClicked;
        LeaveTableNoButton.Clicked += LeaveTableNoButtonClicked;
        IamBackButton.Clicked += IamBackButtonClicked;
        ChatButton.Clicked += ChatButtonClicked;
        ReviewHandsButton.Clicked += ReviewHandsButtonClicked;
        CompareHandsButton.Clicked += CompareHandsButtonClicked;
        if (LowBalancePopupShopButton is { } shop)
        {
            shop.Clicked += LowBalancePopupShopButtonClicked;
        }
        if (LowBalancePopupCloseButton is { } close)
        {
            // Closing only hides the popup; it neither leaves the table nor asks for a seat again.
            close.Clicked += LowBalancePopup.Hide;
        }
        if (BackToChallengesButton is { } back)
        {
            back.Clicked += BackToChallengesButtonClicked;
        }
        if (ChallengeInfoButton is { } info)
        {
            info.Clicked += ChallengeInfoButtonClicked;
        }
        if (BecomeProCollectButton is { } collect)
        {
            collect.Clicked += BecomeProPopupCollectButtonClicked;
        }
        if (OwnChallengeViews?.Completed.CloseButton is { } resultClose)
        {
            // The handler calls LeaveTableYesButtonClicked, so closing the challenge result takes
            // the same way out as confirming the leave popup.
            resultClose.Clicked += ChallengeCompletedCloseButtonClicked;
        }
    }

    protected override void OnClose()
    {
        if (!isTheOne)
        {
            return;
        }
        // Clears the reference only while it still points here; a controller opened after this one
        // stopped being open may already have replaced it.
        if (ReferenceEquals(tableSceneManager, this))
        {
            tableSceneManager = null;
        }
        PlayerData.seat = null;
        MatchMaker.UnSubscribeOnActivePlayers();
        MatchMaker.ActivePlayersFetchedCallback = null;
        MatchMaker.RemoveFromActivePlayers(null);
        RemoveGameEventListeners();
        // Ends the watch that WatchChallengeConfig may have started while waiting for the
        // opponent, so a late config change can't settle the challenge through a closed screen.
        challengeConfig.Stop();
        // The static callbacks hold delegates to this screen's Gameplay and ChatPopup; clearing
        // them stops messages from reaching those components and lets them be released.
        EventListeners.TablesChildAddedCallback = null;
        EventListeners.GamePlayChildAddedCallback = null;
        ChatService.ChatChildAddedCallback = null;
    }

    protected override void OnUpdate(in FrameTime time)
    {
        // Escape (the back key) closes what is in front first: a dialog, then the amount panel; only then does it ask to leave.
        if (PopupKeys.Handle(Element, Loop.Input))
        {
            return;
        }
        if (!Loop.Input.BackPressed)
        {
            return;
        }
        // With the amount panel open, the key closes just that panel and is used up; a further
        // press is needed to reach BackButtonClicked.
        if (playerActions?.sliderHandler?.IsSliderActive() == true)
        {
            playerActions.CloseSliderButtonClicked();
            return;
        }
        BackButtonClicked();
    }

    /// <summary>Dresses the table for the mode and shows the balance.</summary>
    public void SetupTableUI()
    {
        SetTableTopBalanceToActualBalance();
        // Chat starts hidden in every mode; SetGameEventListeners shows it at NLH tables after
        // subscribing to the messages.
        ChatButton.Active = false;
        var table = displayManager?.TableObject;
        var blue = table?.Find("BlueTable");
        var nlhLogo = table?.FindDeep("VanteloGameLogo");
        var challengeLogo = table?.FindDeep("ChallengesLogo");
        var practiceLogo = table?.FindDeep("PracticeModeLogo");
        // Shows the given logo and hides the others. Logos missing from the layout are skipped,
        // and passing null hides all that exist.
        void Logo(Element? shown)
        {
            foreach (var logo in new[] { nlhLogo, challengeLogo, practiceLogo })
            {
                if (logo is not null)
                {
                    logo.Active = ReferenceEquals(logo, shown);
                }
            }
        }
        if (blue is not null)
        {
            blue.Active = GameState.gameType == GameState.GameType.BECOME_PRO;
        }
        if (BackToChallengesButton is { } back)
        {
            back.Active = GameState.gameType == GameState.GameType.CHALLENGES;
        }
        if (ChallengeInfoButton is { } infoButton)
        {
            infoButton.Active = GameState.gameType == GameState.GameType.CHALLENGES;
        }
        switch (GameState.gameType)
        {
            case GameState.GameType.NLH:
                Logo(nlhLogo);
                CompareHandsButton.Active = false;
                ReviewHandsButton.Active = false;
                break;
            case GameState.GameType.CHALLENGES:
                Logo(challengeLogo);
                var played = GameState.playedChallengeHands.Count;
                // The total is played plus unplayed hands: 3 played and 7 unplayed give "3/10".
                // The same text goes on the compare button and into the challenge info.
                var progress = played.ToString(CultureInfo.InvariantCulture) + "/" + (played + GameState.unplayedChallengeHands.Count).ToString(CultureInfo.InvariantCulture);
                CompareHandsButton.Active = true;
                SetLabel(CompareHandsButton, progress);
                ReviewHandsButton.Active = false;
                Views?.InitChallengeInfo(
                    GameState.challengeName ?? string.Empty,
                    GameState.challengeOpponentDisplayName ?? string.Empty,
                    GameState.challengeOpponentPicURL,
                    progress,
                    GameState.challengePrize);
                break;
            case GameState.GameType.BECOME_PRO:
                Logo(practiceLogo);
                CompareHandsButton.Active = false;
                ReviewHandsButton.Active = true;
                // The label counts the hand about to be played, so a becomeProCount of 4 reads
                // "5/100"; a player who is already pro gets an empty label.
                SetLabel(ReviewHandsButton, GameState.playerIsPro
                    ? string.Empty
                    : (GameState.becomeProCount + 1).ToString(CultureInfo.InvariantCulture) + ReviewProgressSuffix);
                break;
            default:
                Log.Info(NeverLog);
                break;
        }
    }

    /// <summary>Waits for the seat record, then asks for a seat.</summary>
    public void SetActivePlayersEventListener()
    {
        // Set before subscribing, so the callback is in place if the active players arrive
        // straight away.
        MatchMaker.ActivePlayersFetchedCallback = SetupSeatThenSetEventListeners;
        MatchMaker.SubscribeOnActivePlayers(RequestTable);
    }

    /// <summary>Writes the mode's queue entry, unless the balance is below the table's minimum.</summary>
    public void RequestTable()
    {
        // The comparison is strict: a balance of exactly 1000 may sit down, while 999 shows the
        // popup and no queue request is made.
        if (GameState.Balance < MinimumBalance)
        {
            LowBalance();
            return;
        }
        switch (GameState.gameType)
        {
            case GameState.GameType.NLH:
                MatchMaker.RequestNLHTable(null);
                break;
            case GameState.GameType.CHALLENGES:
                MatchMaker.RequestChallengeTable(null);
                break;
            case GameState.GameType.BECOME_PRO:
                MatchMaker.RequestProHandTable(null);
                break;
            default:
                Log.Info(NeverLog);
                break;
        }
    }

    /// <summary>Shows the low-balance popup with the out-of-coins sound.</summary>
    public void LowBalance()
    {
        LowBalancePopup.Show();
        audioManager?.PlayOutOfCoinsAudio();
    }

    public void SetupSeatThenSetEventListeners()
    {
        // The seat is set up before the listeners are attached, so incoming messages are handled
        // by a Gameplay that already has its seat.
        gameplay?.SetupSeat();
        SetGameEventListeners();
    }

    public void SetGameEventListeners()
    {
        Log.Info(SettingListenersLog);
        GameState.ListeningForDBChanges = true;
        // Handlers are assigned before the two Subscribe calls below; the other way round,
        // children delivered during subscription could find no handler.
        if (gameplay is { } g)
        {
            EventListeners.TablesChildAddedCallback = g.HandleTableSeatMessage;
            EventListeners.GamePlayChildAddedCallback = g.HandleGamePlayMessage;
        }
        if (chatPopup is { } chat)
        {
            ChatService.ChatChildAddedCallback = chat.MessageReceived;
        }
        EventListeners.SubscribeForTableBranch();
        EventListeners.SubscribeForGamePlayBranch();
        if (GameState.gameType == GameState.GameType.NLH)
        {
            ChatService.SubscribeForChatMessages();
            ChatButton.Active = true;
        }
        Log.Info(SubscriptionsDoneLog);
        LoadingHolder.Active = false;
        WindowTitle?.Invoke(TitleFor(GameState.TableSize, PlayerData.table, PlayerData.seat));
        // Only a two-seat NLH table shows the text that asks the player to wait for the other one.
        if (GameState.gameType == GameState.GameType.NLH && GameState.TableSize == 2)
        {
            displayManager?.DisplayPleaseWaitForOtherPlayerText();
        }
    }

    /// <summary>
    /// Drops the subscriptions but leaves the callback fields set; OnClose clears those itself. The
    /// chat condition mirrors the one in SetGameEventListeners, so gameType must not change between
    /// the two calls, or the chat subscription would be left running.
    /// </summary>
    public void RemoveGameEventListeners()
    {
        EventListeners.UnSubscribeForTableBranch();
        EventListeners.UnSubscribeForGamePlayBranch();
        if (GameState.gameType == GameState.GameType.NLH)
        {
            ChatService.UnsubscribeForChatMessages();
        }
    }
}
