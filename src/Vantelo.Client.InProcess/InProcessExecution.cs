namespace Vantelo.Client.InProcess;

/// <summary>Where an in-process adapter carries out operations before posting their completions to the main thread.</summary>
public enum InProcessExecution
{
    /// <summary>On one background worker, in the order they were issued (the app).</summary>
    Background = 0,

    /// <summary>At once on the calling thread; completions still wait for the main-thread queue (deterministic tests).</summary>
    Inline = 1,
}
