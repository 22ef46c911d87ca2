using System.Globalization;
using Vantelo.Client.Lobby;
using Vantelo.Client.Replay;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The Become-Pro panel: practice tables, the played practice hands, and for a pro the challenges he has received.</summary>
public sealed class BecomePro : Component, ILobbyPanel
{
    public const string FetchedLog = ChallengeMenu.FetchedLog;

    public BecomeProSelector? BecomeProSelector;
    public Element? Complete1000HandsText;
    public Text? ProgressText;
    public Element? LoadingObject;
    public Element? NoChallengesText;
    public ScrollList? ChallengesListContent;
    public Func<Element>? ChallengeRowTemplate;
    public ChallengeDetails? ChallengeDetails;
    public List<ChallengeButtonManager> ChallengeButtons = [];
    public Element? TutorialObject;
    public Popup? ErrorPopup;
    public Text? ErrorPopupMessage;

    private readonly PopupStack popups = new();

    public event Action? OnBackButtonClicked;

    /// <summary>Opens the lobby's review list of practice hands (the replay screens own it).</summary>
    public event Action? ShowReviewHands;

    protected override void OnOpen() => KeyCatcherForPanel.Attach(Element, popups);

    protected override void OnStart()
    {
        DisplayPracticeModeTutorial();
        if (ChallengeDetails is not null)
        {
            ChallengeDetails.DisplayLowBalanceErrorPopup = DisplayErrorPopup;
        }
        // The hand list's back after a practice table plays on at the size last played.
        if (FindComponent<ReviewHands>() is { } hands)
        {
            hands.PlayMoreHands += PlayMoreHandsContinue;
        }
    }

    /// <summary>Registers the panel's popups, bottom first, for Enter and Escape.</summary>
    public void AddPopup(Element element, Action? confirm, Action close) => popups.Add(element, confirm, close);

    public void Displayed() => DisplayChallengesList();

    public bool HandleBack()
    {
        if (!popups.Close())
        {
            BackButtonClicked();
        }
        return true;
    }

    /// <summary>A pro's received challenges, read afresh; anybody else sees the practice hint and nothing is read.</summary>
    public void DisplayChallengesList()
    {
        if (!GameState.playerIsPro)
        {
            SetActive(Complete1000HandsText, true);
            if (ProgressText is not null)
            {
                ProgressText.Content = ProgressOf(GameState.becomeProCount);
            }
            SetActive(LoadingObject, false);
            SetActive(NoChallengesText, false);
            ResetChallengeList();
            return;
        }
        SetActive(Complete1000HandsText, false);
        SetActive(LoadingObject, true);
        SetActive(NoChallengesText, false);
        ResetChallengeList();
        FetchChallengesList();
    }

    public void FetchChallengesList() => ChallengeService.FetchChallengesList(AfterChallengeListFetch);

    /// <summary>How far a player who is not a pro is on his way: "37 of 100 practice hands played".</summary>
    public static string ProgressOf(long played) =>
        Math.Min(played, AppState.BecomeProHands).ToString(CultureInfo.InvariantCulture) + " of " + AppState.BecomeProHands.ToString(CultureInfo.InvariantCulture) + " practice hands played";

    public void ResetChallengeList()
    {
        ChallengesListContent?.Clear();
        ChallengeButtons = [];
    }

    /// <summary>Lists the challenges other players sent; those the player created belong to the challenge menu.</summary>
    public void AfterChallengeListFetch(TreeValue? challenges)
    {
        if (!IsOpen)
        {
            return;
        }
        SetActive(LoadingObject, false);
        ResetChallengeList();
        if (challenges is not { IsMap: true } || challenges.Children.Count == 0)
        {
            SetActive(NoChallengesText, true);
            return;
        }
        Log.Info(FetchedLog + challenges.Children.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var entry in ChallengeIndexEntry.All(challenges))
        {
            if (entry.ICreated != false || ChallengesListContent is null || ChallengeRowTemplate is null)
            {
                continue;
            }
            var row = ChallengesListContent.AddRow(ChallengeRowTemplate()).GetComponent<ChallengeButtonManager>()!;
            row.Init(entry.ChallengeID, entry.Name, entry.Status, entry.TableSize, entry.NumHands);
            row.Clicked += ChallengeButtonClicked;
            ChallengeButtons.Add(row);
        }
        SetActive(NoChallengesText, ChallengeButtons.Count == 0);
    }

    public void ChallengeButtonClicked(ChallengeButtonManager row)
    {
        ArgumentNullException.ThrowIfNull(row);
        ChallengeSelection.Select(row, GameState.ChallengeLoadedFrom.BECOMEPRO);
        ChallengeDetails?.FetchChallengeDetails();
    }

    public void BackButtonClicked() => OnBackButtonClicked?.Invoke();

    public void PlayMoreHandsButtonClicked() => BecomeProSelector?.Show();

    /// <summary>The review list's play-more-hands: another practice table of the size last played.</summary>
    public void PlayMoreHandsContinue() => BecomeProSelector?.StartGame((int)GameState.TableSize);

    public void ReviewHandsButtonClicked()
    {
        GameState.reviewType = GameState.ReviewType.PRO_HAND_FROM_LOBBY;
        ShowReviewHands?.Invoke();
    }

    public void DisplayErrorPopup(string errorMessage)
    {
        if (ErrorPopupMessage is not null)
        {
            ErrorPopupMessage.Content = errorMessage;
        }
        ErrorPopup?.Show();
    }

    public void ErrorPopupCloseButtonClicked() => ErrorPopup?.Hide();

    /// <summary>Shows the tutorial the first time the panel starts on this installation.</summary>
    public void DisplayPracticeModeTutorial()
    {
        if (GameState.practiceModeTutorialSeen)
        {
            return;
        }
        SetActive(TutorialObject, true);
        GameState.practiceModeTutorialSeen = true;
        Loop.Devices.Preferences.SetString(SplashManager.PracticeModeTutorialSeenKey, SplashManager.FlagText(true));
        Loop.Devices.Preferences.Flush();
    }

    private static void SetActive(Element? element, bool active)
    {
        if (element is not null)
        {
            element.Active = active;
        }
    }
}
