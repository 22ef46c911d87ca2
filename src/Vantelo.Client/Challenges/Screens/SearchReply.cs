using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Challenges.ChallengeFunctionKeys;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>What a nickname search answered: a miss with the searched name, nobody to challenge, or the pros found.</summary>
public sealed record SearchReply(SearchReply.Kind Outcome, string? MissedName, IReadOnlyList<SearchReply.Pro> Pros)
{
    public enum Kind
    {
        /// <summary>The search did not run to success; <see cref="MissedName"/> is the name it reported, when it reported one.</summary>
        Miss,

        /// <summary>The search ran and found nobody at all.</summary>
        Empty,

        /// <summary>It found players, but none other than the player himself is a pro.</summary>
        NoPro,

        /// <summary>At least one pro to challenge.</summary>
        Found,
    }

    /// <summary>A pro the search found.</summary>
    public sealed record Pro(string Uid, string Nick, string Display, string? PicUrl);

    /// <summary>Reads a reply, leaving out the player himself and everybody whose `pro` is not the boolean true.</summary>
    public static SearchReply Read(TreeValue? reply, string? playerID)
    {
        if (TreeFields.Text(reply, F.Result) != F.Success)
        {
            return new SearchReply(Kind.Miss, MissedNameOf(reply?.Child(F.Data)), []);
        }
        if (reply!.Child(F.Data) is not { IsMap: true } data || data.Children.Count == 0)
        {
            return new SearchReply(Kind.Empty, null, []);
        }
        var pros = new List<Pro>();
        foreach (var (uid, player) in data.Children)
        {
            if (uid == playerID || TreeFields.Bool(player, K.Pro) != true)
            {
                continue;
            }
            pros.Add(new Pro(uid, TreeFields.Text(player, F.Nick) ?? string.Empty, TreeFields.Text(player, "display") ?? string.Empty, TreeFields.Text(player, "pic_url")));
        }
        return new SearchReply(pros.Count == 0 ? Kind.NoPro : Kind.Found, null, pros);
    }

    /// <summary>The name in a miss's text "label: name": what follows the first colon, trimmed; none without a colon or a name.</summary>
    /// <remarks>A name may itself hold colons, so only the first one splits.</remarks>
    public static string? MissedNameOf(TreeValue? data)
    {
        if (data is not { Kind: TreeKind.Text } text)
        {
            return null;
        }
        var colon = text.Text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return null;
        }
        var name = text.Text[(colon + 1)..].Trim();
        return name.Length == 0 ? null : name;
    }
}
