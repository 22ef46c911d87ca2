/*
 * Runs the settlement of challenge "c1" for the signed-in player u1 against the rig's server, and
 * checks who is paid, what is recorded and what is reported back. Each test seeds the server with
 * ChallengeRecordRig, starts the settlement, and pumps the rig's queue in Drain until a callback
 * has delivered an outcome or an error. It then reads the server again, because the stored
 * balance, the "winner" and the "popup_shown" flag are the real result and the outcome is only the
 * report of it. Most of the checks settle more than once, since a repeat must not pay twice.
 */
using Vantelo.Client.Challenges;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Platform;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Challenges;

public sealed class ChallengeSettlementTests : SignedInClientTest
{
    private const string Balance = "PlayersData/u1/Balance";

    /// <summary>
    /// xUnit builds a new instance for each test case, so every one starts from a balance of 1000.
    /// "Una" is the name expected as winner when u1 has the higher total.
    /// </summary>
    public ChallengeSettlementTests()
    {
        GameState.displayName = "Una";
        rig.Server.Set(Balance, TreeValue.Of("1000"));
    }

    /// <summary>Totals of u1 and u2 (null: pending), whether the server issued u1 a prize, the kind found, what u1 is paid, the winner recorded.</summary>
    public static TheoryData<double?, double?, double, ChallengeOutcomeKind, double, string?> Cases => new()
    {
        { 120, 80, 20000, ChallengeOutcomeKind.Settled, 20000, "Una" },
        { 80, 120, 0, ChallengeOutcomeKind.Settled, 0, "Tom" },
        { 120, 120, 10000, ChallengeOutcomeKind.Settled, 10000, "Tied" },
        { 12.5, 12.5, 10000, ChallengeOutcomeKind.Settled, 10000, "Tied" },
        { 7.456, -3.5, 20000, ChallengeOutcomeKind.Settled, 20000, "Una" },
        // Either side still pending: nothing is decided, paid or recorded, and the flag stays free for later.
        { 120, null, 0, ChallengeOutcomeKind.Waiting, 0, null },
        { null, 120, 0, ChallengeOutcomeKind.Waiting, 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_finished_challenge_pays_the_winner_once_and_records_the_result(double? mine, double? theirs, double issued, ChallengeOutcomeKind kind, double paid, string? winner)
    {
        ChallengeRecordRig.Challenge(rig.Server, mine, theirs);
        // Seeding the credit is a separate step because the prize is issued by the server, not
        // worked out by the client. Rows with 0 cover both the loser and the challenges still
        // pending.
        if (issued > 0)
        {
            ChallengeRecordRig.PrizeCredit(rig.Server, issued);
        }

        var outcome = Settle();

        Assert.Equal(kind, outcome.Kind);
        Assert.Equal(1000 + paid, StoredBalance());
        Assert.Equal(winner, rig.Server.Get("Challenges/c1/config/winner")?.Text);
        // The flag of a waiting challenge must be absent (null), not false.
        Assert.Equal(kind == ChallengeOutcomeKind.Settled ? true : null, rig.Server.Get("Challenges/c1/config/u1/popup_shown")?.Bool);
        if (kind == ChallengeOutcomeKind.Settled)
        {
            Assert.Equal(paid, outcome.Result!.Paid);
            Assert.Equal(mine, outcome.Result.YourScore);
            Assert.Equal(theirs, outcome.Result.OpponentScore);
            // The loser sees the whole prize as what the winner took.
            Assert.Equal(paid > 0 ? paid : 20000, outcome.Result.Amount);
        }

        // Settling again (the details screen after the table, a retry, a restart) pays nothing more.
        Assert.Equal(kind == ChallengeOutcomeKind.Waiting ? kind : ChallengeOutcomeKind.SettledBefore, Settle().Kind);
        Assert.Equal(1000 + paid, StoredBalance());
    }

    /// <summary>
    /// Both calls start before the queue is drained, so neither can rely on the other having
    /// finished. Which of them gets Settled is left open; the balance must be 1000 + 20000 = 21000
    /// either way, on the server and in GameState.
    /// </summary>
    [Fact]
    public void Two_settlements_started_together_pay_once_and_only_one_shows_the_result()
    {
        ChallengeRecordRig.Challenge(rig.Server, 120, 80);
        ChallengeRecordRig.PrizeCredit(rig.Server, 20000);
        var outcomes = new List<ChallengeOutcome>();

        ChallengeSettlement.Settle("c1", "Tom", outcomes.Add, e => Assert.Fail(e));
        ChallengeSettlement.Settle("c1", "Tom", outcomes.Add, e => Assert.Fail(e));
        Drain(() => outcomes.Count == 2);

        Assert.Equal(21000, StoredBalance());
        Assert.Single(outcomes, o => o.Kind == ChallengeOutcomeKind.Settled);
        Assert.Single(outcomes, o => o.Kind == ChallengeOutcomeKind.SettledBefore);
        Assert.Equal(21000, GameState.Balance);
    }

    [Fact]
    public void A_prize_whose_claim_was_cut_off_is_claimed_by_the_next_attempt()
    {
        // The earlier run claimed the flag but never got to the credit.
        ChallengeRecordRig.Challenge(rig.Server, 120, 80);
        ChallengeRecordRig.PrizeCredit(rig.Server, 20000);
        rig.Server.Set("Challenges/c1/config/u1/popup_shown", TreeValue.True);

        // The flag alone must not stop the payment: the outcome is SettledBefore, so the result is
        // not presented again, yet the credit is claimed and the winner filled in.
        var outcome = Settle();

        Assert.Equal(ChallengeOutcomeKind.SettledBefore, outcome.Kind);
        Assert.Equal(21000, outcome.Balance);
        Assert.Equal(21000, StoredBalance());
        Assert.Equal("Una", rig.Server.Get("Challenges/c1/config/winner")?.Text);
    }

    [Fact]
    public void A_prize_not_issued_yet_is_not_recorded_as_won_and_stays_to_be_claimed()
    {
        ChallengeRecordRig.Challenge(rig.Server, 120, 80);

        // With no credit on the server the win still settles, but the balance stays null, no
        // winner is written and the failure is logged. That leaves the second Settle, after the
        // credit arrives, able to pay 20000.
        var first = Settle();

        Assert.Equal(ChallengeOutcomeKind.Settled, first.Kind);
        Assert.Null(first.Balance);
        Assert.Equal(1000, StoredBalance());
        Assert.Null(rig.Server.Get("Challenges/c1/config/winner"));
        Assert.Contains(ChallengeSettlement.PrizeClaimFailedLog + "c1", log.Errors);

        ChallengeRecordRig.PrizeCredit(rig.Server, 20000);
        Assert.Equal(21000, Settle().Balance);
        Assert.Equal(21000, StoredBalance());
    }

    [Fact]
    public void A_missing_config_is_a_failure_that_pays_nothing()
    {
        string? error = null;
        ChallengeSettlement.Settle("nothing", "Tom", _ => Assert.Fail("no outcome expected"), e => error = e);
        Drain(() => error is not null);
        Assert.Contains(ChallengeService.ConfigEmptyLog + "nothing", log.Errors);
        Assert.Equal(1000, StoredBalance());
    }

    private ChallengeOutcome Settle()
    {
        ChallengeOutcome? outcome = null;
        ChallengeSettlement.Settle("c1", "Tom", o => outcome = o, e => Assert.Fail(e));
        Drain(() => outcome is not null);
        return outcome!;
    }

    /// <summary>
    /// CentsOf counts in hundredths, so a stored "1000" is 100000 cents and comes back as 1000. A
    /// balance that is missing makes this throw.
    /// </summary>
    private double StoredBalance() => ChipText.CentsOf(rig.Server.Get(Balance))!.Value / 100.0;

    /// <summary>
    /// Drains the queue on the test's own thread before each check, so queued work can run while
    /// the test waits. After ten seconds without success SpinUntil returns false and the assertion
    /// fails instead of hanging.
    /// </summary>
    private void Drain(Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            rig.Queue.Drain();
            return done();
        }, TimeSpan.FromSeconds(10)));
}
