using Vantelo.GameServer.Tables;

namespace Vantelo.Server.Tests.Play;

/// <summary>Table times for tests on the real clock: a table deals within a moment and bots act at once.</summary>
internal static class QuickTables
{
    /// <summary>A person's turn runs out after five seconds.</summary>
    public static readonly TableOptions Options = new()
    {
        StartDelay = TimeSpan.FromMilliseconds(300),
        BotThinkTime = TimeSpan.FromMilliseconds(5),
        ClientTurnTime = TimeSpan.FromSeconds(5),
        ExtraTime = TimeSpan.FromSeconds(1),
        ServerGrace = TimeSpan.FromSeconds(1),
        WinnerShowTime = TimeSpan.FromMilliseconds(10),
        HandPause = TimeSpan.FromMilliseconds(10),
    };
}
