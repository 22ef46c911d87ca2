using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>A request for a seat at a live table, `WaitingQ/&lt;uid&gt;`.</summary>
public sealed record WaitingQueueEntry(long TableSize, string Nick, string Display, bool Pro, string? PicUrl)
{
    public const string TableSizeKey = "t_size";
    public const string NickKey = "nick";
    public const string DisplayKey = "display";
    public const string ProKey = "pro";
    public const string PicUrlKey = "pic_url";

    public TreeValue ToTree() =>
        TreeCodec.Map()
            .Add(TableSizeKey, TableSize)
            .Add(NickKey, Nick)
            .Add(DisplayKey, Display)
            .Add(ProKey, Pro)
            .Add(PicUrlKey, string.IsNullOrEmpty(PicUrl) ? null : PicUrl)
            .Build();

    /// <summary>Reads an entry; null when "t_size" or "display" is missing. A missing "pro" means not a pro.</summary>
    public static WaitingQueueEntry? FromTree(TreeValue? map) =>
        TreeCodec.Long(map, TableSizeKey) is { } size && TreeCodec.Text(map, DisplayKey) is { } display
            ? new WaitingQueueEntry(
                size,
                TreeCodec.Text(map, NickKey) ?? string.Empty,
                display,
                TreeCodec.Bool(map, ProKey) ?? false,
                TreeCodec.Text(map, PicUrlKey) is { Length: > 0 } pic ? pic : null)
            : null;
}
