using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Wire;

/// <summary>Tree values as JSON: maps as objects, integers without and floats with a fraction or exponent.</summary>
/// <remarks>
/// A float that happens to be whole is written "2.0" so it comes back a float; the server-time placeholder is the
/// object {".sv":"timestamp"}, which no stored map can be because keys never contain a dot.
/// </remarks>
public static class WireTreeJson
{
    /// <summary>
    /// Read looks for this key before treating an object as a map, so the key and its text must
    /// stay the same on both sides of the connection.
    /// </summary>
    private const string ServerTimeKey = ".sv";
    private const string ServerTimeText = "timestamp";

    /// <summary>Writes <paramref name="value"/> (null as JSON null).</summary>
    public static void Write(Utf8JsonWriter writer, TreeValue? value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        switch (value.Kind)
        {
            case TreeKind.Text:
                writer.WriteStringValue(value.Text);
                break;
            case TreeKind.Bool:
                writer.WriteBooleanValue(value.Bool);
                break;
            case TreeKind.Long:
                writer.WriteNumberValue(value.Long);
                break;
            case TreeKind.Double:
                // "R" gives text that parses back to the same double, and the invariant culture
                // keeps the decimal separator a dot whatever the machine's settings.
                var text = value.Double.ToString("R", CultureInfo.InvariantCulture);
                // 2.0 formats as "2", which ReadNumber would take for an integer, so it becomes
                // "2.0". Texts such as "0.5" or "1E+20" already show they are floats and stay as
                // they are.
                if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0)
                {
                    text += ".0";
                }
                // Written raw because WriteNumberValue would drop the added ".0" again.
                writer.WriteRawValue(text, skipInputValidation: true);
                break;
            case TreeKind.ServerTime:
                writer.WriteStartObject();
                writer.WriteString(ServerTimeKey, ServerTimeText);
                writer.WriteEndObject();
                break;
            case TreeKind.Map:
                writer.WriteStartObject();
                foreach (var (key, child) in value.Children)
                {
                    writer.WritePropertyName(key);
                    Write(writer, child);
                }
                writer.WriteEndObject();
                break;
            default:
                throw new WireFormatException("Unknown value kind " + value.Kind + ".");
        }
    }

    /// <summary>Reads a value; JSON null and empty objects give null.</summary>
    /// <exception cref="WireFormatException">The JSON is no tree value.</exception>
    public static TreeValue? Read(JsonElement element)
    {
        try
        {
            // The recursion runs through ReadValue, not Read, so a validation failure at any depth
            // is converted once, here.
            return ReadValue(element);
        }
        catch (TreeValidationException e)
        {
            throw new WireFormatException(e.Message);
        }
    }

    private static TreeValue? ReadValue(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                return TreeValue.Of(element.GetString()!);
            case JsonValueKind.True:
                return TreeValue.True;
            case JsonValueKind.False:
                return TreeValue.False;
            case JsonValueKind.Number:
                return ReadNumber(element);
            case JsonValueKind.Object:
                if (element.TryGetProperty(ServerTimeKey, out var marker))
                {
                    return marker.ValueKind == JsonValueKind.String && marker.ValueEquals(ServerTimeText)
                        ? TreeValue.ServerTime
                        : throw new WireFormatException("Unknown placeholder.");
                }
                // Sized up front and handed over as a span: every event a client receives comes through here.
                var entries = new List<(string, TreeValue?)>(element.GetPropertyCount());
                foreach (var property in element.EnumerateObject())
                {
                    entries.Add((property.Name, ReadValue(property.Value)));
                }
                return TreeValue.Map(CollectionsMarshal.AsSpan(entries));
            default:
                throw new WireFormatException("Arrays are not tree values.");
        }
    }

    /// <summary>
    /// Decides the kind from the raw text, since the parsed number no longer shows it: 2 gives an
    /// integer, while 2.0 and 2e0 give floats.
    /// </summary>
    private static TreeValue ReadNumber(JsonElement element)
    {
        var raw = element.GetRawText();
        if (raw.AsSpan().IndexOfAny('.', 'E', 'e') >= 0)
        {
            return TreeValue.Of(element.GetDouble());
        }
        // An integer beyond 64 bits, such as 9223372036854775808, is refused rather than rounded
        // to a float, which would change both its value and its kind.
        return element.TryGetInt64(out var whole) ? TreeValue.Of(whole) : throw new WireFormatException("Integer is out of range.");
    }
}
