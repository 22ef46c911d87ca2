using System.Diagnostics;
using System.Net;
using Vantelo.Cluster.Hosting;

namespace Vantelo.Cluster.Tests.Nodes;

/// <summary>The cluster's dashboard on a node of a running two-node cluster, as an operator opens it.</summary>
public sealed class DashboardTests
{
    /// <summary>Where a screenshot goes when set (e.g. "docs" to refresh the picture in the repository); else the test's temporary folder.</summary>
    public const string ScreenshotFolderVariable = "VANTELO_SCREENSHOTS";

    [Fact]
    public async Task TheDashboardOfATwoNodeClusterOpensInAHeadlessBrowser()
    {
        var chromium = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);
        await using var nodes = new ClusterNodes();
        // On every node: the dashboard's own grains may be placed on any of them.
        var one = await nodes.StartAsync(o => o with { Cluster = o.Cluster! with { Dashboard = true } }, shareTree: true);
        var two = await nodes.StartAsync(o => o with { Cluster = o.Cluster! with { Dashboard = true } }, shareTree: true);
        await ClusterNodes.AgreeAsync(one, one, two);
        // Something for the dashboard to count: the shared tree's owner and a node writing through it.
        using var tree = await ClusterNodes.TreeOf(two);
        await tree.SetAsync(Vantelo.Protocol.Tree.TreePath.Parse("LatestVersion/Desktop"), Vantelo.Protocol.Tree.TreeValue.Of("1"));
        using var http = new HttpClient { BaseAddress = one.HttpAddress };
        var page = await http.GetAsync(NodeHosting.DashboardPath + "/", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        if (chromium is null)
        {
            Assert.Skip("Chromium is not installed (apt-get install chromium): the page answers, its picture is not taken");
        }

        var folder = Environment.GetEnvironmentVariable(ScreenshotFolderVariable) is { Length: > 0 } chosen ? chosen : Path.GetTempPath();
        var picture = Path.GetFullPath(Path.Combine(folder, "cluster-dashboard.png"));
        File.Delete(picture);
        // Virtual time lets the page's scripts fetch and draw the cluster before the picture is taken, however slow the machine.
        using var browser = Process.Start(new ProcessStartInfo(chromium,
        [
            "--headless", "--no-sandbox", "--disable-gpu", "--hide-scrollbars", "--window-size=1400,900",
            "--virtual-time-budget=10000", "--screenshot=" + picture, new Uri(one.HttpAddress, NodeHosting.DashboardPath + "/").ToString(),
        ])
        { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var said = browser.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = browser.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        await browser.WaitForExitAsync(TestContext.Current.CancellationToken);

        Assert.True(File.Exists(picture), "the browser saved no picture: " + await said);
        Assert.True(new FileInfo(picture).Length > 10_000, "the picture is blank");
    }
}
