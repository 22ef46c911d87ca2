/*
 * Runs the screen on which a player sets up a challenge against a chosen pro. Init must run for
 * each opponent: it stores who is challenged, resets the button and popups and selects 20 hands.
 * The create button then validates the choice, compares the entry fee with the balance and sends
 * the request through ChallengeService. A good reply is written to ChallengeData and GameState
 * before OnCreateChallengeSuccess is raised; a failed one shows the error popup and makes the
 * button usable again. Widget fields may be null and are then skipped.
 */
using System.Globalization;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Challenges.ChallengeFunctionKeys;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The creation screen: the chosen pro, 20, 50 or 100 hands with their prize and entry fee, and the create button.</summary>
public sealed class ChallengeConfig : Component
{
    public const string LowBalanceMessage = "You do not have enough balance to create the challenge. Go to the shop and buy chips now!";
    public const string BadTableSizeLog = "Table Size is null . table size :";
    public const string BadNumHandsLog = "Num Hands is null.or not in [20, 50, 100]. numHands : ";
    public const string CompletedLog = "Create challenge completed";
    public const string ParsedLog = "Create challenge response parsed";

    /// <summary>
    /// The opponent fields are set by Init; OpponentID goes into the create request, while Nickname
    /// is only logged here.
    /// </summary>
    public string OpponentID = string.Empty;
    public string Nickname = string.Empty;
    public string DisplayName = string.Empty;
    public string? PicURL;
    public long TableSize;
    /// <summary>
    /// Set through Choose together with the prize, fee and marks. A direct write would leave the
    /// display showing a different hand count from the one sent.
    /// </summary>
    public long NumHands;

    public Picture? ProfilePictureObject;
    public Text? DisplayNameObject;
    public Picture? TwentyHandsButton;
    public Picture? FiftyHandsButton;
    public Picture? HundredHandsButton;
    public Text? PrizeText;
    public Text? TableFeesAmountText;
    public Button? CreateChallengeButton;
    public Popup? LoadingPopup;
    public Popup? ErrorPopup;
    public Text? ErrorPopupMessage;
    public Sprite? DummyPicture;

    /// <summary>
    /// Created on the first Init that has a picture widget, reused for later opponents and disposed
    /// when the component closes.
    /// </summary>
    private PlayerPicture? picture;

    /// <summary>
    /// Raised after the new challenge's id, name, table size and hand count are in GameState, so
    /// handlers can read them there.
    /// </summary>
    public event Action? OnCreateChallengeSuccess;

    protected override void OnClose() => picture?.Dispose();

    public void Init(string playerID, string nickname, string displayName, string? pic_url)
    {
        if (DisplayNameObject is not null)
        {
            DisplayNameObject.Content = displayName;
        }
        if (ProfilePictureObject is not null)
        {
            picture ??= new PlayerPicture(ProfilePictureObject, DummyPicture);
            picture.Show(pic_url);
        }
        OpponentID = playerID;
        Nickname = nickname;
        DisplayName = displayName;
        if (pic_url is not null)
        {
            PicURL = pic_url;
        }
        // The table size is a constant and not a choice on this screen.
        TableSize = K.ChallengeTableSize;
        if (CreateChallengeButton is not null)
        {
            CreateChallengeButton.Interactable = true;
        }
        ErrorPopup?.Hide();
        LoadingPopup?.Hide();
        // Goes through the normal choice path, so the prize, fee and marks match the default of 20
        // hands from the start.
        TwentyHandsButtonClicked();
    }

    public void TwentyHandsButtonClicked() => Choose(20);

    public void FiftyHandsButtonClicked() => Choose(50);

    public void HundredHandsButtonClicked() => Choose(100);

