using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Hosting;

/// <summary>The JSON of the value last sent in a listener event, shared by every connection that is sent the same value.</summary>
/// <remarks>
/// The database hands one change to each connection's listener in turn with the same value instance, so remembering
/// the last one encodes a change fanned out to a hundred connections once instead of a hundred times. Values are
/// immutable, so the same instance always has the same JSON.
/// </remarks>
internal static class SharedValueJson
{
    private static Entry? last;

    public static byte[] Of(TreeValue value)
    {
        var entry = Volatile.Read(ref last);
        if (entry is not null && ReferenceEquals(entry.Value, value))
        {
            return entry.Json;
        }
        var json = WireCodec.EncodeValue(value);
        Volatile.Write(ref last, new Entry(value, json));
        return json;
    }

    private sealed record Entry(TreeValue Value, byte[] Json);
}
