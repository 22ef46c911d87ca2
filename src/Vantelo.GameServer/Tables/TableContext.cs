using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Dealing;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.ProHands;
using Vantelo.GameServer.Storage;
using Vantelo.Poker.Bots;

namespace Vantelo.GameServer.Tables;

/// <summary>What every table of one server shares: the tree, the clock, the work loop, deals, storage and rules.</summary>
public sealed record TableContext(
    IGameTree Tree,
    TimeProvider Time,
    SerialLoop Loop,
    ILogger Logger,
    TableOptions Options,
    DealChooser Deals,
    HandRecorder Recorder,
    Func<int, IBotPolicy> BotFactory,
    ProHandRecorder ProRecorder)
{
    /// <summary>Hands dealt to people in this run whose index entries may not be stored yet.</summary>
    public UnrecordedHands Unrecorded { get; } = new();

    public long NowMillis => Time.GetUtcNow().ToUnixTimeMilliseconds();
}
