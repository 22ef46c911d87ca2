/*
 * Runs the menu that lists the challenges a player has created and leads to new ones.
 * InitChallengeMenu connects the sub-screens, and Displayed then shows either the guest panel or a
 * freshly fetched list. AfterChallengeListFetch turns the reply into rows, which ApplyFilter shows
 * or hides without another request. A click on a row records the selection and opens it through
 * ChallengeDetails. ChallengeButtons holds the current rows and is replaced together with the
 * visible list, while the chosen filter lasts from one fetch to the next.
 */
using System.Globalization;
using Vantelo.Client.Accounts;
using Vantelo.Client.Lobby;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The lobby's challenge menu: the challenges the player created, their filters, and the three ways to pick a pro to challenge.</summary>
public sealed partial class ChallengeMenu : Component, ILobbyPanel
{
    public const string FetchedLog = "Challenges fetched, count = ";

    /// <summary>Opacity of the filter labels not chosen.</summary>
    public const float UnchosenFilterAlpha = 0.3f;

    /// <summary>
    /// The panels, popups and sub-screens are optional: the code checks them before use, and a
    /// missing one just leaves its step out.
    /// </summary>
    public Element? MiddlePanel;
    public Element? BottomPanel;
    public Element? UserNotLoggedIn;
    public Element? LoadingObject;
    public Element? NoChallengesObject;
    public Popup? FullPageLoadingPopup;
    public TextInput? NicknameTextObject;
    public ChallengeDetails? ChallengeDetails;
    public SearchResults? SearchResultsList;
    public SearchByNickError? SearchByNickError;
    public ProPlayerList? ProPlayersList;
    public ChallengeConfig? ChallengeConfig;
    public Func<Element>? ChallengeRowTemplate;
    public ScrollList? ChallengesListContent;
    public List<ChallengeButtonManager> ChallengeButtons = [];
    public Text? AllButton;
    public Text? IncompleteButton;
    public Text? CompleteButton;
    public Element? TutorialObject;

    /// <summary>The filter now applied to the rows.</summary>
    public ChallengeFilter Filter { get; private set; } = ChallengeFilter.All;

    /// <summary>
    /// Holds the popups that HandleBack closes before the menu itself. The key catcher works on the
    /// same stack.
    /// </summary>
    private readonly PopupStack popups = new();
    private KeyCatcherForPanel? keys;

    public event Action? OnCloseButtonClicked;

    public event Action? RegisterLogin;

    public event Action? FBLogin;

    public event Action? PlayOpeningAudio;

    /// <summary>Which rows the filter bar shows.</summary>
    public enum ChallengeFilter
    {
        All,
        Incomplete,
        Complete,
    }

    protected override void OnOpen()
    {
        keys = KeyCatcherForPanel.Attach(Element, popups);
        if (NicknameTextObject is not null)
        {
            // The submitted text is ignored because SearchButtonClicked reads the field itself, so
            // Enter and the button follow the same path.
            NicknameTextObject.Submitted += _ => SearchButtonClicked();
        }
    }

    protected override void OnStart() => DisplayChallengesTutorial();

    /// <summary>Wires the sub-screens once, when the lobby starts.</summary>
    public void InitChallengeMenu()
    {
        ChallengeButtons = [];
        if (SearchResultsList is not null)
        {
            // Each call adds another handler. A second run of this method would make one click
            // open the creation screen twice, and one created challenge load its details twice.
            SearchResultsList.OnProPlayerButtonClicked += SetupChallengeConfig;
        }
        if (ProPlayersList is not null)
        {
            ProPlayersList.OnProPlayerButtonClicked += SetupChallengeConfig;
            ProPlayersList.InitProPlayers();
        }
        if (ChallengeConfig is not null)
        {
            ChallengeConfig.OnCreateChallengeSuccess += OnChallengeCreated;
        }
        ChallengeDetails?.InitChallengeDetails();
    }

    /// <summary>Registers the menu's popups, bottom first, for Enter and Escape.</summary>
    public void AddPopup(Element element, Action? confirm, Action close) => popups.Add(element, confirm, close);

    public void Displayed() => DisplayChallengesList();

    /// <summary>
    /// Closes a popup if there is one and asks to leave the menu otherwise. It reports the step as
    /// handled in both cases.
    /// </summary>
    public bool HandleBack()
    {
        if (popups.Close())
        {
            return true;
        }
        CloseButtonClicked();
        return true;
    }

    /// <summary>Shows the guest panel, or reads the player's challenges afresh.</summary>
    public void DisplayChallengesList()
    {
        // A guest gets the login panel in place of the list and search panels, and no request is
        // sent.
        if (LoginService.isLoggedInUserAnonymous())
        {
            SetActive(UserNotLoggedIn, true);
            SetActive(MiddlePanel, false);
            SetActive(BottomPanel, false);
            return;
        }
        SetActive(UserNotLoggedIn, false);
        SetActive(MiddlePanel, true);
        SetActive(BottomPanel, true);
        // Old rows are removed before the request, so the loading label does not stand over a
        // stale list.
        ResetChallengeList();
        SetActive(LoadingObject, true);
        SetActive(NoChallengesObject, false);
        FetchChallengesList();
    }

    public void FetchChallengesList() => ChallengeService.FetchChallengesList(AfterChallengeListFetch);

