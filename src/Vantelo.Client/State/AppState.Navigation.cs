/*
 * Routes the player between the table, compare, review and lobby screens, using the mode and
 * origin recorded in GameState. The Load methods record the request and the table size before they
 * open a screen; the back handlers read that record to pick the lobby panel the player came from.
 * ReturnToLobby carries out such a return: it starts the lobby load, and WaitForLobby applies the
 * chosen panel once the load is done and a lobby has registered itself in lobbyManager.
 */
using System.Globalization;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;

namespace Vantelo.Client.State;

public sealed partial class AppState
{
    /// <summary>The table's leave confirmation and back-to-challenges button: back to the lobby, or to the mode's lobby panel.</summary>
    public void TableSceneBackButtonClicked()
    {
        switch (GameState.gameType)
        {
            case GameState.GameType.NLH:
                NLHTableSceneBackButtonClicked();
                break;
            case GameState.GameType.CHALLENGES:
                ChallengeTableSceneBackButtonClicked();
                break;
            case GameState.GameType.BECOME_PRO:
                BecomeProTableSceneBackButtonClicked();
                break;
            default:
                Log.Info(UnreachableLog);
                break;
        }
    }

    public void NLHTableSceneBackButtonClicked() => LoadLobbyScene();

    /// <summary>
    /// Any origin other than CHALLENGES leads to the panel of the last pro hands.
    /// </summary>
    public void ChallengeTableSceneBackButtonClicked() =>
        ReturnToLobby(GameState.challengeLoadedFrom == GameState.ChallengeLoadedFrom.CHALLENGES
            ? l => l.DisplayChallengeMenu()
            : l => l.DisplayLastBeomeProHands());

    public void BecomeProTableSceneBackButtonClicked() => ReturnToLobby(l => l.DisplayLastBeomeProHands());

    public void TableSceneReviewHandsButtonClicked() => ReturnToLobby(l => l.DisplayReviewHandsPopup());

    public void TableSceneCompareHandsButtonClicked() => ReturnToLobby(CompareHandsPanel());

    /// <summary>The table's low-balance popup: the lobby with its shop open.</summary>
    public void OpenShop() => ReturnToLobby(l => l.OpenShop());

    /// <summary>
    /// Goes back to where the compare was opened from, then clears compareType. The panel is
    /// already chosen when the type is cleared, so the reset cannot change where the player lands.
    /// With an unset type the click is only logged and the screen stays.
    /// </summary>
    public void OnCompareSceneBackButtonClicked()
    {
        switch (GameState.compareType)
        {
            case GameState.CompareType.FROM_CHALLENGE_DETAILS:
                ReturnToLobby(CompareHandsPanel());
                GameState.compareType = GameState.CompareType.UNSET;
                break;
            case GameState.CompareType.VANTELO_STATS_LAST_HANDS:
                ReturnToLobby(l => l.DisplayVanteloStatsLastHands());
                GameState.compareType = GameState.CompareType.UNSET;
                break;
            case GameState.CompareType.VANTELO_STATS_BEST_WINS:
                ReturnToLobby(l => l.DisplayVanteloStatsBestWins());
                GameState.compareType = GameState.CompareType.UNSET;
                break;
            case GameState.CompareType.VANTELO_STATS_WORST_HANDS:
                ReturnToLobby(l => l.DisplayVanteloStatsWorstHands());
                GameState.compareType = GameState.CompareType.UNSET;
                break;
            case GameState.CompareType.IN_BTW_CHALLENGE_PLAY:
                CompareSceneBackButtonClicked_In_Btw_Challenge_Play();
                break;
            default:
                Log.Info(CompareTypeNotSetLog);
                break;
        }
    }

    /// <summary>Back from a compare opened between two challenge hands: straight on to the next hand.</summary>
    public void CompareSceneBackButtonClicked_In_Btw_Challenge_Play()
    {
        // Goes on at once, without the delay of AfterChallengeHand, whose routine gave up when
        // compare was pressed.
        StartNewChallengeHand();
        GameState.compareType = GameState.CompareType.UNSET;
    }

    public void OnReviewSceneBackButtonClicked()
    {
        // Both pro-hand origins share one panel. An unlisted type gives null, and then no lobby
        // load is started.
        Action<ILobbyDisplay>? panel = GameState.reviewType switch
        {
            GameState.ReviewType.PRO_HAND_FROM_TABLE or GameState.ReviewType.PRO_HAND_FROM_LOBBY => l => l.DisplayReviewHandsPopup(),
            GameState.ReviewType.TOP_NLH_HAND => l => l.DisplayTopNLHHands(),
            GameState.ReviewType.VANTELO_STATS_LAST_HANDS => l => l.DisplayVanteloStatsLastHands(),
            GameState.ReviewType.VANTELO_STATS_BEST_WINS => l => l.DisplayVanteloStatsBestWins(),
            GameState.ReviewType.VANTELO_STATS_WORST_HANDS => l => l.DisplayVanteloStatsWorstHands(),
            _ => null,
        };
        if (panel is null)
        {
            Log.Info(ReviewTypeNotSetLog);
            return;
        }
        ReturnToLobby(panel, logMissingLobby: true);
        // Only the statistics types are cleared; the pro-hand and top-hand types stay set after
        // the return.
        if (GameState.reviewType is GameState.ReviewType.VANTELO_STATS_LAST_HANDS
            or GameState.ReviewType.VANTELO_STATS_BEST_WINS
            or GameState.ReviewType.VANTELO_STATS_WORST_HANDS)
        {
            GameState.reviewType = GameState.ReviewType.UNSET;
        }
    }

