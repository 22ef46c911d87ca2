namespace Vantelo.Backend.Social;

public sealed partial class LocalSocialNetwork
{
    /// <summary>Whether an app request from <paramref name="fromId"/> to <paramref name="toId"/> carrying <paramref name="data"/> waits on the network.</summary>
    /// <remarks>The game's server asks this to check an invitation a client reports; no connection can.</remarks>
    public bool HasOpenRequest(string fromId, string toId, string data)
    {
        lock (gate)
        {
            return state.Requests.Exists(r => r.FromId == fromId && r.ToId == toId && r.Data == data);
        }
    }
}
