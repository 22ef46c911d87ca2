/*
 * Takes one challenge from its id to the point where the player either plays a hand or sees how it
 * stands. FetchChallengeDetails loads the record, FetchOpponentProfile works out the other player
 * and loads his profile, and HandleChallengeDetails reads both into GameState, builds the hand
 * rows and pays the entry fee if no hand has been played. AfterFee then chooses between the table
 * and the details. The steps run as callbacks tied together by the opening counter: a reply is
 * acted on while its number is current and the panel is open. Later steps read GameState and
 * challengeDetails, so they depend on the earlier ones.
 */
using System.Globalization;
using Vantelo.Client.Accounts;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Opens a challenge from either list: charges the entry fee once, sends a player with hands left to the table, and shows and settles a finished one.</summary>
public sealed partial class ChallengeDetails : Component, ILobbyPanel
{
    public const string LowBalanceMessage = "You do not have enough balance to accept the challenge. Go to the shop and buy chips now!";
    public const string FetchingLog = "Trying to fetch challenge details for challengeID : ";
    public const string FetchedLog = "Challenge Details Fetched";
    public const string OpponentDisplayLog = "Opponent display : ";
    public const string HandlingLog = "Handling challenge details!!";
    public const string HandLog = "hand : ";
    public const string PlayedCountLog = "Played challenge hands  : ";
    public const string UnplayedCountLog = "Unplayed challenge hands   ";
    public const string FeeCheckpointLog = "Checkpoint where challenge fees should be deducted.";
    public const string UserCompletedLog = "user has completed his hands.";
    public const string SettleLog = "opponent also completed and result popup not shown.";
    public const string UserPendingLog = "user has yet to complete hands!!";
    public const string NoUnplayedLog = "config says user `pending` but doesn't containt any unplayed hands!!";
    public const string MalformedLog = "The challenge record lacks a player's state: ";
    public const string MalformedMessage = "This challenge cannot be opened.";
    public const string FeeFailedMessage = "The entry fee could not be paid. Nothing was charged; please try again.";

    /// <summary>
    /// These references are filled by ChallengeDetailsView.Build. They may be null and are checked
    /// before use, so the challenge logic also runs without a built view.
    /// </summary>
    public Text? ChallengeNameObject;
    public Text? NumHandsObject;
    public Text? OpponentNameObject;
    public Text? TableSizeObject;
    public Text? PrizeObject;
    public Text? WinnerObject;
    public Element? LoadingObject;
    public Element? DetailsBody;
    public Func<Element>? HandRowTemplate;
    public ScrollList? ChallengeHandsContent;
    /// <summary>
    /// Replaced by a new list, not cleared, whenever the rows are rebuilt, so a reference taken
    /// earlier keeps the old rows.
    /// </summary>
    public List<HandButtonManager> ChallengeHandButtons = [];
    /// <summary>
    /// The record last received. It is kept here because the opponent's profile is fetched before
    /// HandleChallengeDetails reads it.
    /// </summary>
    public TreeValue? challengeDetails;
    public Popup? ChallengeCompletedPopup;
    public ChallengeCompletedPopup? ChallengeCompletedView;
    public Popup? ErrorPopup;
    public Text? ErrorPopupMessage;
    public CardSprites? Cards;

    /// <summary>The Become-Pro panel's error popup, for the low balance of a challenge opened there.</summary>
    public Action<string>? DisplayLowBalanceErrorPopup;

    private readonly PopupStack popups = new();

    /// <summary>Counts openings, so the answers of an earlier one never act on a later one.</summary>
    private int opening;

    /// <summary>Reports a balance changed here (the fee, a prize) to the dashboard.</summary>
    public event Action<double>? SetFinalBalance;

    protected override void OnOpen() => KeyCatcherForPanel.Attach(Element, popups);

    /// <summary>Registers the details' popups, bottom first, for Enter and Escape.</summary>
    public void AddPopup(Element element, Action? confirm, Action close) => popups.Add(element, confirm, close);

    public void InitChallengeDetails() => ChallengeHandButtons = [];

    public void Displayed() => FetchChallengeDetails();

    /// <summary>
    /// Closes a popup first and leaves the details only when the stack had none to close. Both
    /// paths report the step as handled.
    /// </summary>
    public bool HandleBack()
    {
        if (!popups.Close())
        {
            BackButtonClicked();
        }
        return true;
    }