    /// <summary>The create button: checks the choice and the balance, then asks the server to create the challenge.</summary>
    /// <remarks>The button stays non-interactive until the call fails, so a double click creates one challenge.</remarks>
    public void CreateChallengeButtonClicked()
    {
        // The non-interactive button doubles as the "request running" flag. A null button does not
        // match the pattern, so the method carries on without this protection.
        if (CreateChallengeButton is { Interactable: false })
        {
            return;
        }
        if (CreateChallengeButton is not null)
        {
            CreateChallengeButton.Interactable = false;
        }
        LoadingPopup?.Show();
        if (TableSize is not (2 or 6 or 9))
        {
            Log.Error(BadTableSizeLog + TableSize.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // PrizeOf returns null for a hand count without a prize, which makes it the validity test
        // for NumHands.
        if (K.PrizeOf(NumHands) is null)
        {
            Log.Error(BadNumHandsLog + NumHands.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Only a fee above the balance is refused; a balance exactly equal to the fee passes. The
        // refusal uses the same handler as a failed call, which hides the loading popup and
        // enables the button again.
        if (ChallengeEntryFee.FeeOf(NumHands) > GameState.Balance)
        {
            OnCreateChallengeError(LowBalanceMessage);
            return;
        }
        Log.Info("Opponnent ID = " + OpponentID);
        Log.Info("Opponent Nick = " + Nickname);
        Log.Info("Table size = " + TableSize.ToString(CultureInfo.InvariantCulture));
        Log.Info("Number of hands = " + NumHands.ToString(CultureInfo.InvariantCulture));
        // TableSize and NumHands are boxed as long, the type of their fields. The ordinal comparer
        // makes the keys case-sensitive.
        var request = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [F.Uid] = GameState.playerID,
            [F.OpponentUid] = OpponentID,
            [F.TableSize] = TableSize,
            [F.NumHands] = NumHands,
        };
        ChallengeService.CreateChallenge(request, OnCreateChallengeCompleted, OnCreateChallengeError);
    }

    public void OnCreateChallengeCompleted(TreeValue? response)
    {
        // The reply comes through a callback, so the component may no longer be open. In that case
        // nothing is stored and no event is raised.
        if (!IsOpen)
        {
            return;
        }
        Log.Info(CompletedLog);
        LoadingPopup?.Hide();
        var data = TreeFields.Map(response, F.Data);
        // The id is required, since the challenge is opened by it. A missing name is tolerated
        // below and becomes an empty string.
        if (TreeFields.Text(data, F.ChallengeId) is not { } id)
        {
            // A reply without the new id cannot be opened; say so rather than wait for ever.
            OnCreateChallengeError();
            return;
        }
        var name = TreeFields.Text(data, F.Name) ?? string.Empty;
        Log.Info("Created challengeID = " + id);
        Log.Info("Created challengeName = " + name);
        // Id and name go into two state holders, so a change to one needs the same change in the
        // other.
        ChallengeData.challengeID = id;
        ChallengeData.challengeName = name;
        GameState.challengeID = id;
        GameState.challengeName = name;
        // The size and hand count come from this screen's fields as they stand when the reply
        // arrives, not from the reply.
        GameState.challengeTSize = TableSize;
        GameState.challengeNumHands = NumHands;
        OnCreateChallengeSuccess?.Invoke();
        Log.Info(ParsedLog);
    }

    /// <summary>A failed call: the error popup with the text it has, the button usable again.</summary>
    public void OnCreateChallengeError()
    {
        // Leaves ErrorPopupMessage untouched; the overload with a message writes the text first
        // and then calls this one.
        if (!IsOpen)
        {
            return;
        }
        if (CreateChallengeButton is not null)
        {
            CreateChallengeButton.Interactable = true;
        }
        LoadingPopup?.Hide();
        ErrorPopup?.Show();
    }

    public void OnCreateChallengeError(string errorMessage)
    {
        // Written before the open check, so the text changes even if the popup is then not shown.
        if (ErrorPopupMessage is not null)
        {
            ErrorPopupMessage.Content = errorMessage;
        }
        OnCreateChallengeError();
    }

    /// <summary>The error popup's button: closes the popup and the creation screen.</summary>
    public void GoBackButtonClicked()
    {
        ErrorPopup?.Hide();
        BackButtonClicked();
    }

    public void BackButtonClicked()
    {
        // Hides only this screen's element; the stored opponent and hand count stay until the next
        // Init.
        Element.Active = false;
        // Whenever the screen is hidden the create button is usable again.
        if (CreateChallengeButton is not null)
        {
            CreateChallengeButton.Interactable = true;
        }
    }

    /// <summary>
    /// The one place that changes the hand count, which keeps the number sent and the amounts shown
    /// in step. With 50 the marks get alpha 0, 1 and 0.
    /// </summary>
    private void Choose(long hands)
    {
        NumHands = hands;
        if (PrizeText is not null)
        {
            // A hand count without a prize would display 0 here, but the create button rejects it.
            PrizeText.Content = (K.PrizeOf(hands) ?? 0).ToString(CultureInfo.InvariantCulture);
        }
        if (TableFeesAmountText is not null)
        {
            // Uses the same FeeOf as the balance check, so the fee displayed is the fee tested.
            TableFeesAmountText.Content = ChallengeEntryFee.FeeOf(hands).ToString(CultureInfo.InvariantCulture);
        }
        Mark(TwentyHandsButton, hands == 20);
        Mark(FiftyHandsButton, hands == 50);
        Mark(HundredHandsButton, hands == 100);
    }

    private static void Mark(Picture? button, bool chosen)
    {
        if (button is not null)
        {
            button.Tint = Color.White with { A = chosen ? 1f : 0f };
        }
    }
}
