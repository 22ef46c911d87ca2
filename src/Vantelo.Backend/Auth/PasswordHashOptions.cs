namespace Vantelo.Backend.Auth;

/// <summary>Argon2id cost parameters for new password hashes.</summary>
/// <param name="MemoryKiB">Memory per hash in KiB.</param>
/// <param name="Iterations">Passes over the memory.</param>
/// <param name="Parallelism">Lanes.</param>
public sealed record PasswordHashOptions(int MemoryKiB, int Iterations, int Parallelism)
{
    /// <summary>The OWASP recommendation for Argon2id: 19 MiB, 2 passes, 1 lane.</summary>
    public static PasswordHashOptions Owasp { get; } = new(19 * 1024, 2, 1);

    /// <summary>Cheap parameters for tests; never for stored accounts.</summary>
    public static PasswordHashOptions Fast { get; } = new(64, 1, 1);
}
