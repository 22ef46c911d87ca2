namespace Vantelo.Engine.Routines;

/// <summary>What a routine is waiting for.</summary>
public enum WaitKind
{
    /// <summary>The next frame.</summary>
    Frame,

    /// <summary>A span of frame time, lasting at least one frame.</summary>
    Seconds,

    /// <summary>The next fixed-rate step.</summary>
    FixedStep,

    /// <summary>A condition to become true, checked once per frame.</summary>
    Until,

    /// <summary>A condition to become false, checked once per frame.</summary>
    While,

    /// <summary>Another routine to end.</summary>
    Routine,
}
