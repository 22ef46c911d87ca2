/*
 * Watches one tree location and writes the build code back whenever the value there is missing or
 * different, at start and after later changes, until disposed.
 */
using Microsoft.Extensions.Logging;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Hosting;

/// <summary>Keeps `LatestVersion/Android` equal to the build code of the current client.</summary>
public sealed class VersionKeeper : IDisposable
{
    /// <summary>The build code of the client this server serves.</summary>
    public const string BuildCode = "13052020";

    public const string RestoredLog = "Restored LatestVersion/Android to ";

    private readonly IGameTree tree;
    private readonly SerialLoop loop;
    private readonly ILogger logger;
    private IDisposable? watch;

    public VersionKeeper(IGameTree tree, SerialLoop loop, ILogger logger)
    {
        this.tree = tree;
        this.loop = loop;
        this.logger = logger;
    }

    public void Start() => watch = tree.ListenValue(TreePaths.LatestVersionAndroid, value =>
    {
        // A number 13052020 fails the kind test and is replaced by text; the value written below
        // passes, so the listener's own write does not trigger another.
        if (value is not { Kind: TreeKind.Text } text || text.Text != BuildCode)
        {
            // Run on the loop, the write can be batched with the loop's other writes.
            loop.Post(() =>
            {
                tree.SetAsync(TreePaths.LatestVersionAndroid, TreeValue.Of(BuildCode)).Forget(logger, TreePaths.LatestVersionAndroid);
                logger.LogInformation("{Log}{Code}", RestoredLog, BuildCode);
            });
        }
    });

    /// <summary>
    /// Without a prior Start there is no listener to end.
    /// </summary>
    public void Dispose() => watch?.Dispose();
}
