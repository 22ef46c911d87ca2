using System.Diagnostics;
using System.Globalization;

namespace Vantelo.StartupProbe;

/// <summary>Hands per second of a fresh child process, second by second, with its first seconds set against its steady state.</summary>
internal sealed class ProbeReport(ProbeOptions options, IReadOnlyList<long> perSecond, IReadOnlyList<long> cpuMilliseconds, IReadOnlyList<long> residentMegabytes, IReadOnlyList<CollectorCounts> collector)
{
    /// <summary>Starts a fresh child with the same load and reads its counts.</summary>
    public static ProbeReport FromChild(ProbeOptions options)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("No process path"))
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };

        // Run through the host ("dotnet probe.dll"), the child needs the assembly path first.
        // The probe's own launcher is named as the assembly without ".dll" (and ".exe" on Windows); the name has a dot in
        // it, so taking the launcher's "extension" off would leave "Vantelo" and take it for another host.
        var entry = typeof(ProbeReport).Assembly.Location;
        var launcher = Path.GetFileName(start.FileName);
        var own = Path.GetFileNameWithoutExtension(entry);
        if (!string.IsNullOrEmpty(entry) && !launcher.Equals(own, StringComparison.Ordinal) && !launcher.Equals(own + ".exe", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(entry);
        }

        foreach (var argument in options.ChildArguments())
        {
            start.ArgumentList.Add(argument);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The child process did not start");
        var counts = new List<long>();
        var cpu = new List<long>();
        var resident = new List<long>();
        var collector = new List<CollectorCounts>();
        while (child.StandardOutput.ReadLine() is { } line && line != "done")
        {
            var parts = line.Split(' ');
            counts.Add(long.Parse(parts[1], CultureInfo.InvariantCulture));
            cpu.Add(long.Parse(parts[2], CultureInfo.InvariantCulture));
            resident.Add(long.Parse(parts[3], CultureInfo.InvariantCulture));
            collector.Add(new CollectorCounts(
                long.Parse(parts[4], CultureInfo.InvariantCulture) << 20,
                TimeSpan.FromMilliseconds(long.Parse(parts[5], CultureInfo.InvariantCulture)),
                int.Parse(parts[6], CultureInfo.InvariantCulture),
                int.Parse(parts[7], CultureInfo.InvariantCulture),
                int.Parse(parts[8], CultureInfo.InvariantCulture)));
        }

        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"The child process failed with exit code {child.ExitCode}");
        }

        return new ProbeReport(options, counts, cpu, resident, collector);
    }

    /// <summary>Hands per second over the first <see cref="ProbeOptions.FirstSeconds"/> seconds of life.</summary>
    public double First => Average(0, Math.Min(ProbeOptions.FirstSeconds, perSecond.Count));

    /// <summary>Hands per second over the last third of the run, once everything is compiled for good.</summary>
    public double Steady => Average(SteadyFrom, perSecond.Count);

    /// <summary>Hands per CPU-second of the process over its first seconds.</summary>
    public double FirstPerCpu => PerCpu(0, Math.Min(ProbeOptions.FirstSeconds, perSecond.Count));

    /// <summary>Hands per CPU-second over the last third.</summary>
    public double SteadyPerCpu => PerCpu(SteadyFrom, perSecond.Count);

    /// <summary>The most memory the process held over the last third, in MB.</summary>
    public long SteadyResidentMegabytes => residentMegabytes.Skip(SteadyFrom).DefaultIfEmpty(0).Max();

    /// <summary>Bytes allocated per hand over the last third, in KB.</summary>
    public double SteadyKilobytesPerHand
    {
        get
        {
            var hands = perSecond.Skip(SteadyFrom).Sum();
            return hands > 0 ? collector.Skip(SteadyFrom).Sum(c => (double)c.AllocatedBytes) / 1024 / hands : 0;
        }
    }

    /// <summary>The collector's pauses as a share of the wall time over the last third.</summary>
    public double SteadyPauseShare => collector.Skip(SteadyFrom).Sum(c => c.Paused.TotalSeconds) / Math.Max(1, perSecond.Count - SteadyFrom);

    /// <summary>Full (generation 2) collections per second over the last third.</summary>
    public double SteadyGen2PerSecond => collector.Skip(SteadyFrom).Sum(c => c.Gen2) / (double)Math.Max(1, perSecond.Count - SteadyFrom);

    private int SteadyFrom => perSecond.Count - Math.Max(1, perSecond.Count / 3);

    public void Print(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{options.Tables} six-seat bot tables, persistence {(options.Persistence ? "on" : "off")}, hands per second of life:"));
        for (var s = 0; s < perSecond.Count; s++)
        {
            var c = collector[s];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  second {s + 1,3}: {perSecond[s],8} hands, {cpuMilliseconds[s],6} CPU-ms, {residentMegabytes[s],5} MB resident, {c.AllocatedBytes >> 20,6} MB allocated, {c.Paused.TotalMilliseconds,5:0} ms paused, collections {c.Gen0}/{c.Gen1}/{c.Gen2}"));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first {ProbeOptions.FirstSeconds} s: {First:0} hands/s; steady (last third): {Steady:0} hands/s; ratio {First / Steady:0.00}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per CPU-second: first {ProbeOptions.FirstSeconds} s {FirstPerCpu:0}, steady {SteadyPerCpu:0}; ratio {FirstPerCpu / SteadyPerCpu:0.00}"));
    }

    private double PerCpu(int from, int to)
    {
        var cpu = cpuMilliseconds.Skip(from).Take(to - from).Sum();
        return cpu > 0 ? perSecond.Skip(from).Take(to - from).Sum() * 1000.0 / cpu : 0;
    }

    private double Average(int from, int to) => to > from ? perSecond.Skip(from).Take(to - from).Average() : 0;
}
