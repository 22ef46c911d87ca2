/*
 * Runs the friends popup: it picks the signed-in or sign-in panel, fills two lists from the
 * player's social branch and reports results in a message dialog. Open clears the old rows and
 * starts a fetch, whose reply reaches OnSocialDataFetched and is turned into rows by Fill. An
 * invitation goes through the network's dialog, then to the server, then to a message and a new
 * fetch. A collected reward comes back from its row to OnRewardCollected, which updates
 * GameState.Balance and raises SetFinalBalance. SocialService.InvitedFBIDs is shared state and is
 * replaced with each reply that is accepted.
 */
using System.Globalization;
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Tree;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Client.Social;

/// <summary>The lobby's friends popup: invite friends of the social network and collect the coins their invitations earn.</summary>
/// <remarks>
/// Two tabs: the friends the user invited and the invited friends who have signed in since, a row each, with a
/// Collect button while the row's reward is open. A player without a social login sees only the panel that offers
/// one. The lists are rebuilt from the backend each time the popup opens and after every invitation.
/// </remarks>
public sealed class SocialManager : Component
{
    public const string SocialDataFetchedLog = "OnSocialDataFetched callback called";
    public const string NotInitializedLog = "Facebook is not initialized!!";
    public const string NotLoggedInLog = "User not logged in with facebook";
    public const string FriendsInvitedLog = "OnFacebookFriendsInvited is called";

    public const string FetchErrorTitle = "Error While Fetching Data";
    public const string InviteErrorTitle = "Error While Inviting Friends";
    public const string NotRegisteredTitle = "Facebook Not Registered";
    public const string NotRegisteredMessage = "You are not registered with Facebook. Please login with Facebook or link your current account with Facebook.";
    public const string CongratulationsTitle = "Congratulations!";
    public const string AlreadyInvitedTitle = "Already Invited!";
    public const string AlreadyInvitedMessage = "You were already rewarded for inviting these friends. Please invite new friends to get more rewards.";

    public static readonly Color ChosenTab = new(1f, 1f, 1f, 1f);
    public static readonly Color OtherTab = new(1f, 1f, 1f, 0.6f);

    /// <summary>
    /// These fields are filled by FriendsPopupView.Build. The code below checks each for null
    /// before use, so one left unset is skipped silently instead of throwing.
    /// </summary>
    public Element? FBRegistered;
    public Element? FBNotRegistered;
    public Picture? InvitedTabButton;
    public Picture? RegisteredTabButton;
    public Element? InvitedList;
    public Element? RegisteredList;
    public ScrollList? InvitedListContent;
    public ScrollList? RegisteredListContent;
    public Popup? MessagePopup;
    public Text? MessagePopupTitleText;
    public Text? MessagePopupMessageText;

    /// <summary>Makes a row of the given kind (<see cref="R.Invited"/> or <see cref="R.Registered"/>) under its list, with its look.</summary>
    public Func<string, ScrollList, FriendRow>? NewRow;

    /// <summary>
    /// The close button does no more than raise this; hiding the popup is up to the subscriber.
    /// </summary>
    public event Action? OnCloseButtonClicked;

    /// <summary>
    /// Carries the whole balance after a collection, not the amount added. GameState.Balance is set
    /// first, so handlers can read either.
    /// </summary>
    public event Action<double>? SetFinalBalance;

    public event Action? FBLogin;

    /// <summary>Rebuilds the popup for the player signed in now; the lobby's panel calls it each time it is shown.</summary>
    public void Open()
    {
        // The pattern also fails when Social is null, so a missing network leads to the sign-in
        // panel too.
        if (AccountPorts.Social is { IsInitialized: true, IsLoggedIn: true })
        {
            SetActive(FBRegistered, true);
            SetActive(FBNotRegistered, false);
            // The fetch ends later, or with no rows at all, so the previous rows and ids go first;
            // otherwise they would stay on view meanwhile, even for another player.
            ClearRows();
            SocialService.InvitedFBIDs.Clear();
            FetchSocialBranch();
            InvitedTabClicked();
        }
        else
        {
            SetActive(FBRegistered, false);
            SetActive(FBNotRegistered, true);
            ClearRows();
        }
    }