    /// <summary>Opens the challenge named by <see cref="ChallengeData.challengeID"/>.</summary>
    public void FetchChallengeDetails()
    {
        Element.Active = true;
        // The previous challenge is cleared before the request, so its values and popups do not
        // show while the new record loads.
        ResetChallengeDetailsPopup();
        var id = ChallengeData.challengeID ?? string.Empty;
        Log.Info(FetchingLog + id);
        SetActive(LoadingObject, true);
        // The callback keeps its own copy of the number. If this opening is 4 and the player goes
        // back, the counter becomes 5, and the late reply to 4 no longer matches.
        var number = ++opening;
        ChallengeService.FetchChallengeDetails(id, record =>
        {
            if (number == opening && IsOpen)
            {
                FetchOpponentProfile(record);
            }
        });
    }

    public void FetchOpponentProfile(TreeValue record)
    {
        Log.Info(FetchedLog);
        challengeDetails = record;
        var config = TreeFields.Map(record, K.Config);
        var p1 = TreeFields.Text(config, K.P1);
        // The record names both players without saying which one is this player. If p1 is this
        // player the opponent is p2, otherwise p1 itself; a missing id becomes an empty string.
        var opponent = (p1 == GameState.playerID ? TreeFields.Text(config, K.P2) : p1) ?? string.Empty;
        GameState.challengeOpponentID = opponent;
        // The counter is read, not advanced, because the profile request is a second step of the
        // same opening.
        var number = opening;
        ProfileService.GetOpponentProfile(opponent, profile =>
        {
            if (number == opening && IsOpen)
            {
                OnOpponentProfileFetched(profile);
            }
        });
    }

    public void OnOpponentProfileFetched(Dictionary<string, object> opponentProfile)
    {
        ArgumentNullException.ThrowIfNull(opponentProfile);
        // A missing key, or a value that is not a string, leaves null here, so nothing of the
        // previous opponent's name or picture remains.
        GameState.challengeOpponentDisplayName = opponentProfile.TryGetValue("display", out var display) ? display as string : null;
        GameState.challengeOpponentPicURL = opponentProfile.TryGetValue("pic_url", out var pic) ? pic as string : null;
        Log.Info(OpponentDisplayLog + GameState.challengeOpponentDisplayName);
        SetActive(LoadingObject, false);
        HandleChallengeDetails();
    }

    /// <summary>Sorts the hands into played and unplayed, then charges the fee, goes to the table, or shows and settles.</summary>
    public void HandleChallengeDetails()
    {
        Log.Info(HandlingLog);
        var record = challengeDetails;
        var config = TreeFields.Map(record, K.Config);
        var hands = TreeFields.Map(record, K.Hands);
        var me = GameState.playerID ?? string.Empty;
        var opponent = GameState.challengeOpponentID ?? string.Empty;
        // A record without hands counts as zero hands. The count is both shown to the player and
        // used to work out the fee.
        var handCount = hands?.Children.Count ?? 0;
        GameState.challengeNumHands = handCount;
        GameState.challengeTSize = TreeFields.Long(config, K.TableSize) ?? 0;
        GameState.challengePrize = TreeFields.Long(config, K.Stakes) ?? 0;
        GameState.challengeWinner = TreeFields.Text(config, K.Winner);
        // The config holds a map for each player under his id, beside shared fields such as the
        // table size. Both maps are needed, since the player's own status and the opponent's
        // decide what happens next.
        var mine = TreeFields.Map(config, me);
        var theirs = TreeFields.Map(config, opponent);
        if (mine is null || theirs is null)
        {
            // Not a challenge of this player (or a broken record): nothing can be decided from it.
            Log.Error(MalformedLog + ChallengeData.challengeID);
            ShowError(MalformedMessage);
            return;
        }
        // A missing status stays null and is treated by AfterFee like an unfinished challenge. A
        // missing popup flag counts as not shown.
        var status = TreeFields.Text(mine, K.Status);
        var popupShown = TreeFields.Bool(mine, K.PopupShown) ?? false;
        GameState.challengeOpponentHasCompleted = TreeFields.Text(theirs, K.Status) == K.StatusCompleted;

        // These start empty on each run. Adding to the old collections would let hands of an
        // earlier challenge count as played here, and the fee step below would be skipped.
        GameState.playedChallengeHands = [];
        GameState.unplayedChallengeHands = [];
        GameState.challengeHandsDict = [];
        ChallengeHandButtons = [];
        if (hands is not null)
        {
            foreach (var (handId, hand) in hands.Children)
            {
                Log.Info(HandLog + handId);
                AddHandRow(handId, hand, me, opponent);
            }
        }
        Log.Info(PlayedCountLog + GameState.playedChallengeHands.Count.ToString(CultureInfo.InvariantCulture));
        Log.Info(UnplayedCountLog + GameState.unplayedChallengeHands.Count.ToString(CultureInfo.InvariantCulture));

        // Only the player's own completed flags count here, not the opponent's. With 0 of 5 hands
        // played the challenge goes through payment; with 1 of 5 it goes straight to AfterFee.
        if (GameState.playedChallengeHands.Count == 0)
        {
            Log.Info(FeeCheckpointLog);
            var fee = ChallengeEntryFee.FeeOf(handCount);
            // Checks the balance known here before asking for payment. A balance equal to the fee
            // is enough: with a fee of 500, a balance of 500 goes on and 499 stops.
            if (GameState.Balance < fee)
            {
                LowBalance();
                return;
            }
            var number = opening;
            // The three callbacks handle a payment that went through, a balance that is too low
            // and a failure. Each checks the opening again, because the player may have left or
            // opened another challenge while waiting.
            ChallengeEntryFee.Pay(
                ChallengeData.challengeID ?? string.Empty,
                handCount,
                balance =>
                {
                    if (number != opening || !IsOpen)
                    {
                        return;
                    }
                    // An answer without a balance leaves the known one untouched, and the
                    // challenge still goes on.
                    if (balance is { } after)
                    {
                        OnBalanceUpdateSuccess(after);
                    }
                    AfterFee(status, popupShown, config);
                },
                () =>
                {
                    if (number == opening && IsOpen)
                    {
                        LowBalance();
                    }
                },
                _ =>
                {
                    // The service has logged why; the player is told only that nothing was charged.
                    if (number == opening && IsOpen)
                    {
                        ShowError(FeeFailedMessage);
                    }
                });
            // The callback continues with AfterFee once the payment is answered. Running on to the
            // call below would send the player to the table before that, and a second time
            // afterwards.
            return;
        }
        AfterFee(status, popupShown, config);
    }

