namespace Vantelo.Protocol.Table;

/// <summary>The keys of the envelope that wraps every table message.</summary>
public static class MessageKeys
{
    public const string Type = "type";
    public const string Data = "data";
    public const string Index = "index";
    public const string Timestamp = "timestamp";
}
