/*
 * Plays real hands through the table screen and checks that the client's balance, the stored
 * balance and the HandLedger's record of bets and wins agree. Start builds the rig and the ledger
 * and has to run before anything else touches either. The waiting loops then advance the game:
 * their condition is evaluated again and again, and in the long test it calls Act, which picks the
 * user's move from the number of distinct hands seen so far. When the client logs the end of a
 * hand, the balance is compared with ExpectedBalance; leaderboard, hand index and scores are
 * compared once play has stopped.
 */
using Vantelo.Protocol.Players;
using System.Globalization;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;

namespace Vantelo.EndToEnd;

/// <summary>A person sits down at a 6-seat table and plays full hands against the server's bots through the real table screen.</summary>
public sealed class LiveTableStoryTests : IDisposable
{
    private const string Branch = "Tables6P";
    private EndToEndRig rig = null!;
    private HandLedger ledger = null!;

    /// <summary>
    /// Fills both fields that are null until now, so a test calls it first. The ledger comes second
    /// because it is built on the rig's database, and the branch has to match the table size that
    /// is loaded later.
    /// </summary>
    private void Start(ulong seed, string branch = Branch)
    {
        rig = new EndToEndRig(seed);
        ledger = new HandLedger(rig.Db.Server, branch, EndToEndRig.Uid);
    }

    public void Dispose()
    {
        // The ledger goes before the rig whose database it was given. The null checks cover a test
        // that failed before Start had set both fields.
        ledger?.Dispose();
        rig?.Dispose();
    }

    /// <summary>What the user does in each hand: call, raise, fold, go all in, let the turn time out, then call.</summary>
    private enum Plan
    {
        Call,
        Raise,
        Fold,
        AllIn,
        TimeOut,
    }

    /// <summary>
    /// Hands are numbered from 1. Zero, when no started hand has been seen yet, and 6 or more both
    /// fall through to Call.
    /// </summary>
    private static Plan PlanFor(int hand) => hand switch
    {
        1 => Plan.Call,
        2 => Plan.Raise,
        3 => Plan.Fold,
        4 => Plan.AllIn,
        5 => Plan.TimeOut,
        _ => Plan.Call,
    };

    /// <summary>
    /// Holds hand ids, so a deal that comes round again does not move the plan on: ids A, B, A give
    /// a count of 2 and the plan stays Raise.
    /// </summary>
    private readonly HashSet<string> handsSeen = [];
    /// <summary>
    /// Counts the user's turns by plan, not hands. A turn is counted under its plan even if the
    /// switch fell back to check or call.
    /// </summary>
    private readonly Dictionary<Plan, int> played = [];
    /// <summary>
    /// Null until the one planned time-out has begun. It keeps that from happening twice, allows
    /// Act to press the I-am-back button, and names the hand that must end with "kicked".
    /// </summary>
    private string? timedOutHand;

    private int HandNumber => handsSeen.Count;

