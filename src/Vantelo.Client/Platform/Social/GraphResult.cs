namespace Vantelo.Client.Platform.Social;

/// <summary>The answer to a graph request: the raw JSON, the same read into a dictionary, picture bytes, or an error text.</summary>
public sealed record GraphResult(string? Error, string RawResult, byte[]? Picture)
{
    /// <summary>The answer read by <see cref="GraphJson"/>; none when it is not a JSON object.</summary>
    public IReadOnlyDictionary<string, object?>? ResultDictionary => GraphJson.DeserializeObject(RawResult);
}
