/*
 * Checks that ChallengeEntryFee.Pay picks the fee by hand count, takes it from the stored balance
 * and charges it once per challenge. Each test writes challenge "c1" and a balance for "u1" on the
 * server, calls Pay, and pumps the queue until a callback arrives. Repeated, overlapping and
 * second-connection calls all have to settle on the same stored balance.
 */
using Vantelo.Client.Backend;
using Vantelo.Client.Challenges;
using Vantelo.Client.InProcess;
using Vantelo.Client.Tests.Platform;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Challenges;

public sealed class ChallengeEntryFeeTests : SignedInClientTest
{
    private const string Balance = "PlayersData/u1/Balance";

    /// <summary>Hands in the challenge, the stored balance, what is left after opening it, whether the low-balance message comes.</summary>
    public static TheoryData<long, string, double, bool> Cases => new()
    {
        { 20, "10000", 0, false },
        { 20, "9999.99", 9999.99, true },
        { 20, "25000.5", 15000.5, false },
        { 50, "15000", 0, false },
        { 50, "14999", 14999, true },
        { 100, "30000", 0, false },
        { 100, "29999", 29999, true },
        // Any other count is free.
        { 10, "500", 500, false },
    };

    /// <summary>
    /// The cases give a fee of 10000 for 20 hands, 15000 for 50 and 30000 for 100. A balance equal
    /// to the fee is enough and leaves 0; at 9999.99 it is one cent short and stays as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_fee_follows_the_hand_count_and_a_balance_below_it_pays_nothing(long hands, string stored, double left, bool low)
    {
        ChallengeRecordRig.Challenge(rig.Server, null, null, hands);
        rig.Server.Set(Balance, TreeValue.Of(stored));

        var (paid, lowBalance) = Pay(hands);

        Assert.Equal(!low, paid);
        Assert.Equal(low, lowBalance);
        Assert.Equal(left, StoredBalance());
    }

    [Fact]
    public void A_double_click_a_second_window_and_a_later_opening_charge_the_fee_once()
    {
        ChallengeRecordRig.Challenge(rig.Server, null, null);
        rig.Server.Set(Balance, TreeValue.Of("50000"));
        var paid = 0;

        // A double click: both start before either has written.
        ChallengeEntryFee.Pay("c1", 20, _ => paid++, () => Assert.Fail("balance is enough"), e => Assert.Fail(e));
        ChallengeEntryFee.Pay("c1", 20, _ => paid++, () => Assert.Fail("balance is enough"), e => Assert.Fail(e));
        // Both calls report success, though only one is charged: 50000 - 10000 leaves 40000, where
        // two fees would leave 30000.
        Drain(() => paid == 2);
        Assert.Equal(40000, StoredBalance());

        // A second window on its own connection, then this one opening the challenge again.
        using var other = new InProcessDatabase(rig.Backend.Database, rig.Queue, InProcessExecution.Inline);
        // The same player on another connection shares only what the server stores, so the charge
        // has to be recognised from there.
        other.SetIdentity(TreeIdentity.User("u1"));
        BackendPorts.Database = other;
        Assert.True(Pay(20).Paid);
        // Pay works through this static port, so the first client must be back in place before the
        // last call.
        BackendPorts.Database = rig.Client;
        Assert.True(Pay(20).Paid);

        Assert.Equal(40000, StoredBalance());
        // The paid mark holds the balance left after the charge, as text.
        Assert.Equal("40000", rig.Server.Get(ChallengeEntryFee.FeePaidPath("c1"))?.Text);
    }

    [Fact]
    public void A_debit_from_a_balance_that_moved_meanwhile_is_read_again_and_charged_from_the_new_one()
    {
        ChallengeRecordRig.Challenge(rig.Server, null, null);
        rig.Server.Set(Balance, TreeValue.Of("30000"));
        double? after = null;

        ChallengeEntryFee.Pay("c1", 20, b => after = b, () => Assert.Fail("balance is enough"), e => Assert.Fail(e));
        // Between its read and its write a hand's credit raises the stored balance.
        rig.Queue.Drain();
        rig.Server.Set(Balance, TreeValue.Of("30500"));
        Drain(() => after is not null);

        // 30500 - 10000 is 20500; a write based on the first read would store 20000 and lose the
        // 500.
        Assert.Equal(20500, after);
        Assert.Equal(20500, StoredBalance());
    }

    private (bool Paid, bool Low) Pay(long hands)
    {
        bool paid = false, low = false;
        ChallengeEntryFee.Pay("c1", hands, _ => paid = true, () => low = true, e => Assert.Fail(e));
        Drain(() => paid || low);
        return (paid, low);
    }

    /// <summary>
    /// Goes through whole cents, so stored text such as "15000.5" can be compared with the expected
    /// number. It needs a balance to be present.
    /// </summary>
    private double StoredBalance() => ChipText.CentsOf(rig.Server.Get(Balance))!.Value / 100.0;

    /// <summary>
    /// Queued callbacks run here on the test's own thread, and the condition is tested after each
    /// drain; the assertion fails if it is not met within ten seconds.
    /// </summary>
    private void Drain(Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            rig.Queue.Drain();
            return done();
        }, TimeSpan.FromSeconds(10)));
}