    private void Act()
    {
        var table = rig.Table;
        if (table is null)
        {
            return;
        }
        // A user who has got up has no turn to play, so Act returns here whatever happens. It only
        // brings him back after the planned time-out, and not while the low-balance popup is in
        // the way.
        if (table.HasGotUp)
        {
            // Back at the table after a short while.
            if (timedOutHand is not null && !table.LowBalancePopup.IsShown)
            {
                rig.Seconds(2);
                rig.Host.Tap(table.IamBackButton);
            }
            return;
        }
        // Runs before the check for action buttons, so a hand counts even if the user gets no turn
        // in it. Adding the same id on later passes changes nothing.
        if (PlayerData.handId is { } hand && GameState.gameStarted)
        {
            handsSeen.Add(hand);
        }
        var actions = table.playerActions!;
        if (!actions.AreActionButtonsShown)
        {
            return;
        }
        var plan = PlanFor(HandNumber);
        // Read before the first tap, because the cases below need to know whether the raise button
        // already means all in.
        var raiseLabel = actions.RaiseBetButtonObject.Label?.Content;
        switch (plan)
        {
            // Matches only the first turn under this plan. The inner wait runs the game on from
            // inside the outer wait's condition until the user is removed or the buttons go. A
            // later turn while the hand number is still 5 goes to the next case and calls.
            case Plan.TimeOut when timedOutHand is null:
                timedOutHand = PlayerData.handId;
                // Do nothing: the turn timer runs out and the table removes the user.
                rig.Until(() => table.HasGotUp || !actions.AreActionButtonsShown, 20, "the time-out");
                break;
            case Plan.TimeOut:
            case Plan.Call:
                rig.Host.Tap(actions.CheckCallButtonObject);
                break;
            case Plan.Fold:
                rig.Host.Tap(actions.FoldButtonObject);
                break;
            // Only the first turn under this plan raises, so a re-raise in the same hand is
            // answered with check or call. The first tap opens the slider, one step increases the
            // bet, and the second tap confirms it. A button that is inactive or already says all
            // in leads to the default case.
            case Plan.Raise when actions.RaiseBetButtonObject.Active && raiseLabel != PlayerActions.AllInLabel && played.GetValueOrDefault(Plan.Raise) == 0:
                rig.Host.Tap(actions.RaiseBetButtonObject);
                actions.sliderHandler!.IncreaseBetButtonClicked();
                rig.Frame();
                rig.Host.Tap(actions.RaiseBetButtonObject);
                break;
            case Plan.AllIn when actions.RaiseBetButtonObject.Active && played.GetValueOrDefault(Plan.AllIn) == 0:
                // With the all-in label on the raise button one tap is enough. Otherwise the
                // button opens the slider, the max button sets the amount and a second tap
                // confirms it.
                if (raiseLabel == PlayerActions.AllInLabel)
                {
                    rig.Host.Tap(actions.RaiseBetButtonObject);
                }
                else
                {
                    rig.Host.Tap(actions.RaiseBetButtonObject);
                    rig.Host.Tap(actions.MaxButtonObject);
                    rig.Host.Tap(actions.RaiseBetButtonObject);
                }
                break;
            // Reached when the raise button is inactive or this plan has already had a turn;
            // calling then takes the whole stack.
            case Plan.AllIn when actions.CheckCallButtonObject.Label?.Content == PlayerActions.AllInLabel:
                rig.Host.Tap(actions.CheckCallButtonObject);
                break;
            default:
                rig.Host.Tap(actions.CheckCallButtonObject);
                break;
        }
        // Increased after the switch, so the "== 0" guards above see only earlier turns and let
        // the first one through.
        played[plan] = played.GetValueOrDefault(plan) + 1;
    }

    /// <summary>
    /// Failure text with both balances, the ledger's hands and the log lines about turns and money.
    /// The search for "alance" finds the word with a capital or a small first letter.
    /// </summary>
    private string Story() =>
        $"stored {rig.StoredBalance}, expected {ExpectedBalance(5000)}\n"
        + string.Join("\n", ledger.Hands.Select(h => $"{h.Table} {h.HandId} {h.Seat} in {h.PutIn} won {h.Won} over {h.Over} [{string.Join(",", h.Actions)}]"))
        + "\n" + string.Join("\n", rig.Host.Logs.Texts.Where(t => t.Contains("alance", StringComparison.Ordinal) || t.StartsWith("Start game", StringComparison.Ordinal) || t.Contains("winners", StringComparison.Ordinal) || t.StartsWith("ActivePlayers: Table", StringComparison.Ordinal) || t.Contains("turn", StringComparison.Ordinal) || t.StartsWith("Preselection", StringComparison.Ordinal) || t.StartsWith("Post", StringComparison.Ordinal) || t.StartsWith("Current player", StringComparison.Ordinal)));

    /// <summary>
    /// Each finished hand takes off what was put in and adds what was won. From 5000, a hand with
    /// 100 in and 250 won followed by one with 200 in and nothing won gives 5000 + 150 - 200 =
    /// 4950. An unfinished hand is left out, so the result is only comparable between hands.
    /// </summary>
    private double ExpectedBalance(double start) => start - ledger.Finished.Sum(h => h.PutIn - h.Won);

    [Theory]
    [InlineData(11UL)]
    [InlineData(23UL)]
    [InlineData(5UL)]
    public void APersonPlaysSeveralFullHandsAndEveryChipAddsUp(ulong seed)
    {
        const double start = 5000;
        Start(seed);
        rig.App.LoadNLHTable(6);
        rig.Until(() => rig.Table is { HasGotUp: false } t && !t.LoadingHolder.Active, 10, "a seat at the table");
        Assert.Equal(Branch, GameState.ActivePlayersBranch);

        var checkedHands = 0;
        var percentileChecks = 0;
        try
        {
            rig.Until(() =>
            {
                Act();
                var ends = rig.Host.Logs.Texts.Count(t => t.StartsWith(TableSceneManager.CheckingPercentileLog, StringComparison.Ordinal));
                // The log is counted afresh on each pass and a rise means a hand has ended. If the
                // count jumps from 2 to 4 between passes, percentileChecks becomes 4 but
                // checkedHands grows by one, since only one comparison was made.
                if (ends > percentileChecks)
                {
                    // The client has finished showing a hand: the stored balance must add up to here.
                    percentileChecks = ends;
                    Assert.True(Math.Abs(ExpectedBalance(start) - rig.StoredBalance) < 1e-6, Story());
                    checkedHands++;
                }
                // Enough hands alone do not end the wait: an all-in turn and the time-out must
                // have happened too, because the assertions below look for their traces.
                return ledger.Finished.Count() >= 7 && checkedHands >= 5 && played.ContainsKey(Plan.AllIn) && timedOutHand is not null;
            }, 900, "seven hands with every kind of play");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + $" (checked {checkedHands}, played {string.Join(",", played)}, timed out {timedOutHand})\n" + Story(), e);
        }

