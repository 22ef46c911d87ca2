using Vantelo.Backend.Files;
using Vantelo.Backend.Social;
using Vantelo.Backend.TreeDb;
using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Challenges;

/// <summary>Gives each house pro a painted picture in the file store, linked from his profile and his last-active entries.</summary>
/// <remarks>The host runs it after the game server has started, since only it holds the file store; a pro who has a picture keeps it.</remarks>
public static class HouseProPictures
{
    /// <summary>Side of the pictures in pixels, the size every profile picture is stored at.</summary>
    public const int Side = 200;

    private const string PicUrl = PlayerProfile.PicUrlKey;

    public static async Task PublishAsync(IGameTree tree, FileStore files)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(files);
        var writes = new Dictionary<string, TreeValue?>(StringComparer.Ordinal);
        foreach (var pro in HousePros.All)
        {
            var profile = await tree.GetAsync($"{ChallengePaths.Players}/{pro.Uid}").ConfigureAwait(false);
            if (profile is null || profile.Child(PicUrl) is not null)
            {
                continue;
            }

            var path = $"{FileStore.PicturesFolder}/{pro.Uid}/profile_{pro.Nick}.png";
            files.Put(TreeIdentity.Server, path, AvatarPainter.Paint(pro.Uid, Side, Side));
            var link = files.GetDownloadUrl(TreeIdentity.Server, path);
            writes[$"{ChallengePaths.Players}/{pro.Uid}/{PicUrl}"] = TreeValue.Of(link);
            var last = await tree.GetAsync(ChallengePaths.LastActivePlayer).ConfigureAwait(false);
            foreach (var (key, entry) in last?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty)
            {
                if (entry.Child("fuid") is { Kind: TreeKind.Text } fuid && fuid.Text == pro.Uid && entry.Child(PicUrl) is null)
                {
                    writes[$"{ChallengePaths.LastActivePlayer}/{key}/{PicUrl}"] = TreeValue.Of(link);
                }
            }
        }

        if (writes.Count > 0)
        {
            await tree.UpdateAsync(string.Empty, writes).ConfigureAwait(false);
        }
    }
}
