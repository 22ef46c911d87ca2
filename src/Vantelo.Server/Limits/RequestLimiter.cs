namespace Vantelo.Server.Limits;

/// <summary>Counts the limited requests of every address and every connection against <see cref="ServerLimits"/>.</summary>
/// <remarks>
/// A request goes ahead only when both its address and its connection have room, and only then is it counted against
/// both, so a refused request costs nothing. The address is the socket's peer: behind a reverse proxy every player
/// shares the proxy's address, so raise the per-address limits there (the per-connection ones still hold).
/// </remarks>
public sealed class RequestLimiter
{
    private readonly Dictionary<LimitedOperation, (RateBuckets PerAddress, RateBuckets PerConnection)> buckets = [];
    private readonly Lock gate = new();

    public RequestLimiter(ServerLimits limits, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(limits);
        foreach (var operation in Enum.GetValues<LimitedOperation>())
        {
            var (address, connection) = limits.Of(operation);
            buckets[operation] = (new RateBuckets(address, time), new RateBuckets(connection, time));
        }
    }

    /// <summary>Whether <paramref name="connection"/> from <paramref name="address"/> may make one more <paramref name="operation"/> now.</summary>
    public bool TryTake(LimitedOperation operation, string address, string connection)
    {
        var (perAddress, perConnection) = buckets[operation];
        lock (gate)
        {
            if (!perAddress.CanTake(address) || !perConnection.CanTake(connection))
            {
                return false;
            }
            perAddress.TryTake(address);
            perConnection.TryTake(connection);
            return true;
        }
    }

    /// <summary>Lets go of an ended connection's counts.</summary>
    public void Forget(string connection)
    {
        foreach (var (_, perConnection) in buckets.Values)
        {
            perConnection.Forget(connection);
        }
    }
}
