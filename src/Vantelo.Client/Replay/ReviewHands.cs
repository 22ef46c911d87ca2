using Vantelo.Client.Challenges;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Stats;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

/// <summary>The lobby's hand list: the user's recorded pro hands, or his ten best regular hands; a row opens its review.</summary>
/// <remarks>Rows keep the order the map gives; the list is refilled every time it is shown.</remarks>
public sealed class ReviewHands : Component, ILobbyPanel
{
    public const string TopHandsLog = "Start fetching and displaying top NLH hands";
    public const string NoTxnIdLog = "A top hand without txn_id is left out of the list: ";
    public const string NoProHandsServiceLog = "No pro-hand list in this build";

    public const long DefaultStakes = 1000;
    public const long DefaultTableSize = 6;

    /// <summary>The Become-Pro service's list of the user's practice hands (id → index entry).</summary>
    public static readonly Action<Action<TreeValue?>> PracticeHands = static done => BecomeProService.FetchProHandsList(done);

    /// <summary>Fetches the user's pro hands (a map id → entry, or none); none: the list shows no hands.</summary>
    public static Action<Action<TreeValue?>>? FetchProHandsList { get; set; } = PracticeHands;

    public required ScrollList List { get; init; }

    public required Element LoadingObject { get; init; }

    public required Element NoHandsText { get; init; }

    /// <summary>Makes one row under the list's content.</summary>
    public required Func<ProHandButtonManager> NewRow { get; init; }

    /// <summary>Hides the panel's layer when no other panel is open (the lobby connects it).</summary>
    public event Action? CheckAndCloseUIPopup;

    /// <summary>Starts another practice hand at the current table size (Become-Pro connects it).</summary>
    public event Action? PlayMoreHands;

    /// <summary>The list shows the top regular hands (rather than pro hands).</summary>
    public bool ShowsTopHands { get; private set; }

    public IReadOnlyList<ProHandButtonManager> Rows => rows;

    private readonly List<ProHandButtonManager> rows = [];

    /// <summary>Counts the fills asked for: an answer to an earlier one (pro hands, then top hands at once) is dropped.</summary>
    private int fill;

    private long filledAtFrame = -1;

    /// <summary>Lists the user's recorded pro hands.</summary>
    public void DisplayReviewHands()
    {
        ShowsTopHands = false;
        var mine = StartFilling();
        if (FetchProHandsList is not { } fetch)
        {
            Log.Info(NoProHandsServiceLog);
            Fill(mine, null, topHands: false);
            return;
        }
        fetch(hands => Fill(mine, hands?.Children.ToDictionary(c => c.Key, c => c.Value, StringComparer.Ordinal), topHands: false));
    }

    /// <summary>Lists the user's ten best regular hands.</summary>
    public void DisplayTopNLHHands()
    {
        Log.Info(TopHandsLog);
        ShowsTopHands = true;
        var mine = StartFilling();
        // A user without any stored hand hears it through the error callback; a failed read leaves the list loading.
        StatsService.GetTopNLHHands(hands => Fill(mine, hands, topHands: true), _ => Fill(mine, null, topHands: true));
    }

    /// <summary>Shown by the lobby (the Become-Pro panel's review button): the pro hands, unless a list was just asked for.</summary>
    public void Displayed()
    {
        if (filledAtFrame != Time.Frame)
        {
            DisplayReviewHands();
        }
    }

    public bool HandleBack()
    {
        if (!Element.ActiveInHierarchy)
        {
            return false;
        }
        BackButtonClicked();
        return true;
    }

    public void OnProHandButtonClicked(ProHandButtonManager row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (!Clickable(row))
        {
            return;
        }
        AppState.appState?.LoadReviewHandScene(GameState.reviewType, row.reviewHandID, null, null);
    }

    public void OnTopNLHHandButtonClicked(ProHandButtonManager row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (!Clickable(row))
        {
            return;
        }
        AppState.appState?.LoadReviewHandScene(GameState.ReviewType.TOP_NLH_HAND, null, row.txn_id, null);
    }

    public void BackButtonClicked()
    {
        if (ShowsTopHands || GameState.reviewType is GameState.ReviewType.PRO_HAND_FROM_LOBBY or GameState.ReviewType.TOP_NLH_HAND)
        {
            Element.Active = false;
            CheckAndCloseUIPopup?.Invoke();
        }
        else if (GameState.reviewType == GameState.ReviewType.PRO_HAND_FROM_TABLE)
        {
            PlayMoreHands?.Invoke();
        }
    }

    private int StartFilling()
    {
        LoadingObject.Active = true;
        NoHandsText.Active = false;
        RemoveRows();
        filledAtFrame = Element.Scope is null ? -1 : Time.Frame;
        return ++fill;
    }

    private void Fill(int which, Dictionary<string, TreeValue>? hands, bool topHands)
    {
        if (which != fill)
        {
            return;
        }
        LoadingObject.Active = false;
        if (hands is null || hands.Count == 0)
        {
            NoHandsText.Active = true;
            return;
        }
        GameState.reviewHandsDict = [];
        RemoveRows();
        foreach (var (key, record) in hands)
        {
            var txn = TextOf(record, HandIndexEntry.TxnIdKey);
            if (topHands && txn is null)
            {
                // Rows of top hands are looked up by txn_id when the review opens; one without it could never open.
                Log.Error(NoTxnIdLog + key);
                continue;
            }
            var row = NewRow();
            row.Init(
                topHands ? null : key,
                Whole(record, HandIndexEntry.StakesKey) ?? DefaultStakes,
                Whole(record, HandIndexEntry.TableSizeKey) ?? DefaultTableSize,
                Number(record, HandIndexEntry.ScoreKey) ?? 0,
                Whole(record, HandIndexEntry.TimestampKey) ?? 0,
                topHands ? txn : null);
            var hole = record.Child(HandIndexEntry.HoleKey);
            row.DisplayCards(TextOf(hole, "c1"), TextOf(hole, "c2"));
            if (row.Button is { } button)
            {
                button.Clicked += topHands ? () => OnTopNLHHandButtonClicked(row) : () => OnProHandButtonClicked(row);
            }
            rows.Add(row);
            GameState.reviewHandsDict[topHands ? txn! : key] = row;
        }
        List.Relayout();
    }

    /// <summary>The first click makes the row non-interactive, so the review is asked for once.</summary>
    private static bool Clickable(ProHandButtonManager row)
    {
        if (row.Button is { } button)
        {
            if (!button.Interactable)
            {
                return false;
            }
            button.Interactable = false;
        }
        row.ButtonClickAudio?.PlayButtonClickAudio();
        return true;
    }

    private void RemoveRows()
    {
        rows.Clear();
        List.Clear();
    }

    private static string? TextOf(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } t ? t.Text : null;

    private static long? Whole(TreeValue record, string key) => WholeNumber.Of(record.Child(key)) ?? (record.Child(key) is { Kind: TreeKind.Double } d ? (long)d.Double : null);

    private static double? Number(TreeValue record, string key) => record.Child(key) is { IsNumber: true } n ? (n.Kind == TreeKind.Long ? n.Long : n.Double) : null;
}
