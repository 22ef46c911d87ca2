namespace Vantelo.Testing.Protocol;

/// <summary>One row of a message table: a key, what it holds, and whether it must be there.</summary>
public sealed record KeyRule(string Key, ValueKind Kind, bool Required)
{
    public static KeyRule Must(string key, ValueKind kind) => new(key, kind, true);

    public static KeyRule May(string key, ValueKind kind) => new(key, kind, false);
}
