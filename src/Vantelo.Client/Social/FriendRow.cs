using System.Globalization;
using Vantelo.Client.Accounts;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Social;

/// <summary>One friend in a list of the friends popup: picture, name, reward and the Collect button while the reward is open.</summary>
/// <remarks>
/// Collecting asks the server for the reward's credit and claims it together with the record's "rewarded"; the
/// button stays off while that runs, so a second press collects nothing, and comes back only when the reward is
/// still open after a failure.
/// </remarks>
public abstract class FriendRow : Component
{
    public const string CoinsSuffix = " coins";
    public const string WonSuffix = " won";
    public const string CongratulationsTitle = "Congratulations!";
    public const string BalanceUpdateFailedTitle = "Balance Update Failed";
    public const string AlreadyCollectedTitle = "Already Collected!";
    public const string AlreadyCollectedMessage = "This reward was collected already, in this window or another.";

    public Picture? ProfilePicture;
    public Text? DisplayName;
    public Text? RewardText;
    public Button? CollectButton;

    public string fbid = string.Empty;
    public long rewardAmount;

    /// <summary>The reward was collected: the amount, and the balance as stored after it (none when it was collected before).</summary>
    public Action<long, double?>? OnStatusChangedToRewarded;

    public Action<string, string>? DisplayMessagePopup;

    private bool collecting;

    /// <summary>Which list of the social branch the row shows.</summary>
    protected abstract string List { get; }

    protected abstract string CollectClickedLog { get; }

    /// <summary>Whether the reward was collected while the popup showed.</summary>
    public bool Collected { get; private set; }

    public void Init(string fbid, string status, long rewardAmount)
    {
        this.fbid = fbid;
        this.rewardAmount = rewardAmount;
        if (RewardText is not null)
        {
            RewardText.Content = rewardAmount.ToString(CultureInfo.InvariantCulture) + CoinsSuffix
                + (status == Protocol.Social.InvitationRecord.RewardedStatus ? WonSuffix : string.Empty);
        }
        SetCollectButton(false);
        SocialService.GetUserDisplayWithFBID(fbid, name =>
        {
            if (IsOpen && DisplayName is not null)
            {
                DisplayName.Content = name;
            }
        }, null);
        SocialService.GetUserPictureWithFBID(fbid, image =>
        {
            if (IsOpen && ProfilePicture is not null)
            {
                ProfilePicture.Sprite = Sprite.FromImage(ProfileService.SquareFromOrigin(image), "Friend" + fbid);
            }
        }, null);
    }

    /// <summary>Shows the Collect button, for a reward still open.</summary>
    public void ShowCollectButton() => SetCollectButton(true);

    public void CollectButtonClicked()
    {
        if (collecting || Collected)
        {
            return;
        }
        Log.Info(CollectClickedLog);
        collecting = true;
        if (CollectButton is not null)
        {
            CollectButton.Interactable = false;
        }
        SocialService.CollectReward(List, fbid, balance => Done(balance), error =>
        {
            if (error == SocialService.AlreadyCollectedMessage)
            {
                Done(null);
                return;
            }
            collecting = false;
            if (IsOpen && CollectButton is not null)
            {
                CollectButton.Interactable = true;
            }
            DisplayMessagePopup?.Invoke(BalanceUpdateFailedTitle, error);
        });
    }

    private void Done(double? balance)
    {
        collecting = false;
        Collected = true;
        if (IsOpen)
        {
            if (RewardText is not null && !RewardText.Content.EndsWith(WonSuffix, StringComparison.Ordinal))
            {
                RewardText.Content += WonSuffix;
            }
            SetCollectButton(false);
        }
        if (balance is null)
        {
            DisplayMessagePopup?.Invoke(AlreadyCollectedTitle, AlreadyCollectedMessage);
        }
        else
        {
            DisplayMessagePopup?.Invoke(CongratulationsTitle, "You were rewarded with " + rewardAmount.ToString(CultureInfo.InvariantCulture) + " coins!");
        }
        OnStatusChangedToRewarded?.Invoke(rewardAmount, balance);
    }

    private void SetCollectButton(bool shown)
    {
        if (CollectButton is not null)
        {
            CollectButton.Active = shown;
            CollectButton.Interactable = shown;
        }
    }
}