    /// <summary>
    /// Stores the balance before raising the event, so a handler that reads GameState already sees
    /// the new value.
    /// </summary>
    public void OnBalanceUpdateSuccess(double balance)
    {
        GameState.Balance = balance;
        SetFinalBalance?.Invoke(balance);
    }

    /// <summary>
    /// Advancing the counter makes replies still on their way stale, so they cannot charge, show or
    /// open anything after the player has left.
    /// </summary>
    public void BackButtonClicked()
    {
        opening++;
        Element.Active = false;
    }

    public void ResetChallengeDetailsPopup()
    {
        SetText(ChallengeNameObject, string.Empty);
        SetText(NumHandsObject, string.Empty);
        SetText(OpponentNameObject, string.Empty);
        SetText(TableSizeObject, string.Empty);
        SetText(PrizeObject, string.Empty);
        SetText(WinnerObject, string.Empty);
        ChallengeHandsContent?.Clear();
        // The hidden body also serves as a sign that nothing has been shown yet, which
        // ErrorPopupCloseButtonClicked relies on.
        SetActive(DetailsBody, false);
        ChallengeCompletedPopup?.Hide();
        ErrorPopup?.Hide();
    }

    /// <summary>Fills the six values and shows the popup's body.</summary>
    public void PopulateChallengeDetails()
    {
        // The values come from GameState and not from the record, so HandleChallengeDetails must
        // have run for this challenge first.
        SetText(ChallengeNameObject, GameState.challengeName ?? string.Empty);
        SetText(NumHandsObject, GameState.challengeNumHands.ToString(CultureInfo.InvariantCulture));
        SetText(TableSizeObject, GameState.challengeTSize.ToString(CultureInfo.InvariantCulture));
        SetText(OpponentNameObject, ScoreLook.Cut(GameState.challengeOpponentDisplayName, 10));
        SetText(PrizeObject, GameState.challengePrize.ToString(CultureInfo.InvariantCulture));
        // Without a winner in the record, the text for a pending result is shown instead of a
        // name.
        SetText(WinnerObject, GameState.challengeWinner is { } winner ? ScoreLook.Cut(winner, 10) : ScoreLook.Pending);
        DisplayChallengeDetailsPopup();
    }

    public void DisplayChallengeDetailsPopup()
    {
        Element.Active = true;
        SetActive(DetailsBody, true);
    }

