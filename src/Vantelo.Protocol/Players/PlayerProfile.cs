namespace Vantelo.Protocol.Players;

/// <summary>The keys of a player's public profile `Players/&lt;uid&gt;`: the client writes the names and picture, only the server writes "pro".</summary>
public static class PlayerProfile
{
    public const string NickKey = "nick";
    public const string DisplayKey = "display";
    public const string ProKey = "pro";
    public const string PicUrlKey = "pic_url";
}
