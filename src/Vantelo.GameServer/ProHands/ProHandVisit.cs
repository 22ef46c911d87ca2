using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.ProHands;

/// <summary>One person's visit to a practice or challenge table: the one recorded hand he is dealt there, at its seat.</summary>
/// <param name="ChallengeId">The challenge the hand belongs to; null for practice.</param>
public sealed record ProHandVisit(ProHand Hand, string Uid, string? ChallengeId)
{
    private const string HandIdKey = "handId";
    private const string HandKey = "hand";
    private const string UidKey = "uid";
    private const string ChallengeKey = "challenge";

    /// <summary>The index entry's "gametype" of the hand.</summary>
    public string GameType => ChallengeId is null ? ProHandIndexEntry.BecomePro : ProHandIndexEntry.Challenge;

    /// <summary>The branch of the table under `Tables` and `ActivePlayers`.</summary>
    public string Branch => ChallengeId is null ? ChallengePaths.BecomeProBranch : ChallengePaths.ChallengesBranch;

    public TreeValue ToTree() => TreeValue.Map(
        (HandIdKey, TreeValue.Of(Hand.HandId)),
        (HandKey, Hand.ToTree()),
        (UidKey, TreeValue.Of(Uid)),
        (ChallengeKey, ChallengeId is null ? null : TreeValue.Of(ChallengeId)))!;

    public static ProHandVisit? FromTree(TreeValue? value) =>
        value?.Child(HandIdKey) is { Kind: TreeKind.Text } id && ProHand.FromTree(id.Text, value.Child(HandKey)) is { } hand
            && value.Child(UidKey) is { Kind: TreeKind.Text } uid
            ? new ProHandVisit(hand, uid.Text, value.Child(ChallengeKey) is { Kind: TreeKind.Text } c ? c.Text : null)
            : null;
}