    public void InvitedTabClicked() => ShowTab(invited: true);

    public void RegisteredTabClicked() => ShowTab(invited: false);

    public void InviteFriendsButtonClicked()
    {
        var social = AccountPorts.Social;
        // The login may have ended since the popup opened. InviteFBFriends would then return
        // without a word, so the check here is what gives the player a message.
        if (social is not { IsInitialized: true } || !social.IsLoggedIn)
        {
            Log.Info(social is { IsInitialized: true } ? NotLoggedInLog : NotInitializedLog);
            SetActive(FBRegistered, false);
            SetActive(FBNotRegistered, true);
            DisplayMessagePopup(NotRegisteredTitle, NotRegisteredMessage);
            return;
        }
        // The callback runs only when the dialog returns friends. Backing out or an error there is
        // just logged, and nothing is stored.
        SocialService.InviteFBFriends(fbids =>
        {
            Log.Info(FriendsInvitedLog);
            SocialService.StoreInvitedFriends(fbids, OnFriendsStored, error => DisplayMessagePopup(InviteErrorTitle, error));
        });
    }

    public void CloseButtonClicked() => OnCloseButtonClicked?.Invoke();

    public void FBLoginButtonClicked() => FBLogin?.Invoke();

    /// <summary>
    /// Rows with an open reward get this method as a delegate too, so their messages appear in the
    /// same dialog.
    /// </summary>
    public void DisplayMessagePopup(string title, string message)
    {
        if (MessagePopupTitleText is not null)
        {
            MessagePopupTitleText.Content = title;
        }
        if (MessagePopupMessageText is not null)
        {
            MessagePopupMessageText.Content = message;
        }
        MessagePopup?.Show();
    }

    public void MessagePopupCloseButtonClicked() => MessagePopup?.Hide();

    /// <summary>The rows of the invited list, oldest first.</summary>
    public IEnumerable<FriendRow> InvitedRows => Rows(InvitedListContent);

    /// <summary>The rows of the registered list, oldest first.</summary>
    public IEnumerable<FriendRow> RegisteredRows => Rows(RegisteredListContent);

    /// <summary>
    /// A player with no social branch yet gets neither callback, so the lists stay as they were,
    /// which after Open means empty.
    /// </summary>
    private void FetchSocialBranch() =>
        SocialService.FetchSoicalBrachData(OnSocialDataFetched, error => DisplayMessagePopup(FetchErrorTitle, error));

    private void OnFriendsStored(long fresh, long duplicate)
    {
        var n = fresh.ToString(CultureInfo.InvariantCulture);
        var d = duplicate.ToString(CultureInfo.InvariantCulture);
        // With 3 fresh and 2 duplicate both counts are named; with 3 and 0 only the new ones are;
        // with 0 and 2 the last branch says they were rewarded before.
        if (fresh > 0 && duplicate > 0)
        {
            DisplayMessagePopup(CongratulationsTitle, "You had already invited " + d + " friends. You were rewarded for inviting " + n + " new friends.");
        }
        else if (fresh > 0)
        {
            DisplayMessagePopup(CongratulationsTitle, "You were rewarded for inviting " + n + " friends. Click Collect to claim your reward.");
        }
        else
        {
            DisplayMessagePopup(AlreadyInvitedTitle, AlreadyInvitedMessage);
        }
        // Reads the branch again so that the records the server has just written appear as rows.
        FetchSocialBranch();
    }