    public void ResetChallengeList()
    {
        ChallengesListContent?.Clear();
        ChallengeButtons = [];
    }

    /// <summary>Lists the challenges the player created; received ones belong to the Become-Pro panel.</summary>
    public void AfterChallengeListFetch(TreeValue? challenges)
    {
        // The reply may come after the menu was closed, and then it is dropped. The next display
        // fetches the list again.
        if (!IsOpen)
        {
            return;
        }
        // Cleared again although DisplayChallengesList has done so: if two requests overlap, the
        // second reply would otherwise add its rows below those of the first.
        ResetChallengeList();
        SetActive(LoadingObject, false);
        // The pattern covers a null reply and one that is not a map; an empty map is treated the
        // same way.
        if (challenges is not { IsMap: true } || challenges.Children.Count == 0)
        {
            SetActive(NoChallengesObject, true);
            return;
        }
        Log.Info(FetchedLog + challenges.Children.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var entry in ChallengeIndexEntry.All(challenges))
        {
            // Comparing with true also leaves out entries whose flag is missing, since null is not
            // true.
            if (entry.ICreated != true)
            {
                continue;
            }
            AddRow(entry);
        }
        // Judged by the rows added and not by the reply. With 4 entries that are all received
        // challenges there are no rows, and the empty notice appears. Rows hidden by the filter
        // still count.
        SetActive(NoChallengesObject, ChallengeButtons.Count == 0);
        // New rows know nothing of the filter chosen earlier, so it is applied again after each
        // fetch.
        ApplyFilter(Filter);
    }

    public void AllButtonClicked() => ApplyFilter(ChallengeFilter.All);

    public void IncompleteButtonClicked() => ApplyFilter(ChallengeFilter.Incomplete);

    public void CompleteButtonClicked() => ApplyFilter(ChallengeFilter.Complete);

    /// <summary>
    /// Only raises the event; hiding the menu is left to the subscriber.
    /// </summary>
    public void CloseButtonClicked() => OnCloseButtonClicked?.Invoke();

    public void RegisterLoginButtonClicked() => RegisterLogin?.Invoke();

    public void FBLoginButtonClicked() => FBLogin?.Invoke();

    /// <summary>Opens a challenge from its row through the challenge details.</summary>
    public void ChallengeButtonClicked(ChallengeButtonManager row)
    {
        ArgumentNullException.ThrowIfNull(row);
        // The selection must come first, because FetchChallengeDetails takes no id and reads the
        // chosen challenge from shared state.
        ChallengeSelection.Select(row, GameState.ChallengeLoadedFrom.CHALLENGES);
        ChallengeDetails?.FetchChallengeDetails();
    }

    /// <summary>Shows the tutorial the first time the menu starts on this installation.</summary>
    public void DisplayChallengesTutorial()
    {
        if (GameState.challengesTutorialSeen)
        {
            return;
        }
        SetActive(TutorialObject, true);
        // The tutorial counts as seen once it is shown, not once it is dismissed. The flag is set
        // in memory for this run and written to the preferences for later ones.
        GameState.challengesTutorialSeen = true;
        Loop.Devices.Preferences.SetString(SplashManager.ChallengesTutorialSeenKey, SplashManager.FlagText(true));
        Loop.Devices.Preferences.Flush();
    }

    private void AddRow(ChallengeIndexEntry entry)
    {
        // Without a list or template no row is made, and ChallengeButtons does not grow either.
        if (ChallengesListContent is null || ChallengeRowTemplate is null)
        {
            return;
        }
        var element = ChallengesListContent.AddRow(ChallengeRowTemplate());
        // The template must supply a ChallengeButtonManager, because the row is used without a
        // check.
        var row = element.GetComponent<ChallengeButtonManager>()!;
        row.Init(entry.ChallengeID, entry.Name, entry.Status, entry.TableSize, entry.NumHands);
        row.Clicked += ChallengeButtonClicked;
        ChallengeButtons.Add(row);
    }

    /// <summary>
    /// Stores the filter and applies it to the existing rows by switching them on or off, so
    /// changing it needs no request.
    /// </summary>
    private void ApplyFilter(ChallengeFilter filter)
    {
        Filter = filter;
        foreach (var row in ChallengeButtons)
        {
            // Any status other than Pending counts as complete, so a row falls under exactly one
            // of the two narrower filters.
            row.Element.Active = filter switch
            {
                ChallengeFilter.Incomplete => row.Status == ChallengeKeys.Pending,
                ChallengeFilter.Complete => row.Status != ChallengeKeys.Pending,
                _ => true,
            };
        }
        // The layout is redone after the rows have been switched, so that it reflects which of
        // them are now visible.
        ChallengesListContent?.Relayout();
        Mark(AllButton, filter == ChallengeFilter.All);
        Mark(IncompleteButton, filter == ChallengeFilter.Incomplete);
        Mark(CompleteButton, filter == ChallengeFilter.Complete);
    }

    /// <summary>
    /// Sets the label's opacity to full for the chosen filter and to UnchosenFilterAlpha for the
    /// others, leaving the tint white in both cases.
    /// </summary>
    private static void Mark(Text? label, bool chosen)
    {
        if (label is not null)
        {
            label.Tint = Color.White with { A = chosen ? 1f : UnchosenFilterAlpha };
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
