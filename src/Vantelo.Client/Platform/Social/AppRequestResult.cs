namespace Vantelo.Client.Platform.Social;

/// <summary>The outcome of the app-request dialog; on success the answer holds "request" and "to" (ids joined by ",").</summary>
public sealed record AppRequestResult(string? Error, bool Cancelled, string RawResult)
{
    public IReadOnlyDictionary<string, object?>? ResultDictionary => GraphJson.DeserializeObject(RawResult);
}