    public void HideChallengeCompletedPopup() => ChallengeCompletedPopup?.Hide();

    /// <summary>
    /// The errors raised here come up before PopulateChallengeDetails has shown the body, so
    /// closing one normally closes the details too. A body that is null does not match the pattern,
    /// and then only the popup closes.
    /// </summary>
    public void ErrorPopupCloseButtonClicked()
    {
        ErrorPopup?.Hide();
        if (DetailsBody is { Active: false })
        {
            // Nothing was shown behind the error: close the details with it.
            BackButtonClicked();
        }
    }

    /// <summary>
    /// Decides where the player goes once the fee is settled. The arguments were read from the
    /// record before the payment, so the payment does not change them.
    /// </summary>
    private void AfterFee(string? status, bool popupShown, TreeValue? config)
    {
        if (status == K.StatusCompleted)
        {
            Log.Info(UserCompletedLog);
            PopulateChallengeDetails();
            // The result comes up when both players have finished and this player has not been
            // shown it yet. If the opponent is still playing, the details appear alone.
            if (!popupShown && GameState.challengeOpponentHasCompleted)
            {
                Log.Info(SettleLog);
                DisplayChallengeCompletedPopup(config);
            }
            return;
        }
        Log.Info(UserPendingLog);
        if (GameState.unplayedChallengeHands.Count == 0)
        {
            Log.Error(NoUnplayedLog);
            return;
        }
        LoadFirstUnplayedChallengeHand();
    }

    /// <summary>
    /// Builds the row of one hand and files the hand as played or unplayed. It reads the table size
    /// from GameState, so HandleChallengeDetails sets that before the loop.
    /// </summary>
    private void AddHandRow(string handId, TreeValue hand, string me, string opponent)
    {
        var mine = TreeFields.Map(hand, me);
        var theirs = TreeFields.Map(hand, opponent);
        var userCompleted = TreeFields.Bool(mine, K.Completed) ?? false;
        var opponentCompleted = TreeFields.Bool(theirs, K.Completed) ?? false;
        HandButtonManager row;
        // Without a list or template the row is created on its own, so sorting the hands and
        // finding a row by hand id still work. A template must carry a HandButtonManager, because
        // the code below uses it unchecked.
        if (ChallengeHandsContent is not null && HandRowTemplate is not null)
        {
            row = ChallengeHandsContent.AddRow(HandRowTemplate()).GetComponent<HandButtonManager>()!;
        }
        else
        {
            row = new HandButtonManager();
        }
        row.Cards = Cards;
        row.opponentID = opponent;
        row.InitChallengeHand(GameState.challengeID, handId, GameState.challengeTSize);
        // A player without an entry for this hand counts as not having completed it, with a score
        // of 0.
        row.DisplayUserDetails(userCompleted, TreeFields.Number(mine, K.Score) ?? 0);
        row.DisplayOpponentDetails(opponentCompleted, TreeFields.Number(theirs, K.Score) ?? 0);
        // The hole cards are optional in the record; a hand without them gets its row but no cards
        // assigned.
        if (TreeFields.Map(hand, K.Hole) is { } hole)
        {
            row.AssignCards(TreeFields.Text(hole, "c1"), TreeFields.Text(hole, "c2"));
            row.DisplayCards(row.card1, row.card2);
        }
        row.Clicked += ChallengeHandButtonClicked;
        ChallengeHandButtons.Add(row);
        GameState.challengeHandsDict[handId] = row;
        (userCompleted ? GameState.playedChallengeHands : GameState.unplayedChallengeHands).Add(handId);
    }

    /// <summary>
    /// A challenge opened from the Become-Pro panel reports the low balance there, provided a
    /// handler is set; otherwise the details show it in their own popup.
    /// </summary>
    private void LowBalance()
    {
        if (GameState.challengeLoadedFrom == GameState.ChallengeLoadedFrom.BECOMEPRO && DisplayLowBalanceErrorPopup is { } handler)
        {
            // The details close before the handler runs, so the message does not appear behind
            // them.
            BackButtonClicked();
            handler(LowBalanceMessage);
            return;
        }
        ShowError(LowBalanceMessage);
    }

    private void ShowError(string message)
    {
        SetActive(LoadingObject, false);
        SetText(ErrorPopupMessage, message);
        ErrorPopup?.Show();
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }

    private static void SetActive(Element? element, bool active)
    {
        if (element is not null)
        {
            element.Active = active;
        }
    }
}
