/*
 * Turns an account into a tree map for the wire and back. ToTree writes the record under the
 * WireAuth keys and FromTree reads the same keys, so the two must change together. Reading is
 * strict about the required texts and lenient about the rest.
 */
using System.Globalization;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Wire;

/// <summary>An account as it travels: ids, names, flags and linked providers, never a secret.</summary>
public sealed record WireUser(
    string Uid,
    string DisplayName,
    string? Email,
    bool IsAnonymous,
    bool IsEmailVerified,
    string ProviderId,
    IReadOnlyList<(string ProviderId, string ProviderUid)> Providers)
{
    /// <summary>
    /// Providers become a map keyed by list position, so two of them sit under "0" and "1".
    /// </summary>
    public TreeValue ToTree() => TreeValue.Map(
        (WireAuth.Uid, TreeValue.Of(Uid)),
        (WireAuth.Name, TreeValue.Of(DisplayName)),
        (WireAuth.Email, Email is null ? null : TreeValue.Of(Email)),
        (WireAuth.Anon, TreeValue.Of(IsAnonymous)),
        (WireAuth.Verified, TreeValue.Of(IsEmailVerified)),
        (WireAuth.ProviderId, TreeValue.Of(ProviderId)),
        (WireAuth.Providers, TreeValue.Map(Providers.Select((p, i) => new KeyValuePair<string, TreeValue?>(
            i.ToString(CultureInfo.InvariantCulture),
            TreeValue.Map((WireAuth.ProviderId, TreeValue.Of(p.ProviderId)), (WireAuth.ProviderUid, TreeValue.Of(p.ProviderUid))))))))!;

    /// <exception cref="WireFormatException">The map is no account.</exception>
    public static WireUser FromTree(TreeValue? tree)
    {
        // Serves both the account and each provider entry; a missing node, missing key or non-text
        // value ends in the exception.
        string Text(TreeValue? node, string key) =>
            node?.Child(key) is { Kind: TreeKind.Text } t ? t.Text : throw new WireFormatException("An account has a " + key + ".");
        bool Flag(string key) => tree?.Child(key) is { Kind: TreeKind.Bool } b && b.Bool;
        // Anything but a map gives an empty list, yet one malformed entry inside a map fails the
        // whole account.
        var providers = tree?.Child(WireAuth.Providers) is { IsMap: true } list
            ? list.Children.Values.Select(p => (Text(p, WireAuth.ProviderId), Text(p, WireAuth.ProviderUid))).ToList()
            : [];
        return new WireUser(
            Text(tree, WireAuth.Uid),
            Text(tree, WireAuth.Name),
            tree?.Child(WireAuth.Email) is { Kind: TreeKind.Text } email ? email.Text : null,
            Flag(WireAuth.Anon),
            Flag(WireAuth.Verified),
            Text(tree, WireAuth.ProviderId),
            providers);
    }
}
