using System.Globalization;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

/// <summary>How long a replay waits after each message: the time that passed on the table before it.</summary>
/// <remarks>
/// Gaps are taken between epoch-millisecond timestamps in 64-bit integers and only then turned into seconds: in 32-bit
/// floating point such timestamps are 131 s apart, so every gap would read as 0 or 131 s. Each run of a hand starts
/// afresh, so a second play does not open with the gap back to the end of the first.
/// </remarks>
public sealed class GamelogPacing
{
    public const string WaitingLog = "Waiting time = ";

    /// <summary>The "timestamp" of the last timed message of this run; 0 before the first.</summary>
    public long LastMessageTimestamp { get; private set; }

    /// <summary>Starts a run of the hand.</summary>
    public void Reset() => LastMessageTimestamp = 0;

    /// <summary>The wait in seconds after <paramref name="message"/>; 0 for an untimed message and for the first timed one.</summary>
    /// <remarks>A "setting-out" is not paced at all: it waits 0 and leaves the last timestamp as it was.</remarks>
    public double WaitAfter(TreeValue? message)
    {
        if (message?.Child(MessageKeys.Type) is { Kind: TreeKind.Text } type && type.Text == GameMessageTypes.SettingOut)
        {
            return 0;
        }
        double wait = 0;
        if (WholeNumber.Of(message?.Child(MessageKeys.Timestamp)) is { } timestamp)
        {
            if (LastMessageTimestamp != 0)
            {
                wait = (timestamp - LastMessageTimestamp) / 1000.0;
            }
            LastMessageTimestamp = timestamp;
        }
        Log.Info(WaitingLog + wait.ToString(CultureInfo.InvariantCulture));
        return wait;
    }
}
