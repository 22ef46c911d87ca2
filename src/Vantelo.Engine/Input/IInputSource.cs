namespace Vantelo.Engine.Input;

/// <summary>Where a platform's input comes from; polled once per frame at the input point.</summary>
public interface IInputSource
{
    /// <summary>Adds the events since the last poll to <paramref name="queue"/>, in order.</summary>
    void Poll(InputQueue queue);
}
