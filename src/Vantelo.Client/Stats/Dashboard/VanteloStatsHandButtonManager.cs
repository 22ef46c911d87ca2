/*
 * Runs one row of a hand list, from its values to the scene its tap opens. The caller sets Cards,
 * then calls Init, DisplayCards and GetOpponentDetails. The last starts two chained lookups, first
 * the result to compare with and then that player's display name; success ends in
 * OnOpponentDisplayNameFetched, while a missing result or an error ends in SetNoOpponent. The
 * opponent fields left behind by this chain decide whether a tap opens compare or review.
 */
using System.Globalization;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Stats.Dashboard;

/// <summary>One listed hand of the dashboard: its values, the best other result of the same position, and the tap that opens compare or review.</summary>
public sealed class VanteloStatsHandButtonManager : Component
{
    public const string NoTimeText = "-";
    public const string NotAvailableText = "N/A";
    public const string LoadingText = "Loading...";
    public const string TimeFormat = "MM/dd/yyyy HH:mm";
    public const int NameLength = 10;

    public const string NoLobbyLog = "LobbyManager static ref is null";
    public const string CompareLog = "Opponnent exists. Take the user to the compare scene";
    public const string ReviewLog = "No opponent exists for this hand. Taking the user to the review scene.";

    public static readonly Color Loss = new(1f, 0f, 0f);
    public static readonly Color Gain = new(0f, 1f, 0f);

    public Text? Timestamp;
    public Text? TableSize;
    public Text? Stakes;
    public Text? YourScore;
    public Text? OpponentName;
    public Text? OpponentScore;
    public Picture? Card1;
    public Picture? Card2;
    public Button? RowButton;
    public CardSprites? Cards;

    public GameState.VanteloStatsList vanteloStatsList;
    public string? handSeatID;
    public long tableSize;
    public string? txnId;
    public double userScore;
    /// <summary>
    /// Null here or in opponentTxnId makes NoOpponent true, which sends the tap to review.
    /// </summary>
    public string? opponentFuid;
    public double opponentScore;
    public string? opponentTxnId;

    /// <summary>Shows the row's own values: its time ("-" without one), table size, stakes and the user's score in red or green.</summary>
    public void Init(long timestamp, long t_size, long stakes, double score, string? txn, GameState.VanteloStatsList list)
    {
        // These values are kept as well as shown, because the tap handler passes them on to the
        // next scene.
        txnId = txn;
        userScore = score;
        vanteloStatsList = list;
        tableSize = t_size;
        // The list code passes 0 when a hand has no timestamp, so 0 shows "-" rather than the Unix
        // epoch.
        SetText(Timestamp, timestamp == 0 ? NoTimeText : TimeText(timestamp));
        SetText(TableSize, t_size.ToString(CultureInfo.InvariantCulture));
        SetText(Stakes, stakes.ToString(CultureInfo.InvariantCulture));
        SetScore(YourScore, score);
    }

    /// <summary>The instant in the device's local time, as the row shows it.</summary>
    public static string TimeText(long timestamp) =>
        DateTimeOffset.FromUnixTimeMilliseconds(timestamp).ToLocalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows both cards or neither: if one code is missing, both pictures stay as they were built,
    /// showing card backs. A missing lobby manager is logged and has the same result.
    /// </summary>
    public void DisplayCards(string? card1, string? card2)
    {
        if (card1 is null || card2 is null)
        {
            return;
        }
        if (LobbyManager.lobbyManager is null)
        {
            Log.Error(NoLobbyLog);
            return;
        }
        SetCard(Card1, card1);
        SetCard(Card2, card2);
    }

    /// <summary>Asks for the best other result of the position; without a position the row has no opponent and opens review.</summary>
    public void GetOpponentDetails(string? handSeat)
    {
        handSeatID = handSeat;
        if (handSeat is null)
        {
            SetNoOpponent();
            return;
        }
        // The tap is blocked while the lookups run, since its target is not known yet. The endings
        // for a live row, SetNoOpponent and OnOpponentDisplayNameFetched, unblock it again.
        SetInteractable(false);
        SetText(OpponentScore, LoadingText);
        VanteloStatsService.GetBestOrSecondBestPlayer(handSeat, OnOpponentDetailsFetched, OnOpponentDetailsError);
    }

    public void OnOpponentDetailsFetched(TreeValue? best)
    {
        if (!IsLive)
        {
            return;
        }
        // A result without a uid counts as no result, because the name lookup and the compare
        // scene both need the uid.
        if (best is null || VanteloStatsService.Text(best, VanteloStatsService.FuidKey) is not { } fuid)
        {
            SetNoOpponent();
            return;
        }
        // All three fields are stored before the name is requested, since the name callback reads
        // opponentScore. If the hand key is missing, the row still shows name and score, but its
        // tap opens review.
        opponentFuid = fuid;
        opponentTxnId = VanteloStatsService.Text(best, VanteloStatsService.TxnIdKey);
        opponentScore = VanteloStatsService.Number(best, VanteloStatsService.ScoreKey) ?? 0;
        VanteloStatsService.GetOpponentDisplayName(fuid, OnOpponentDisplayNameFetched, OnOpponentDisplayNameError);
    }

