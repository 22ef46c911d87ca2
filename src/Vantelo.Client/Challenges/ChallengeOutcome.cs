namespace Vantelo.Client.Challenges;

/// <summary>What a settlement attempt found.</summary>
public enum ChallengeOutcomeKind
{
    /// <summary>A side has not completed, or a total is not stored yet: show the waiting form; nothing was paid or recorded.</summary>
    Waiting,

    /// <summary>This attempt settled it: show the result popup; the prize (if any) was claimed and the outcome recorded.</summary>
    Settled,

    /// <summary>Settled before (another window, the other path, an earlier run): show the details only; nothing more is paid.</summary>
    SettledBefore,
}

/// <summary>The end of one settlement attempt: its kind, the result when both sides have completed, and the balance after a prize claimed now.</summary>
public sealed record ChallengeOutcome(ChallengeOutcomeKind Kind, ChallengeResult? Result, double? Balance)
{
    public static ChallengeOutcome Waiting { get; } = new(ChallengeOutcomeKind.Waiting, null, null);
}
