using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Challenges;

/// <summary>A request for one recorded hand: `BecomeProQ/&lt;uid&gt;` (practice) or `ChallengeQ/&lt;uid&gt;` (a challenge's hand, named by its two ids).</summary>
public sealed record ProQueueEntry(long TableSize, string Nick, string Display, bool Pro, string? PicUrl, string? ChallengeId = null, string? HandId = null)
{
    public const string ChallengeIdKey = "challenge_id";
    public const string HandIdKey = "hand_id";

    public TreeValue ToTree() =>
        TreeCodec.Map()
            .Add(ChallengeIdKey, ChallengeId)
            .Add(HandIdKey, HandId)
            .Add(WaitingQueueEntry.TableSizeKey, TableSize)
            .Add(WaitingQueueEntry.NickKey, Nick)
            .Add(WaitingQueueEntry.DisplayKey, Display)
            .Add(WaitingQueueEntry.ProKey, Pro)
            .Add(WaitingQueueEntry.PicUrlKey, string.IsNullOrEmpty(PicUrl) ? null : PicUrl)
            .Build();

    /// <summary>Reads an entry; null when "t_size" is missing. The table shows the player from his profile, not from here.</summary>
    public static ProQueueEntry? FromTree(TreeValue? map) =>
        TreeCodec.Long(map, WaitingQueueEntry.TableSizeKey) is { } size
            ? new ProQueueEntry(
                size,
                TreeCodec.Text(map, WaitingQueueEntry.NickKey) ?? string.Empty,
                TreeCodec.Text(map, WaitingQueueEntry.DisplayKey) ?? string.Empty,
                TreeCodec.Bool(map, WaitingQueueEntry.ProKey) ?? false,
                TreeCodec.Text(map, WaitingQueueEntry.PicUrlKey) is { Length: > 0 } pic ? pic : null,
                TreeCodec.Text(map, ChallengeIdKey),
                TreeCodec.Text(map, HandIdKey))
            : null;
}
