namespace Vantelo.Testing.Engine;

/// <summary>A headless-host check failed: a wait ran out of virtual time, a tap missed, something leaked, or game code threw.</summary>
public sealed class HeadlessHostException : Exception
{
    public HeadlessHostException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
