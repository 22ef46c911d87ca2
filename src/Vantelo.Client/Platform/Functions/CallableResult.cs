using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Functions;

/// <summary>A function's reply: as plain data (a dictionary of text, bool, long, double and dictionaries) and as a tree.</summary>
public sealed record CallableResult(TreeValue? Tree)
{
    /// <summary>The reply map as plain data; an empty dictionary when the reply was empty. A fresh copy each time.</summary>
    public IDictionary<string, object> Data =>
        Tree?.ToPlain() as IDictionary<string, object> ?? new Dictionary<string, object>(StringComparer.Ordinal);
}