    private void OnSocialDataFetched(TreeValue branch)
    {
        // The reply may come after the popup was closed. It is dropped then, since the next
        // opening fetches afresh.
        if (!IsOpen)
        {
            return;
        }
        Log.Info(SocialDataFetchedLog);
        // Fetches from an opening and an invitation can overlap; without clearing again here, the
        // second reply would add every row twice.
        ClearRows();
        var invited = branch.Child(R.Invited);
        var registered = branch.Child(R.Registered);
        SocialService.InvitedFBIDs.Clear();
        // The ids are the record keys. A player without an invited list gives null, which becomes
        // an empty list.
        SocialService.InvitedFBIDs.AddRange(invited?.Children.Select(c => c.Key) ?? []);
        Fill(InvitedListContent, R.Invited, invited);
        Fill(RegisteredListContent, R.Registered, registered);
    }

    private void Fill(ScrollList? list, string kind, TreeValue? records)
    {
        if (list is null || NewRow is null || records is not { IsMap: true })
        {
            return;
        }
        // Each list has its own status for a reward still to be collected, so it is looked up by
        // kind.
        var open = R.OpenStatusOf(kind);
        // Records without a timestamp count as 0 and come first: 300, none and 100 are shown as
        // none, 100, 300. The sort is stable, so ties keep their order.
        foreach (var (key, record) in records.Children.OrderBy(c => Timestamp(c.Value)))
        {
            var row = NewRow(kind, list);
            var status = record.Child(R.StatusKey) is { Kind: TreeKind.Text } s ? s.Text : string.Empty;
            // A record without a text id falls back to its key in the branch.
            var fbid = record.Child(R.FbidKey) is { Kind: TreeKind.Text } f ? f.Text : key;
            row.Init(fbid, status, Reward(record));
            // Only rows with an open reward get the button and the callbacks that a collection
            // reports through.
            if (status == open)
            {
                row.ShowCollectButton();
                row.OnStatusChangedToRewarded = OnRewardCollected;
                row.DisplayMessagePopup = DisplayMessagePopup;
            }
        }
        list.Relayout();
    }

    /// <summary>
    /// The amount is ignored on purpose: the balance shown is the one the backend stored, never a
    /// local sum. A null balance means the claim returned none, so it is read instead.
    /// </summary>
    private void OnRewardCollected(long amount, double? balance)
    {
        _ = amount;
        if (balance is { } stored)
        {
            GameState.Balance = stored;
            SetFinalBalance?.Invoke(stored);
            return;
        }
        // Collected elsewhere: show the balance the backend holds, which has it already.
        BalanceService.GetBalance(read =>
        {
            GameState.Balance = read;
            SetFinalBalance?.Invoke(read);
        }, null);
    }

    private void ShowTab(bool invited)
    {
        SetActive(InvitedList, invited);
        SetActive(RegisteredList, !invited);
        if (InvitedTabButton is not null)
        {
            InvitedTabButton.Tint = invited ? ChosenTab : OtherTab;
        }
        if (RegisteredTabButton is not null)
        {
            RegisteredTabButton.Tint = invited ? OtherTab : ChosenTab;
        }
    }

    private void ClearRows()
    {
        InvitedListContent?.Clear();
        RegisteredListContent?.Clear();
    }

    /// <summary>
    /// Rows without a FriendRow component are left out, and a list that is not set gives an empty
    /// sequence.
    /// </summary>
    private static IEnumerable<FriendRow> Rows(ScrollList? list) =>
        list?.Rows.Select(r => r.GetComponent<FriendRow>()).OfType<FriendRow>() ?? [];

    private static long Timestamp(TreeValue record) => record.Child(R.TimestampKey) switch
    {
        { Kind: TreeKind.Long } t => t.Long,
        { Kind: TreeKind.Double } t => (long)t.Double,
        _ => 0,
    };

    /// <summary>
    /// Numbers may arrive as whole or floating values; a fraction is cut off, so 500.0 gives 500,
    /// and a missing or non-numeric reward gives 0.
    /// </summary>
    private static long Reward(TreeValue record) => record.Child(R.RewardKey) switch
    {
        { Kind: TreeKind.Long } r => r.Long,
        { Kind: TreeKind.Double } r => (long)r.Double,
        _ => 0,
    };

    private static void SetActive(Element? element, bool active)
    {
        if (element is not null)
        {
            element.Active = active;
        }
    }
}
