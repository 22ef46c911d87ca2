namespace Vantelo.Protocol.Table;

/// <summary>The round names a "newround" message carries, in the order they are dealt.</summary>
public static class RoundNames
{
    public const string Flop = "flop";
    public const string Turn = "turn";
    public const string River = "river";
}
