/*
 * Plays hands live with a mix of moves, then replays each stored one and requires the same final
 * picture. One TableProbe watches the live table and a new one watches each replay; both record
 * what is shown, keyed by hand. Stored reads the user's hand index from the server, and Replay
 * turns one entry into the picture its replay ended on. The test joins the two by hand id and
 * insists on a minimum number of comparisons.
 */
using Vantelo.Client.Replay;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Players;

namespace Vantelo.EndToEnd.Replay;

/// <summary>Hands dealt by the real game server and played live through the table screen, then replayed from what the server stored.</summary>
/// <remarks>The replay draws through the same presenter as the live table; what it ends on must be what the live table showed.</remarks>
public sealed class ReplayMatchesLiveTests : IDisposable
{
    private EndToEndRig rig = null!;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// The seed feeds both the rig and the random choice of moves, so a failing case can be run
    /// again with the same input.
    /// </summary>
    [Theory]
    [InlineData(3UL)]
    [InlineData(17UL)]
    [InlineData(29UL)]
    public void Every_stored_hand_replays_to_the_board_stacks_and_winners_the_live_table_showed(ulong seed)
    {
        rig = new EndToEndRig(seed);
        ClientStart.RegisterScreens(rig.Host.Loop);
        using var ledger = new HandLedger(rig.Db.Server, AppState.NlhBranch(6), EndToEndRig.Uid);
        var live = new TableProbe();
        var random = new Random((int)seed);

        rig.App.LoadNLHTable(6);
        rig.Until(() =>
        {
            if (rig.Table is { } table)
            {
                // Called on each pass, before any tap, so that the probe sees the table in every
                // state the wait goes through.
                live.Watch(table.displayManager, PlayerData.handId);
                if (table.playerActions is { AreActionButtonsShown: true } actions)
                {
                    // A random mix of plays, so hands end by folds, at showdowns and all in.
                    var choice = random.Next(10);
                    // Of the ten values, 0 and 1 fold, 2 to 8 check or call, and 9 raises if that
                    // button is active, else it checks or calls as well.
                    rig.Host.Tap(choice < 2 ? actions.FoldButtonObject : choice == 9 && actions.RaiseBetButtonObject.Active ? actions.RaiseBetButtonObject : actions.CheckCallButtonObject);
                    // Only a raise that opened the slider needs these taps: max sets the amount
                    // and the second raise tap confirms it.
                    if (choice == 9 && table.playerActions.sliderHandler?.IsSliderActive() == true)
                    {
                        rig.Host.Tap(actions.MaxButtonObject);
                        rig.Host.Tap(actions.RaiseBetButtonObject);
                    }
                }
            }
            // Counts both because the index can lag behind or hold fewer entries: a hand id that
            // comes up twice has one key.
            return ledger.Finished.Count() >= 4 && Stored().Count >= 3;
        }, 900, "four hands played and stored");
        rig.Seconds(8);
        var table = rig.Table!;
        table.BackButtonClicked();
        table.LeaveTableYesButtonClicked();
        rig.Seconds(1);

        var stored = Stored();
        var compared = 0;
        foreach (var (handId, entry) in stored)
        {
            // Hands the live probe has no final picture for are skipped, not failed, as there is
            // nothing to compare them with.
            if (!live.Hands.TryGetValue(handId, out var shown))
            {
                continue;
            }
            var replayed = Replay(entry.TxnId);
            // Replay returns null if its probe recorded nothing for the hand, which then fails
            // here with both pictures in the message.
            Assert.True(shown == replayed, $"hand {handId}: live {shown}, replayed {replayed}");
            compared++;
        }
        // Without this lower bound, the test would pass even if every stored hand had been
        // skipped.
        Assert.True(compared >= 2, $"only {compared} of {stored.Count} stored hands were seen to the end live");
    }

    /// <summary>
    /// A missing node gives an empty dictionary, and entries that FromTree cannot read are dropped:
    /// three children with one unreadable give a count of 2.
    /// </summary>
    private Dictionary<string, HandIndexEntry> Stored() =>
        (rig.Db.Server.Get(PlayerPaths.Hands(EndToEndRig.Uid))?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, Vantelo.Protocol.Tree.TreeValue>.Empty)
            .Select(c => (c.Key, Entry: HandIndexEntry.FromTree(c.Value)))
            .Where(c => c.Entry is not null)
            .ToDictionary(c => c.Key, c => c.Entry!, StringComparer.Ordinal);

    private TableProbe.Shown? Replay(string txn)
    {
        // Replays follow one another, so the previous review may still be up and ready.
        // Remembering it lets the wait insist on a new screen.
        var before = rig.Host.CurrentScreen;
        rig.App.LoadReviewHandScene(GameState.ReviewType.VANTELO_STATS_LAST_HANDS, null, txn, "6");
        rig.Until(() => !ReferenceEquals(rig.Host.CurrentScreen, before) && rig.Host.CurrentScreen?.Root.GetComponent<ReviewSceneManager>() is { Player.IsReady: true }, 5, "the review of " + txn);
        var review = rig.Host.CurrentScreen!.Root.GetComponent<ReviewSceneManager>()!;
        var probe = new TableProbe();
        var ended = false;
        // Any end is accepted, failed or not; the caller judges the result by comparing the
        // pictures.
        review.Player.RunEnded += _ => ended = true;
        rig.Frame();
        rig.Host.Type("4");
        rig.Host.Type(" ");
        try
        {
            rig.Until(() =>
            {
                // Watches before it reports the end, so the last state is recorded too. The probe
                // is keyed by txn here, as is the lookup at the end.
                probe.Watch(review.Player.gamelogParser!.displayManager, txn);
                return ended;
            }, 300, "the replay of " + txn + " to end");
        }
        catch (TimeoutException e)
        {
            // Adds the last 60 log texts, which show where the replay stopped, and keeps the first
            // exception inside.
            throw new TimeoutException(e.Message + "\n" + string.Join("\n", rig.Host.Logs.Texts.TakeLast(60)), e);
        }
        return probe.Hands.GetValueOrDefault(txn);
    }
}
