namespace Vantelo.Client.Backend;

/// <summary>The lines a service logs when one of its backend tasks ends: its own exact texts, handed to <see cref="Completion"/>.</summary>
/// <param name="Failed">Logged as an error when the task fails; null logs no line of its own.</param>
/// <param name="Succeeded">Logged before the success step; null logs nothing.</param>
public readonly record struct CompletionLog(string? Failed, string? Succeeded = null)
{
    /// <summary>Whether the task's message follows <see cref="Failed"/> as an error line of its own.</summary>
    public bool LogsMessage { get; init; } = true;

    /// <summary>When set, a cancellation logs only this line and reports <see cref="CancelledReport"/> instead of a message.</summary>
    public string? Cancelled { get; init; }

    /// <summary>What a cancellation reports; the <see cref="Cancelled"/> line itself when not set.</summary>
    public string? CancelledReport { get; init; }
}
