/*
 * Pins how failed password sign-ins slow further attempts on an account. The fake clock moves only
 * through Advance, so waits are exact and no test sleeps. A judged wrong password gives
 * InvalidLoginCredentials, an attempt turned away during a wait gives TooManyRequests, and the
 * tests read the throttle's state from that difference.
 */
using Vantelo.Backend.Auth;
using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Tests.Auth;

public sealed class LoginThrottleTests : IDisposable
{
    private readonly AuthHarness harness = new();

    private AuthService Auth => harness.Service;

    public void Dispose() => harness.Dispose();

    [Fact]
    public async Task After_five_failures_even_the_right_password_waits_and_the_wait_doubles()
    {
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        for (var i = 0; i < 5; i++)
        {
            await FailAsync(AuthErrorKind.InvalidLoginCredentials);
        }

        // The right password is turned away too, so the answer during a wait does not tell whether
        // a guess was correct.
        var throttled = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("ann@example.test", "secret1"));
        Assert.Equal(AuthErrorKind.TooManyRequests, throttled.Kind);

        // The first wait is 30 seconds. Once it is over the next attempt is judged again, and as
        // the sixth failure it starts a wait of 60.
        harness.Time.Advance(TimeSpan.FromSeconds(30));
        await FailAsync(AuthErrorKind.InvalidLoginCredentials);
        harness.Time.Advance(TimeSpan.FromSeconds(59));
        // At 59 of 60 seconds the attempt is still refused. It does not extend the wait, since one
        // more second is enough for the sign-in below.
        await FailAsync(AuthErrorKind.TooManyRequests);
        harness.Time.Advance(TimeSpan.FromSeconds(1));

        var session = await Auth.SignInWithEmailAsync("ann@example.test", "secret1");
        Assert.Equal(0, harness.Store.FindByUid(session.User.Uid)!.FailedLogins);
    }

    [Fact]
    public async Task A_success_clears_the_count_and_other_accounts_are_not_affected()
    {
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        await Auth.CreateUserWithEmailAsync("bob@example.test", "secret2");
        // Four failures stay one short of the limit. If the success did not clear them, the next
        // four would make eight and the last sign-in would be throttled.
        for (var i = 0; i < 4; i++)
        {
            await FailAsync(AuthErrorKind.InvalidLoginCredentials);
        }
        await Auth.SignInWithEmailAsync("ann@example.test", "secret1");
        for (var i = 0; i < 4; i++)
        {
            await FailAsync(AuthErrorKind.InvalidLoginCredentials);
        }

        await Auth.SignInWithEmailAsync("ann@example.test", "secret1");
        await Auth.SignInWithEmailAsync("bob@example.test", "secret2");
    }

    [Fact]
    public async Task The_lockout_never_grows_beyond_its_maximum()
    {
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        // Doubling from 30 seconds at the fifth failure would reach 16 minutes at the tenth.
        // Advancing 15 minutes is enough after each failure only because the wait is capped;
        // without the cap the eleventh attempt would be throttled and FailAsync would fail.
        for (var i = 0; i < 20; i++)
        {
            await FailAsync(AuthErrorKind.InvalidLoginCredentials);
            harness.Time.Advance(TimeSpan.FromMinutes(15));
        }

        await Auth.SignInWithEmailAsync("ann@example.test", "secret1");
    }

    [Fact]
    public async Task Parallel_guesses_cannot_slip_past_the_throttle()
    {
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");

        // The attempts compete on the thread pool while the clock stands still, so checking the
        // limit and counting the attempt must not let two guesses share one place.
        var attempts = Enumerable.Range(0, 20)
            .Select(i => Task.Run(() => Auth.SignInWithEmailAsync("ann@example.test", "guess-" + i), TestContext.Current.CancellationToken))
            .ToList();
        var kinds = new List<AuthErrorKind>();
        foreach (var attempt in attempts)
        {
            kinds.Add((await Assert.ThrowsAsync<AuthException>(() => attempt)).Kind);
        }

        // Which guesses get judged depends on scheduling, so only the totals are fixed: 5 judged
        // and 15 turned away.
        Assert.Equal(5, kinds.Count(k => k == AuthErrorKind.InvalidLoginCredentials));
        Assert.Equal(15, kinds.Count(k => k == AuthErrorKind.TooManyRequests));
    }

    [Fact]
    public async Task A_guesser_at_one_address_is_slowed_while_the_owner_signs_in_from_another()
    {
        const string Guesser = "203.0.113.9";
        const string Owner = "198.51.100.2";
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        var kinds = new List<AuthErrorKind>();
        for (var i = 0; i < 12; i++)
        {
            kinds.Add((await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("ann@example.test", "guess-" + i, Guesser))).Kind);
        }

        // Failures count per client address, so the owner gets in while the other address is
        // waiting.
        await Auth.SignInWithEmailAsync("ann@example.test", "secret1", Owner);
        // The owner's success does not clear the guesser's count, so even the right password is
        // refused from that address.
        var stillSlowed = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("ann@example.test", "secret1", Guesser));
        // Thirty seconds still suffice, so the refused attempts did not count as failures and
        // lengthen the wait.
        harness.Time.Advance(TimeSpan.FromSeconds(30));
        await Auth.SignInWithEmailAsync("ann@example.test", "secret1", Guesser);

        Assert.Equal(Enumerable.Repeat(AuthErrorKind.InvalidLoginCredentials, 5).Concat(Enumerable.Repeat(AuthErrorKind.TooManyRequests, 7)), kinds);
        Assert.Equal(AuthErrorKind.TooManyRequests, stillSlowed.Kind);
    }

    [Fact]
    public async Task A_reset_password_lifts_the_throttle_of_every_address()
    {
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        // Five attempts are judged and the sixth falls into the wait, so the address is throttled
        // before the reset.
        for (var i = 0; i < 6; i++)
        {
            await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("ann@example.test", "wrong-one", "203.0.113.9"));
        }
        await Auth.SendPasswordResetEmailAsync("ann@example.test");
        await Auth.ConfirmPasswordResetAsync(harness.LastMailCode(), "secret2");

        // The clock has not moved since the failures, so it is the reset that lifted the wait.
        await Auth.SignInWithEmailAsync("ann@example.test", "secret2", "203.0.113.9");
    }

    /// <summary>
    /// Makes one wrong attempt without a client address and checks whether it was judged or turned
    /// away.
    /// </summary>
    private async Task FailAsync(AuthErrorKind expected)
    {
        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("ann@example.test", "wrong-one"));
        Assert.Equal(expected, error.Kind);
    }
}
