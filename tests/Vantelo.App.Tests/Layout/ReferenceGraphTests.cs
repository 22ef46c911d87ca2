using System.Xml.Linq;

namespace Vantelo.App.Tests.Layout;

/// <summary>Reads the shipped projects' files and holds their references to the intended graph.</summary>
/// <remarks>
/// The game library renders what the server side decides and reaches it only through its ports, so it must not compile
/// against the backend, the poker rules or the game server; a network client must not compile against the server's
/// implementation either. A new project or edge is a decision, taken here first.
/// </remarks>
public sealed class ReferenceGraphTests
{
    private const string AnyProject = "*";

    /// <summary>Every project under src/ and the projects it may reference.</summary>
    private static readonly Dictionary<string, string[]> Allowed = new(StringComparer.Ordinal)
    {
        ["Vantelo.Engine"] = [],
        ["Vantelo.Engine.Desktop"] = ["Vantelo.Engine"],
        ["Vantelo.Protocol"] = [],
        ["Vantelo.Poker"] = [],
        ["Vantelo.Client"] = ["Vantelo.Engine", "Vantelo.Protocol"],
        ["Vantelo.Client.InProcess"] = ["Vantelo.Client", "Vantelo.Backend"],
        ["Vantelo.Client.Network"] = ["Vantelo.Client", "Vantelo.Protocol"],
        ["Vantelo.Backend"] = ["Vantelo.Protocol"],
        // The game server is the tree database's privileged client: its tree seam has one adapter over the database.
        ["Vantelo.GameServer"] = ["Vantelo.Protocol", "Vantelo.Poker", "Vantelo.Backend"],
        // A cluster node serves the shared tree and reports the store's figures; the game server's tree seam has an
        // adapter over the shared tree here. The server composes it with the rest.
        ["Vantelo.Cluster"] = ["Vantelo.Protocol", "Vantelo.Backend", "Vantelo.GameServer"],
        ["Vantelo.App"] = [AnyProject],
        ["Vantelo.Server"] = [AnyProject],
    };

    [Fact]
    public void EveryShippedProjectIsInTheGraph()
    {
        var found = Projects().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Allowed.Keys.Order(StringComparer.Ordinal), found);
    }

    [Fact]
    public void NoProjectReferencesOutsideTheGraph()
    {
        var outside = Projects()
            .Where(p => Allowed.ContainsKey(p.Name))
            .SelectMany(p => p.References.Select(r => (From: p.Name, To: r)))
            .Where(e => !Allowed[e.From].Contains(AnyProject) && !Allowed[e.From].Contains(e.To))
            .Select(e => e.From + " -> " + e.To)
            .ToArray();
        Assert.Empty(outside);
    }

    [Fact]
    public void TheReaderSeesTheReferencesOfAProject()
    {
        // Guards the reader itself: an always-empty reference list would let every edge through.
        var client = Projects().Single(p => p.Name == "Vantelo.Client.InProcess");
        Assert.Equal(["Vantelo.Backend", "Vantelo.Client"], client.References.Order(StringComparer.Ordinal));
    }

    private static IEnumerable<(string Name, string[] References)> Projects()
    {
        var src = Path.Combine(SolutionRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.csproj", SearchOption.AllDirectories))
        {
            var references = XDocument.Load(file).Descendants("ProjectReference")
                .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')))
                .ToArray();
            yield return (Path.GetFileNameWithoutExtension(file), references);
        }
    }

    private static string SolutionRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantelo.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The solution folder was not found above " + AppContext.BaseDirectory);
    }
}