    public void OnOpponentDetailsError()
    {
        if (IsLive)
        {
            SetNoOpponent();
        }
    }

    public void OnOpponentDisplayNameFetched(string name)
    {
        if (!IsLive)
        {
            return;
        }
        SetInteractable(true);
        SetText(OpponentName, Cut(name) + ":");
        SetScore(OpponentScore, opponentScore);
    }

    /// <summary>
    /// A failed name lookup also drops the result already fetched, so the row shows "N/A" and its
    /// tap opens review.
    /// </summary>
    public void OnOpponentDisplayNameError()
    {
        if (IsLive)
        {
            SetNoOpponent();
        }
    }

    /// <summary>No other result to compare with: "N/A", and the row opens review.</summary>
    public void SetNoOpponent()
    {
        opponentFuid = null;
        opponentTxnId = null;
        opponentScore = 0;
        SetText(OpponentName, string.Empty);
        SetText(OpponentScore, NotAvailableText);
        // The score text may carry the red or green of a score, so "N/A" gets the neutral colour
        // back.
        if (OpponentScore is not null)
        {
            OpponentScore.Tint = LobbyKit.Cream;
        }
        SetInteractable(true);
    }

    /// <summary>True when the opponent's uid or hand key is missing.</summary>
    public bool NoOpponent() => opponentFuid is null || opponentTxnId is null;

    public void OnVanteloStatsHandButtonClicked()
    {
        if (GameState.isSoundEnabled)
        {
            LobbyManager.lobbyManager?.audioManager?.PlayButtonClickAudio();
        }
        var size = tableSize.ToString(CultureInfo.InvariantCulture);
        if (!NoOpponent())
        {
            Log.Info(CompareLog);
            // The list the row belongs to picks the compare type; a value other than best wins or
            // worst hands falls to last hands.
            GameState.compareType = vanteloStatsList switch
            {
                GameState.VanteloStatsList.BEST_WINS => GameState.CompareType.VANTELO_STATS_BEST_WINS,
                GameState.VanteloStatsList.WORST_HANDS => GameState.CompareType.VANTELO_STATS_WORST_HANDS,
                _ => GameState.CompareType.VANTELO_STATS_LAST_HANDS,
            };
            // The shared GameState fields are filled before the scene is loaded. The first
            // transaction id is the user's own hand, the second the opponent's.
            GameState.challengeHandUserScore = userScore;
            GameState.challengeHandOpponentScore = opponentScore;
            GameState.challengeHandOpponentCompleted = true;
            GameState.vanteloStatsTxnId1 = txnId;
            GameState.vanteloStatsTxnId2 = opponentTxnId;
            AppState.appState?.LoadCompareHandScene(GameState.compareType, null, opponentFuid, size);
            return;
        }
        Log.Info(ReviewLog);
        // Without an opponent the same list mapping picks the review type, and only the user's own
        // hand id goes to the scene.
        GameState.reviewType = vanteloStatsList switch
        {
            GameState.VanteloStatsList.BEST_WINS => GameState.ReviewType.VANTELO_STATS_BEST_WINS,
            GameState.VanteloStatsList.WORST_HANDS => GameState.ReviewType.VANTELO_STATS_WORST_HANDS,
            _ => GameState.ReviewType.VANTELO_STATS_LAST_HANDS,
        };
        AppState.appState?.LoadReviewHandScene(GameState.reviewType, null, txnId, size);
    }

    /// <summary>Whether the row is still on screen: answers for a row destroyed by a reload are dropped.</summary>
    private bool IsLive => IsOpen && Element is { IsDestroyed: false };

    /// <summary>
    /// Keeps the first 10 characters: "Christopher" (11) becomes "Christophe", and a name of
    /// exactly 10 stays whole.
    /// </summary>
    private static string Cut(string text) => text.Length <= NameLength ? text : text[..NameLength];

    private void SetCard(Picture? picture, string code)
    {
        // A code without a sprite leaves the picture unchanged instead of blanking it.
        if (picture is not null && Cards?.GetSprite(code) is { } sprite)
        {
            picture.Sprite = sprite;
            picture.Tint = Color.White;
        }
    }

    private void SetInteractable(bool interactable)
    {
        if (RowButton is not null)
        {
            RowButton.Interactable = interactable;
        }
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }

    private static void SetScore(Text? text, double score)
    {
        if (text is null)
        {
            return;
        }
        text.Content = ScoreText.Of(score);
        // A score of 0 is not below zero, so it takes the gain colour.
        text.Tint = score < 0 ? Loss : Gain;
    }
}
