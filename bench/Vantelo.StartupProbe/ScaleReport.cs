using System.Globalization;

namespace Vantelo.StartupProbe;

/// <summary>The same server with 1, 100 and 1,000 tables, each in a fresh child: how the cost of a hand grows with the tables.</summary>
/// <remarks>Hands per CPU-second is the figure that holds on a shared machine; the last column sets it against 100
/// tables, so 1.00 means a hand costs the same however many tables there are.</remarks>
internal static class ScaleReport
{
    public static readonly int[] TableCounts = [1, 100, 1000];

    public static void Run(ProbeOptions options, TextWriter output)
    {
        var reports = TableCounts.ToDictionary(t => t, t => ProbeReport.FromChild(options with { Tables = t, Scale = false }));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"six-seat bot tables, persistence {(options.Persistence ? "on" : "off")}, steady state (last third of {options.Seconds} s):"));
        output.WriteLine("  tables   hands/s   hands per CPU-s   resident MB   KB allocated per hand   paused   full collections/s   per CPU-s against 100 tables");
        var hundred = reports[100].SteadyPerCpu;
        foreach (var (tables, report) in reports)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {tables,6}   {report.Steady,7:0}   {report.SteadyPerCpu,15:0}   {report.SteadyResidentMegabytes,11}   {report.SteadyKilobytesPerHand,21:0}   {report.SteadyPauseShare,6:P0}   {report.SteadyGen2PerSecond,18:0.0}   {report.SteadyPerCpu / hundred,6:0.00}"));
        }
    }
}
