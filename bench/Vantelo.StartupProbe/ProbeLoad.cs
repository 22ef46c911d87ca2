using System.Diagnostics;
using System.Globalization;
using Vantelo.Benchmarks.GameServer;
using Vantelo.GameServer.Tables;

namespace Vantelo.StartupProbe;

/// <summary>The child's work: bot-only six-seat tables on a fake clock, driven as fast as one core allows.</summary>
internal static class ProbeLoad
{
    /// <summary>Writes "second hands cpu-ms resident-MB allocated-MB gc-pause-ms gen0 gen1 gen2" for each second of life since the process started, then "done".</summary>
    /// <remarks>The processor time lets a busy shared machine be told from a slow process: hands per CPU-second hold
    /// when other work takes the cores away.</remarks>
    public static void Run(ProbeOptions options, TextWriter output)
    {
        // Seconds are counted from the start of the process, so the runtime's own start and the server's set-up are in
        // the first second, as they are for a server that was just restarted.
        var life = Stopwatch.StartNew();
        var startedAt = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var before = DateTime.UtcNow - startedAt;
        using var bench = new GameServerBench(options.Persistence);
        var tables = new List<NlhTable>();
        for (var t = 0; t < options.Tables; t++)
        {
            tables.Add(bench.Server.Seater.OpenBotTable(6));
        }

        var second = 1;
        var counted = 0L;
        var process = Process.GetCurrentProcess();
        var cpuCounted = TimeSpan.Zero;
        var collector = CollectorCounts.Now();
        while (second <= options.Seconds)
        {
            bench.Time.Advance(GameServerBench.Tick);
            if ((life.Elapsed + before).TotalSeconds < second)
            {
                continue;
            }

            var played = 0L;
            foreach (var table in tables)
            {
                played += table.HandsPlayed;
            }

            process.Refresh();
            var cpu = process.TotalProcessorTime;
            var collected = CollectorCounts.Now();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{second} {played - counted} {(cpu - cpuCounted).TotalMilliseconds:0} {process.WorkingSet64 >> 20} {collected - collector}"));
            output.Flush();
            counted = played;
            cpuCounted = cpu;
            collector = collected;
            second++;
            if (options.Hands > 0 && played >= options.Hands)
            {
                break;
            }
        }

        output.WriteLine("done");
    }
}
