using System.Text.Json;

namespace Vantelo.Client.Platform.Social;

/// <summary>Reads graph answers into plain data: dictionaries, lists, text, long, double, bool and null.</summary>
public static class GraphJson
{
    /// <summary>The value of <paramref name="json"/>, or none when it is not valid JSON.</summary>
    public static object? Deserialize(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            return Read(document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The answer as a dictionary, or none when it is not a JSON object.</summary>
    public static IReadOnlyDictionary<string, object?>? DeserializeObject(string? json) =>
        Deserialize(json) as IReadOnlyDictionary<string, object?>;

    private static object? Read(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => Read(p.Value), StringComparer.Ordinal),
        JsonValueKind.Array => element.EnumerateArray().Select(Read).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out var whole) ? whole : (object)element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
