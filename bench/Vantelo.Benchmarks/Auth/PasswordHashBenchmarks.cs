using BenchmarkDotNet.Attributes;
using Vantelo.Backend.Auth;

namespace Vantelo.Benchmarks.Auth;

/// <summary>What one password check costs with the stored Argon2id parameters (OWASP: 19 MiB, 2 passes, 1 lane).</summary>
/// <remarks>The cost is the point: it bounds guesses per core; sign-in latency must stay well under a second.</remarks>
[MemoryDiagnoser]
public class PasswordHashBenchmarks
{
    private readonly PasswordHasher hasher = new(PasswordHashOptions.Owasp);
    private string stored = string.Empty;

    [GlobalSetup]
    public void Setup() => stored = hasher.Hash("correct horse battery staple");

    [Benchmark]
    public bool VerifyOwasp() => hasher.Verify("correct horse battery staple", stored);
}
