/*
 * Holds the state of one hand row and keeps its score labels and card pictures in step with it.
 * The row's owner calls InitChallengeHand before the component starts, then the Display methods as
 * results arrive. Card codes are stored by AssignCards but only drawn by DisplayCards, so knowing
 * the cards and revealing them are separate steps. Press locks the button and passes the row to
 * the Clicked subscribers.
 */
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>One hand of a challenge in its details: both sides' scores and, once both have played it, its hole cards.</summary>
public sealed class HandButtonManager : Component, IChallengeHandRow, AppState.ITableSizeRow
{
    public const string NoHandIdLog = "Hand ID is null in the Challenge Hand Button Script";

    public Picture? Card1Image;
    public Picture? Card2Image;
    public Text? YouScore;
    public Text? OpponentScore;
    public Text? OpponentText;
    public Button? Button;
    /// <summary>
    /// ChallengeRows.Hand does not set this. While it is null, SetCard changes nothing and the card
    /// backs stay.
    /// </summary>
    public CardSprites? Cards;

    public string? challengeID;
    public string? challengeHandID;
    public long tableSize;
    public string? card1;
    public string? card2;
    public bool userCompleted;
    public bool opponentCompleted;
    public double userScore;
    public double opponentScore;
    public string? opponentID;

    /// <summary>Raised when the row is pressed.</summary>
    public event Action<HandButtonManager>? Clicked;

    /// <summary>
    /// Shares its field with DisplayUserDetails, but setting it here does not redraw the score
    /// label.
    /// </summary>
    public bool YouCompleted
    {
        get => userCompleted;
        set => userCompleted = value;
    }

    /// <summary>
    /// The interface members are read-only views of the public fields, since a field cannot
    /// implement an interface member. They can be reached only through the interface type.
    /// </summary>
    bool IChallengeHandRow.OpponentCompleted => opponentCompleted;

    double IChallengeHandRow.OpponentScore => opponentScore;

    long AppState.ITableSizeRow.TableSize => tableSize;

    /// <summary>
    /// Only reports the missing ID; the row goes on working. InitChallengeHand has to run earlier
    /// to avoid the log entry.
    /// </summary>
    protected override void OnStart()
    {
        if (challengeHandID is null)
        {
            Log.Error(NoHandIdLog);
        }
    }

    public void InitChallengeHand(string? challengeID, string handID, long tableSize)
    {
        this.challengeID = challengeID;
        challengeHandID = handID;
        this.tableSize = tableSize;
    }

    public void DisplayUserDetails(bool completed, double score)
    {
        userCompleted = completed;
        userScore = score;
        ScoreLook.Show(YouScore, completed, score);
    }

    public void DisplayOpponentDetails(bool completed, double score)
    {
        opponentCompleted = completed;
        opponentScore = score;
        ScoreLook.Show(OpponentScore, completed, score);
    }

    /// <summary>
    /// Stores the codes without drawing them. DisplayCards takes its own arguments and does not
    /// read these fields.
    /// </summary>
    public void AssignCards(string? card1, string? card2)
    {
        this.card1 = card1;
        this.card2 = card2;
    }

    /// <summary>Shows both hole cards; nothing unless both codes are set, and only pictures that exist are set.</summary>
    public void DisplayCards(string? card1, string? card2)
    {
        // With only one code known, neither picture changes, so a half-revealed hand cannot
        // appear.
        if (card1 is null || card2 is null)
        {
            return;
        }
        SetCard(Card1Image, card1);
        SetCard(Card2Image, card2);
    }

    /// <summary>The row's press; the button goes non-interactive first, so a second press does nothing.</summary>
    public void Press()
    {
        if (Button is { Interactable: false })
        {
            return;
        }
        if (Button is not null)
        {
            Button.Interactable = false;
        }
        // A row whose element has no scope skips the click sound but still raises the event.
        if (Element?.Scope is not null)
        {
            FindComponent<AudioManager>()?.PlayButtonClickAudio();
        }
        // Nothing in this class makes the button interactable again, so whoever handles the event
        // must do that before the row can be pressed once more.
        Clicked?.Invoke(this);
    }

    private void SetCard(Picture? image, string code)
    {
        // A code without a sprite leaves the picture as it was, both in image and in visibility.
        if (image is not null && Cards?.GetSprite(code) is { } sprite)
        {
            image.Sprite = sprite;
            image.Active = true;
        }
    }
}
