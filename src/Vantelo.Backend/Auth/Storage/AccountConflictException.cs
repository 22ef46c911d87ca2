namespace Vantelo.Backend.Auth.Storage;

/// <summary>A write would give a second account the same e-mail or social id.</summary>
public sealed class AccountConflictException : Exception
{
    public AccountConflictException(string field)
        : base("Another account already has this " + field + ".")
    {
        Field = field;
    }

    /// <summary>"email" or "social_id".</summary>
    public string Field { get; }
}