        // Let the last hand's notices, credits and the server's records settle.
        rig.Seconds(12);

        var hands = ledger.Finished.ToList();
        Assert.Equal(ExpectedBalance(start), rig.StoredBalance, 6);
        Assert.Equal(rig.StoredBalance, GameState.Balance, 6);
        Assert.Contains(hands, h => h.Actions.Contains(ActionNames.Call));
        Assert.Contains(hands, h => h.Actions.Contains(ActionNames.Raise) || h.Actions.Contains(ActionNames.Bet));
        Assert.Contains(hands, h => h.Actions.Contains(ActionNames.Fold));
        Assert.Contains(hands, h => h.Actions.Contains(ActionNames.AllIn));
        Assert.Contains(hands, h => h.HandId == timedOutHand && h.Actions.Contains("kicked"));

        // Every "scores" the client applied went to the leaderboards; the index keeps the server's scores of the user's hands.
        var applied = rig.Host.Logs.Texts
            .Where(t => t.StartsWith(Gameplay.UserScoreLog, StringComparison.Ordinal))
            .Select(t => double.Parse(t[Gameplay.UserScoreLog.Length..], CultureInfo.InvariantCulture))
            .ToList();
        Assert.NotEmpty(applied);
        var board = rig.Db.Server.Get(LeaderboardService.LeaderboardNew + "/AllTime/" + EndToEndRig.Uid);
        Assert.NotNull(board);
        Assert.Equal(applied.Sum(), board!.Child("score")!.Double, 6);
        var index = rig.Db.Server.Get(PlayerPaths.PlayersData + "/" + EndToEndRig.Uid + "/" + TablePaths.NlhHands);
        Assert.NotNull(index);
        // A deal can come round again at the same table; the index keeps one entry per hand id, with a score the server sent.
        var indexed = index!.Children.ToDictionary(c => c.Key, c => c.Value.Child("score")!.Double);
        // Sorting both sides makes the order of play irrelevant, and Distinct allows for repeats:
        // seven finished hands with one id played twice need six index keys.
        Assert.Equal(hands.Select(h => h.HandId).Distinct().Order(StringComparer.Ordinal), indexed.Keys.Order(StringComparer.Ordinal));
        Assert.All(indexed, e => Assert.Contains(e.Value, ledger.Scores));
        // The client applies the scores that reach it while seated: all of them but the hand it was removed from, at most.
        var unmatched = ledger.Scores.ToList();
        // Remove takes out one occurrence, so equal scores are matched one for one. Sent 10, 10,
        // -5 and applied 10, -5 leaves a single 10, which the next check still accepts.
        Assert.All(applied, s => Assert.True(unmatched.Remove(s), "score " + s + " was never sent"));
        Assert.True(unmatched.Count <= 1, "scores the client missed: " + string.Join(", ", unmatched));
    }

    /// <summary>
    /// Runs the smallest and the largest size tested here with check or call on every turn, and
    /// compares the balance after each hand the client reports as ended. The branch is built from
    /// the size, so 9 gives "Tables9P".
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void TwoAndNineSeatTablesPlayAndAddUpToo(int size)
    {
        Start(3, "Tables" + size + "P");
        rig.App.LoadNLHTable(size);
        rig.Until(() => rig.Table is { } t && !t.LoadingHolder.Active, 10, "a seat at the table");
        var ends = 0;
        rig.Until(() =>
        {
            if (rig.Table!.playerActions!.AreActionButtonsShown)
            {
                rig.Host.Tap(rig.Table.playerActions.CheckCallButtonObject);
            }
            var now = rig.Host.Logs.Texts.Count(t => t.StartsWith(TableSceneManager.CheckingPercentileLog, StringComparison.Ordinal));
            if (now > ends)
            {
                ends = now;
                Assert.Equal(ExpectedBalance(5000), rig.StoredBalance, 6);
            }
            return ends >= 3;
        }, 600, "three hands");
        // The table must have built one seat object for each seat of the requested size.
        Assert.Equal(size, rig.Table!.displayManager!.seatObjects.Count);
        Assert.True(ledger.Finished.Count() >= 3);
    }
}
