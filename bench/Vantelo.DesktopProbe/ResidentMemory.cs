using System.Globalization;
using System.Text;

namespace Vantelo.DesktopProbe;

/// <summary>The process's resident memory, whole and by mapping: anonymous memory, the allocator's heap, each mapped file.</summary>
public static class ResidentMemory
{
    /// <summary>VmRSS of this process, in KB.</summary>
    public static long ResidentKilobytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        return 0;
    }

    /// <summary>Resident KB by what is mapped ("[anon]", "[heap]", a file's name), largest first.</summary>
    public static IReadOnlyList<(string Mapping, long Kilobytes)> ByMapping()
    {
        var totals = new Dictionary<string, long>(StringComparer.Ordinal);
        var current = "[anon]";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (IsRangeLine(line))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                var path = fields.Length >= 6 ? fields[5].Trim() : "[anon]";
                current = Path.GetFileName(path) is { Length: > 0 } name ? name : path;
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                totals[current] = totals.GetValueOrDefault(current) + kb;
            }
        }
        return [.. totals.OrderByDescending(t => t.Value).Select(t => (t.Key, t.Value))];
    }

    /// <summary>One report: the total, the largest mappings and the collector's view of the managed heap.</summary>
    public static string Report(string label, int mappings = 12)
    {
        var info = GC.GetGCMemoryInfo();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"resident {label}: {ResidentKilobytes() / 1024.0:0} MB");
        text.Append(CultureInfo.InvariantCulture, $" (managed heap {info.HeapSizeBytes / 1048576.0:0.0} MB, committed {info.TotalCommittedBytes / 1048576.0:0.0} MB;");
        string[] generations = ["gen0", "gen1", "gen2", "large", "pinned"];
        for (var g = 0; g < info.GenerationInfo.Length && g < generations.Length; g++)
        {
            text.Append(CultureInfo.InvariantCulture, $" {generations[g]} {info.GenerationInfo[g].SizeAfterBytes / 1048576.0:0.0}");
        }
        text.AppendLine(")");
        foreach (var (mapping, kb) in ByMapping().Take(mappings))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"  {kb / 1024.0,7:0.0} MB  {mapping}");
        }
        return text.ToString();
    }

    // "start-end perms offset dev inode [path]": the header line of each mapping.
    private static bool IsRangeLine(string line)
    {
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        var dash = line.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && space > dash && !line.AsSpan(0, space).ContainsAnyExcept("0123456789abcdef-");
    }
}
