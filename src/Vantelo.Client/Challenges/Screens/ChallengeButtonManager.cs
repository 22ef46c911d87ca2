/*
 * Holds the data of one challenge row and sets its look from the challenge's status. Init stores
 * the values, fills the texts and picks the action image and label; a press then plays the click
 * sound and raises Clicked with the row itself, so a listener can read the id, size and hand count
 * from it. The widget fields may be null, in which case their part of the display is skipped.
 */
using Vantelo.Client.TableView;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Challenges;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>One challenge in a challenge list: its name, its status and the play or compare look.</summary>
public sealed class ChallengeButtonManager : Component
{
    public const string UnknownStatusLog = "This should never print";

    public Text? ChallengeNameObject;
    public Text? StatusObject;
    public Picture? ActionImage;
    public Text? ActionText;
    public Sprite? PlayButtonImage;
    public Sprite? CompareButtonImage;

    public string ChallengeID { get; set; } = string.Empty;

    public string ChallengeName { get; set; } = string.Empty;

    public long TSize { get; set; }

    public long NumHands { get; set; }

    public string Status { get; set; } = string.Empty;

    /// <summary>Raised when the row is pressed.</summary>
    public event Action<ChallengeButtonManager>? Clicked;

    public string GetChallengeID() => ChallengeID;

    public string GetChallengeName() => ChallengeName;

    public long GetChallengeTSize() => TSize;

    public long GetChallengeNumHands() => NumHands;

    public string GetStatus() => Status;

    public void Init(string challengeID, string challengeName, string status, long t_size, long num_hands)
    {
        ChallengeID = challengeID;
        ChallengeName = challengeName;
        Status = status;
        TSize = t_size;
        NumHands = num_hands;
        if (ChallengeNameObject is not null)
        {
            ChallengeNameObject.Content = challengeName;
        }
        if (StatusObject is not null)
        {
            StatusObject.Content = status;
        }
        // A pending challenge gets the play sprite and "PLAY", a completed one the compare sprite
        // and "RESULTS".
        switch (status)
        {
            case ChallengeKeys.Pending:
                SetAction(PlayButtonImage, "PLAY");
                break;
            case ChallengeKeys.StatusCompleted:
                SetAction(CompareButtonImage, "RESULTS");
                break;
            // Any other status is logged and leaves the action image and label as they were,
            // although the name and status texts have already been written.
            default:
                Log.Error(UnknownStatusLog);
                break;
        }
    }

    /// <summary>The row's press, with the lobby's click (its players are muted while sound is off).</summary>
    public void Press()
    {
        // The audio lookup is tried only when the element has a scope. A row without one still
        // raises Clicked, just without the sound.
        if (Element?.Scope is not null)
        {
            FindComponent<AudioManager>()?.PlayButtonClickAudio();
        }
        Clicked?.Invoke(this);
    }

    private void SetAction(Sprite? sprite, string label)
    {
        // The sprite is assigned even when it is null, and the label is set independently of it.
        if (ActionImage is not null)
        {
            ActionImage.Sprite = sprite;
        }
        if (ActionText is not null)
        {
            ActionText.Content = label;
        }
    }
}
