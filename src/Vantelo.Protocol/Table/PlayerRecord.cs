using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>A player as the table shows him: the "data" of "joining" and the "joining" map of "setting-out".</summary>
public sealed record PlayerRecord(string Display, string? Fuid = null, string? Type = null, string? PicUrl = null, bool? Pro = null)
{
    public const string SeatKey = "seat";
    public const string DisplayKey = "display";
    public const string FuidKey = "fuid";
    public const string TypeKey = "type";
    public const string PicUrlKey = "pic_url";
    public const string ProKey = "pro";

    /// <summary>The "type" of a bot.</summary>
    public const string BotType = "bot";

    public bool IsBot => Type is not null;

    /// <summary>The record as a map; <paramref name="seat"/> is added for a "joining" message only.</summary>
    public TreeValue ToTree(string? seat = null) =>
        TreeCodec.Map()
            .Add(SeatKey, seat)
            .Add(DisplayKey, Display)
            .Add(FuidKey, Fuid)
            .Add(TypeKey, Type)
            .Add(PicUrlKey, PicUrl)
            .Add(ProKey, Pro)
            .Build();

    /// <summary>A person as the table shows him, from his public profile `Players/&lt;uid&gt;` (whose "pro" only the server writes); null without a display name.</summary>
    public static PlayerRecord? FromProfile(string uid, TreeValue? profile) =>
        TreeCodec.Text(profile, DisplayKey) is { Length: > 0 } display
            ? new PlayerRecord(display, uid, null, TreeCodec.Text(profile, PicUrlKey) is { Length: > 0 } pic ? pic : null, TreeCodec.Bool(profile, ProKey) ?? false)
            : null;

    public static PlayerRecord? FromTree(TreeValue? map) =>
        TreeCodec.Text(map, DisplayKey) is { } display
            ? new PlayerRecord(
                display,
                TreeCodec.Text(map, FuidKey),
                TreeCodec.Text(map, TypeKey),
                TreeCodec.Text(map, PicUrlKey),
                TreeCodec.Bool(map, ProKey))
            : null;
}