    /// <summary>Opens the compare screen for a hand; the table size comes from the statistics row or the challenge hand list.</summary>
    public void LoadCompareHandScene(GameState.CompareType compareType, string? compareHandID, string? opponentID, string? tableSize)
    {
        Log.Info(InsideCompareLog);
        GameState.compareType = compareType;
        GameState.compareHandID = compareHandID;
        GameState.compareOpponentID = opponentID;
        // Statistics hands bring their table size as text from the caller; other hands are looked
        // up in the challenge list, which is why OnChallengeTableCompareButtonClicked can pass
        // null for it.
        if (compareType is GameState.CompareType.VANTELO_STATS_LAST_HANDS
            or GameState.CompareType.VANTELO_STATS_BEST_WINS
            or GameState.CompareType.VANTELO_STATS_WORST_HANDS)
        {
            // Text that is null or not a whole number leaves the previous TableSize in place, and
            // the screen still opens.
            if (long.TryParse(tableSize, NumberStyles.Integer, CultureInfo.InvariantCulture, out var size))
            {
                GameState.TableSize = size;
            }
        }
        else if (compareHandID is not null && GameState.challengeHandsDict.TryGetValue(compareHandID, out var row) && TableSizeOf(row) is { } size)
        {
            GameState.TableSize = size;
        }
        else
        {
            // A missing row does not stop the compare: the screen opens with the previous
            // TableSize, whereas LoadReviewHandScene returns in the same case.
            Log.Info(ChallengeHandMissingLog + compareHandID);
        }
        LoadCompareScene();
    }

    /// <summary>Opens the review screen for a hand; a hand missing from the review list is logged and nothing opens.</summary>
    public void LoadReviewHandScene(GameState.ReviewType reviewType, string? reviewHandID, string? txn_id, string? tableSize)
    {
        Log.Info(InsideReviewLog);
        // Written before the lookup, so these fields describe the new request even when the hand
        // is missing and no screen opens.
        GameState.reviewType = reviewType;
        GameState.reviewHandID = reviewHandID;
        GameState.txn_id = txn_id;
        switch (reviewType)
        {
            case GameState.ReviewType.PRO_HAND_FROM_TABLE or GameState.ReviewType.PRO_HAND_FROM_LOBBY:
                // All three tests must pass before the size is used: an ID was given, the list has
                // it, and its row yields a size.
                if (reviewHandID is null || !GameState.reviewHandsDict.TryGetValue(reviewHandID, out var row) || TableSizeOf(row) is not { } size)
                {
                    Log.Info(ReviewHandMissingLog + reviewHandID);
                    return;
                }
                GameState.TableSize = size;
                break;
            case GameState.ReviewType.TOP_NLH_HAND:
                // Top hands are found in the same dictionary, but under their txn_id instead of
                // the hand ID.
                if (txn_id is null || !GameState.reviewHandsDict.TryGetValue(txn_id, out var txnRow) || TableSizeOf(txnRow) is not { } txnSize)
                {
                    Log.Info(ReviewTxnMissingLog + txn_id);
                    return;
                }
                GameState.TableSize = txnSize;
                break;
            case GameState.ReviewType.VANTELO_STATS_LAST_HANDS or GameState.ReviewType.VANTELO_STATS_BEST_WINS or GameState.ReviewType.VANTELO_STATS_WORST_HANDS:
                // "6" sets 6; null or other text keeps the previous size and still goes on to the
                // review screen.
                if (int.TryParse(tableSize, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
                {
                    GameState.TableSize = parsed;
                }
                break;
            default:
                Log.Info(ReviewTypeUnsetLog);
                return;
        }
        LoadReviewScene();
    }

    /// <summary>Rows of the challenge and review lists tell their table size through this interface.</summary>
    public interface ITableSizeRow
    {
        long TableSize { get; }
    }

    /// <summary>
    /// Accepts a row object or a bare number, widening an int to long; anything else gives null,
    /// which callers treat like a missing hand.
    /// </summary>
    private static long? TableSizeOf(object row) => row switch
    {
        ITableSizeRow r => r.TableSize,
        long l => l,
        int i => i,
        _ => null,
    };

    /// <summary>
    /// The origin is read when the panel is picked, not when it is shown, so a later change of
    /// challengeLoadedFrom has no effect on a return under way.
    /// </summary>
    private static Action<ILobbyDisplay> CompareHandsPanel() =>
        GameState.challengeLoadedFrom == GameState.ChallengeLoadedFrom.CHALLENGES
            ? l => l.DisplayCompareHandsPopupChallengeMenu()
            : l => l.DisplayCompareHandsPopupBecomePro();

    /// <summary>Loads the lobby and, once it is open, has it show one panel.</summary>
    private void ReturnToLobby(Action<ILobbyDisplay> panel, bool logMissingLobby = false)
    {
        var load = LoadScene(LoadingLobbyLog, LobbyScreen);
        // Without a load there is nothing to wait for, so the panel request is dropped.
        if (load is null)
        {
            return;
        }
        StartRoutine(WaitForLobby(load, panel, logMissingLobby), nameof(ReturnToLobby));
    }

    /// <summary>
    /// Static, so all it needs comes in as arguments, apart from the shared lobbyManager.
    /// </summary>
    private static IEnumerable<Wait> WaitForLobby(ScreenLoad load, Action<ILobbyDisplay> panel, bool logMissingLobby)
    {
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
        }
        // Looked up only after the load is done, because the lobby registers itself; a reference
        // taken earlier could be null or belong to a previous lobby. If none is registered, the
        // lobby stays without the panel, and this is logged only on request.
        if (lobbyManager is { } lobby)
        {
            panel(lobby);
        }
        else if (logMissingLobby)
        {
            Log.Info(LobbyMissingLog);
        }
    }
}
