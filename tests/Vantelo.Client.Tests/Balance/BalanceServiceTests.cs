/*
 * Runs balance updates, credit claims, nickname registration and server time against the server of
 * a LiveTableRig. A test prepares the stored balance, starts one or more calls, runs the host
 * until the callbacks have come, with a limit of one second, and then reads the server's own text
 * as well as the value handed back. Tests that start two calls before running the host make them
 * overlap, which shows whether a change is lost or counted twice. The rig's account starts with
 * "5000", the figure expected where a test sets no balance.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.Tests.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Balance;

public sealed class BalanceServiceTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The change is added and the result rounded to two decimals: 10.83 - 0.333 is 10.497, which
    /// is stored as "10.5" and also handed back as 10.5. A debit may take the balance exactly to 0,
    /// and a change of 0 still succeeds.
    /// </summary>
    [Theory]
    [InlineData("1000", -250, "750", 750)]
    [InlineData("100", -100, "0", 0)]
    [InlineData("10.83", -0.333, "10.5", 10.5)]
    [InlineData("6234.5", -1234.5, "5000", 5000)]
    [InlineData("5000", 0, "5000", 5000)]
    public void UpdateStoresTheNewBalanceInItsTextForm(string stored, double change, string expectedText, double expected)
    {
        rig.Server.Set(LiveTableRig.BalancePath, TreeValue.Of(stored));
        // Nullable so that a new balance of 0 still counts as an answer in the wait below.
        double? received = null;

        BalanceService.UpdateBalance(change, b => received = b, e => Assert.Fail(e));
        rig.Host.RunUntil(() => received is not null, TimeSpan.FromSeconds(1), "the balance update");

        Assert.Equal(expectedText, rig.Server.Get(LiveTableRig.BalancePath)!.Text);
        Assert.Equal(expected, received!.Value, 6);
        Assert.True(rig.LogHas(BalanceService.UpdateCompletedLog));
        Assert.False(rig.LogHas(BalanceService.InsufficientLog));
    }

    /// <summary>
    /// The third case is a single cent over. In the last there is no balance at all, and the debit
    /// is refused instead of being taken from an opening 5000.
    /// </summary>
    [Theory]
    [InlineData("100", -250)]
    [InlineData("0", -1)]
    [InlineData("20", -20.01)]
    [InlineData(null, -10)]
    public void ADebitLargerThanTheBalanceChangesNothingAndIsReported(string? stored, double change)
    {
        if (stored is null)
        {
            rig.Server.Remove(LiveTableRig.BalancePath);
        }
        else
        {
            rig.Server.Set(LiveTableRig.BalancePath, TreeValue.Of(stored));
        }
        string? error = null;

        BalanceService.UpdateBalance(change, _ => Assert.Fail("a debit beyond the balance must not succeed"), e => error = e);
        rig.Host.RunUntil(() => error is not null, TimeSpan.FromSeconds(1), "the refused debit");

        Assert.Equal(BalanceService.InsufficientError, error);
        // For the case without a balance this also proves that the refused debit wrote none,
        // neither 0 nor 5000.
        Assert.Equal(stored, rig.Server.Get(LiveTableRig.BalancePath)?.Text);
        Assert.True(rig.LogHas(BalanceService.UpdateFailedLog));
    }

    [Fact]
    public void AnAccountWithoutBalanceStartsAt5000()
    {
        // The rig's account already has a balance, so it must be removed for the read to find none
        // and store the opening amount.
        rig.Server.Remove(LiveTableRig.BalancePath);
        double? received = null;

        BalanceService.GetBalance(b => received = b, e => Assert.Fail(e));
        rig.Host.RunUntil(() => received is not null, TimeSpan.FromSeconds(1), "the balance read");

        Assert.Equal(5000, received);
        Assert.Equal("5000", rig.Server.Get(LiveTableRig.BalancePath)!.Text);
        Assert.True(rig.LogHas(BalanceService.NoBalanceLog));
        Assert.True(rig.LogHas(BalanceService.EmptyDataLog));
    }

    [Fact]
    public void TheSignInReadAndTheRegistrationTogetherStartAFreshAccountOnce()
    {
        rig.Server.Remove(LiveTableRig.BalancePath);
        double? read = null;
        Dictionary<string, object>? registered = null;
        ProfileService.OnNicknameRegistered += p => registered = p;

        // Both calls start before the host runs, so either may find the balance missing. Whichever
        // stores it first, the other must accept that 5000 and not add to it.
        BalanceService.GetBalance(b => read = b, e => Assert.Fail(e));
        ProfileService.OnNicknameRegisteredAndPublicProfileSet([]);
        rig.Host.RunUntil(() => read is not null && registered is not null, TimeSpan.FromSeconds(1), "the read and the registration");

        Assert.Equal("5000", rig.Server.Get(LiveTableRig.BalancePath)!.Text);
        Assert.Equal(5000, read);
        // The registration event carries the balance in its stored text form, not as a number.
        Assert.Equal("5000", registered![ProfileService.EventBalanceKey]);
    }

    [Fact]
    public void RegisteringAgainKeepsTheBalanceTheAccountHas()
    {
        rig.Server.Set(LiveTableRig.BalancePath, TreeValue.Of("1234.5"));
        Dictionary<string, object>? registered = null;
        ProfileService.OnNicknameRegistered += p => registered = p;

        // Registration gives the opening amount only to an account that has none; here it must
        // pass on "1234.5" and leave it stored.
        ProfileService.OnNicknameRegisteredAndPublicProfileSet([]);
        rig.Host.RunUntil(() => registered is not null, TimeSpan.FromSeconds(1), "the registration");

        Assert.Equal("1234.5", rig.Server.Get(LiveTableRig.BalancePath)!.Text);
        Assert.Equal("1234.5", registered![ProfileService.EventBalanceKey]);
    }

    [Fact]
    public void ACreditClaimedByADoubleClickPaysOnce()
    {
        var id = rig.IssueWinCredit(250.5);
        var paid = new List<double>();
        var errors = new List<string>();

        CreditService.ClaimCredit(id, paid.Add, errors.Add);
        CreditService.ClaimCredit(id, paid.Add, errors.Add);
        // The second claim may end in either callback, so the wait counts both lists together.
        rig.Host.RunUntil(() => paid.Count + errors.Count == 2, TimeSpan.FromSeconds(1), "both claims");

        // 5000 + 250.5 is 5250.5; a credit paid twice would leave 5501.
        Assert.Equal("5250.5", rig.Server.Get(LiveTableRig.BalancePath)!.Text);
        // The second click either found the credit claimed or stored the same balance again; neither paid.
        Assert.All(paid, b => Assert.Equal(5250.5, b));
        Assert.All(errors, e => Assert.Equal(CreditService.AlreadyClaimedError, e));
        Assert.True(rig.LogHas(CreditService.ClaimedLog + id));
    }

    [Fact]
    public void AClaimThatRacesADebitReadsAgainAndPaysExactlyOnTopOfIt()
    {
        var id = rig.IssueWinCredit(100);
        double? paid = null;

        // Claim and debit can both read 5000, which would make 5100 and 4980. Storing either over
        // the other would lose a change, so the one that comes late has to start from the new
        // balance.
        CreditService.ClaimCredit(id, b => paid = b, e => Assert.Fail(e));
        BalanceService.UpdateBalance(-20, null, e => Assert.Fail(e));
        rig.Host.RunUntil(() => paid is not null, TimeSpan.FromSeconds(1), "the claim");
        // The debit has no success callback to wait for, so two more frames give it time to finish
        // before the balance is read.
        rig.Host.RunFrames(2);

        // Both changes count: 5000 + 100 - 20 is 5080.
        Assert.Equal("5080", rig.Server.Get(LiveTableRig.BalancePath)!.Text);
    }

    [Fact]
    public void AClaimOfACreditThatWasNeverIssuedPaysNothing()
    {
        string? error = null;

        // No record was issued under this id, so the claim must end in its error callback with the
        // balance untouched.
        CreditService.ClaimCredit("hand-t1-9-s2", _ => Assert.Fail("nothing to claim"), e => error = e);
        rig.Host.RunUntil(() => error is not null, TimeSpan.FromSeconds(1), "the refused claim");

        Assert.Equal(CreditService.NoSuchCreditError, error);
        Assert.Equal("5000", rig.Server.Get(LiveTableRig.BalancePath)!.Text);
    }

    [Fact]
    public void TwoChangesStartedTogetherBothCount()
    {
        rig.Server.Set(LiveTableRig.BalancePath, TreeValue.Of("200"));
        var done = 0;

        BalanceService.UpdateBalance(-100, _ => done++, null);
        BalanceService.UpdateBalance(-100, _ => done++, null);
        rig.Host.RunUntil(() => done == 2, TimeSpan.FromSeconds(1), "both updates");

        // If both debits had worked from the same read of 200, the stored text would be "100".
        Assert.Equal("0", rig.Server.Get(LiveTableRig.BalancePath)!.Text);
    }

    [Fact]
    public void ARiseWithoutACreditIsRefusedByTheServer()
    {
        string? error = null;

        // UpdateBalance with a positive change has no credit behind it. The wait needs only some
        // error, since its text is not part of this check.
        BalanceService.UpdateBalance(100, _ => Assert.Fail("the balance may rise only by a credit"), e => error = e);
        rig.Host.RunUntil(() => error is not null, TimeSpan.FromSeconds(1), "the refused rise");

        Assert.Equal("5000", rig.Server.Get(LiveTableRig.BalancePath)!.Text);
    }

    [Fact]
    public void ABalanceThatIsNoNumberIsReportedAndLeftAlone()
    {
        // Text that cannot be parsed must not be taken for 0 or for a missing balance, or the
        // update would overwrite it.
        rig.Server.Set(LiveTableRig.BalancePath, TreeValue.Of("lots"));
        string? error = null;

        BalanceService.UpdateBalance(10, _ => Assert.Fail("must not commit"), e => error = e);
        rig.Host.RunUntil(() => error is not null, TimeSpan.FromSeconds(1), "the failed update");

        Assert.Equal("lots", rig.Server.Get(LiveTableRig.BalancePath)!.Text);
        Assert.True(rig.LogHas(BalanceService.UpdateFailedLog));
    }

    /// <summary>
    /// Trailing zeros are left out, so 5000 has no ".00". A third decimal is rounded and not cut
    /// off: 12.345 gives "12.35", while 0.001 vanishes into "0".
    /// </summary>
    [Theory]
    [InlineData(5000, "5000")]
    [InlineData(1234.5, "1234.5")]
    [InlineData(12.345, "12.35")]
    [InlineData(999.99, "999.99")]
    [InlineData(0.001, "0")]
    public void TheTextFormHasAtMostTwoDecimals(double value, string text) => Assert.Equal(text, BalanceService.ToText(value));

    [Fact]
    public void ServerTimeComesBackAndNeverGoesBackwards()
    {
        var times = new List<long>();
        TimestampService.SetThenGetTimestamp(times.Add);
        rig.Host.RunUntil(() => times.Count == 1, TimeSpan.FromSeconds(1), "the first time");
        // The clock moves only between the two calls, so the first time is checked against the
        // present time less these 3000 ms.
        rig.Db.Time.Advance(TimeSpan.FromSeconds(3));
        TimestampService.SetThenGetTimestamp(times.Add);
        rig.Host.RunUntil(() => times.Count == 2, TimeSpan.FromSeconds(1), "the second time");

        Assert.Equal(rig.Db.Time.GetUtcNow().ToUnixTimeMilliseconds() - 3000, times[0]);
        Assert.True(times[1] >= times[0] + 3000);
        Assert.True(rig.LogHas(TimestampService.SucceededLog));
    }
}
