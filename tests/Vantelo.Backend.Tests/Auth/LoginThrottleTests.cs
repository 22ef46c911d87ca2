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

        var throttled = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("ann@example.test", "secret1"));
        Assert.Equal(AuthErrorKind.TooManyRequests, throttled.Kind);

        harness.Time.Advance(TimeSpan.FromSeconds(30));
        await FailAsync(AuthErrorKind.InvalidLoginCredentials);
        harness.Time.Advance(TimeSpan.FromSeconds(59));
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

        var attempts = Enumerable.Range(0, 20)
            .Select(i => Task.Run(() => Auth.SignInWithEmailAsync("ann@example.test", "guess-" + i), TestContext.Current.CancellationToken))
            .ToList();
        var kinds = new List<AuthErrorKind>();
        foreach (var attempt in attempts)
        {
            kinds.Add((await Assert.ThrowsAsync<AuthException>(() => attempt)).Kind);
        }

        Assert.Equal(5, kinds.Count(k => k == AuthErrorKind.InvalidLoginCredentials));
        Assert.Equal(15, kinds.Count(k => k == AuthErrorKind.TooManyRequests));
    }

    private async Task FailAsync(AuthErrorKind expected)
    {
        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("ann@example.test", "wrong-one"));
        Assert.Equal(expected, error.Kind);
    }
}
