/*
 * Drives the review screen from opening to export. OnOpen dresses the table and wires the export
 * button, then OnStart picks one of two fetches by review type; its callback stores the record,
 * passes it to the player, hides the loading element and decides whether export is offered.
 * GameState.reviewType is read again at each stage, so it must be set before the screen opens and
 * stay the same until an export has been requested.
 */
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

/// <summary>The review screen: fetches the stored hand the router chose and hands it to the table's player.</summary>
/// <remarks>Which hand and how it looks come from `GameState.reviewType`: pro hands on the blue practice table, regular hands on the green one.</remarks>
public sealed class ReviewSceneManager : Component
{
    public const string TopHandLog = "This review is a top NLH hand review.";
    public const string StatsHandLog = "This is Vantelo Stats NLH Hand Review";
    public const string ExportingText = "Exporting…";

    public required VideoPlayer Player { get; init; }

    public required Element TableArea { get; init; }

    public required Element LoadingObject { get; init; }

    public required Element CongratsHolder { get; init; }

    /// <summary>
    /// Optional, like the status text: without it the replay still works and only exporting is
    /// unavailable.
    /// </summary>
    public Button? ExportButton { get; init; }

    public Text? ExportStatus { get; init; }

    public DisplayManager? displayManager { get; private set; }

    /// <summary>The record on the table, once it has arrived.</summary>
    public TreeValue? Hand { get; private set; }

    protected override void OnOpen()
    {
        TableArea.Active = true;
        LoadingObject.Active = true;
        displayManager = TableArea.GetComponentInChildren<DisplayManager>();
        var type = GameState.reviewType;
        var proHand = type is GameState.ReviewType.PRO_HAND_FROM_TABLE or GameState.ReviewType.PRO_HAND_FROM_LOBBY;
        if (TableArea.GetComponentInChildren<TableLook>() is { } look)
        {
            look.Dress(proHand ? look.PracticeModeLogo : look.VanteloGameLogo, blueTable: proHand);
        }
        CongratsHolder.Active = IsStats(type);
        // Set on opening, before OnStart requests the record, so the parser knows the kind of hand
        // before any message is played.
        if (TableArea.GetComponent<GamelogParser>() is { } parser)
        {
            parser.RegularHand = !proHand;
        }
        if (ExportButton is not null)
        {
            // Hidden until a record has arrived; OfferExport decides then whether to show it.
            ExportButton.Active = false;
            ExportButton.Clicked += ExportButtonClicked;
        }
        if (ExportStatus is not null)
        {
            ExportStatus.Content = string.Empty;
        }
    }

    /// <summary>Fetches once every component of the screen is open, so the player is ready for what arrives.</summary>
    protected override void OnStart()
    {
        var type = GameState.reviewType;
        var proHand = type is GameState.ReviewType.PRO_HAND_FROM_TABLE or GameState.ReviewType.PRO_HAND_FROM_LOBBY;
        // UNSET takes the review-hand fetch below, together with the two pro hand types.
        if (!proHand && type != GameState.ReviewType.UNSET)
        {
            Log.Info(type == GameState.ReviewType.TOP_NLH_HAND ? TopHandLog : StatsHandLog);
            Gamelog.FetchNLHHandGameLog(hand =>
            {
                Hand = hand;
                // Must come before OfferExport, because this call is what makes the player ready.
                // A record without a seat or hole cards leaves it not ready, so the loading
                // element goes away but export stays hidden.
                Player.OnNLHHandGamelogFetched(hand);
                LoadingObject.Active = false;
                OfferExport();
            });
            return;
        }
        Gamelog.FetchReviewHandGameLog(hand =>
        {
            Hand = hand;
            Player.OnChalProGamelogFetched(hand);
            LoadingObject.Active = false;
            OfferExport();
        });
    }

    protected override void OnClose()
    {
        if (ExportButton is not null)
        {
            // Pairs with the subscription in OnOpen; left in place, it would add up with the next
            // one if the screen opened again.
            ExportButton.Clicked -= ExportButtonClicked;
        }
    }

    public void BackButtonClicked() => AppState.appState?.OnReviewSceneBackButtonClicked();

    /// <summary>Hands the record on the table to the hand-history writer; one export at a time.</summary>
    public void ExportButtonClicked()
    {
        // Needs an exporter, a record, a player ID and an enabled button. The button's
        // Interactable flag doubles as the lock, so a second call during an export returns here.
        if (HandExportPort.Exporter is not { } exporter || Hand is not { } hand || GameState.playerID is not { } uid || ExportButton is not { Interactable: true } button)
        {
            return;
        }
        // Locked before the exporter is called: if a callback ran at once, locking afterwards
        // would leave the button disabled for good.
        button.Interactable = false;
        Show(ExportingText);
        var proHand = GameState.reviewType is GameState.ReviewType.PRO_HAND_FROM_TABLE or GameState.ReviewType.PRO_HAND_FROM_LOBBY;
        // Only one of the two IDs is filled: a pro hand carries reviewHandID and a null txn_id,
        // any other hand the reverse.
        var request = new HandToExport(hand, uid, proHand ? null : GameState.txn_id, proHand ? GameState.reviewHandID : null, GameState.TableSize);
        exporter.ExportHand(request, text =>
        {
            button.Interactable = true;
            Show(text);
        }, message =>
        {
            button.Interactable = true;
            Show(message);
        });
    }

    private void OfferExport()
    {
        if (ExportButton is not null)
        {
            ExportButton.Active = HandExportPort.Exporter is not null && Player.IsReady;
        }
    }

    private void Show(string text)
    {
        if (ExportStatus is not null)
        {
            ExportStatus.Content = text;
        }
    }

    private static bool IsStats(GameState.ReviewType type) =>
        type is GameState.ReviewType.VANTELO_STATS_LAST_HANDS or GameState.ReviewType.VANTELO_STATS_BEST_WINS or GameState.ReviewType.VANTELO_STATS_WORST_HANDS;
}
