using Vantelo.Backend.Chips;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>One hand of a stored challenge: each side's play (none while unplayed) and the hole cards once both have played.</summary>
public sealed record HandPlay(double? Mine, double? Theirs, string? C1 = null, string? C2 = null);

/// <summary>Challenge records as the server leaves them, for the signed-in player against an opponent.</summary>
public static class ChallengeRecords
{
    public const string Opponent = "opp-1";

    /// <summary>Stores `Challenges/&lt;id&gt;`, the player's index entry and the opponent's profile; a side's total is stored once all his hands are played.</summary>
    public static void Store(ChallengeLobbyRig rig, string id, IReadOnlyList<HandPlay> hands, long stakes = 20000, bool popupShown = false, string opponentDisplay = "Olga Opponent", bool created = true, string? winner = null)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(hands);
        var me = rig.Uid;
        static TreeValue? Side(IEnumerable<double?> scores, bool popupShown)
        {
            var all = scores.ToList();
            var done = all.All(s => s is not null);
            return TreeValue.Map(
                ("status", TreeValue.Of(done ? "completed" : "pending")),
                ("total_score", done ? TreeValue.Of(all.Sum(s => s!.Value)) : null),
                ("popup_shown", popupShown ? TreeValue.True : null));
        }
        static TreeValue? Play(double? score) => TreeValue.Map(("completed", TreeValue.Of(score is not null)), ("score", TreeValue.Of(score ?? 0)));
        var handMap = TreeValue.Map([.. hands.Select((h, i) => ("h" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), TreeValue.Map(
            (me, Play(h.Mine)),
            (Opponent, Play(h.Theirs)),
            ("hole", h.C1 is null ? null : TreeValue.Map(("c1", TreeValue.Of(h.C1)), ("c2", TreeValue.Of(h.C2!))))))) ]);
        rig.Db.Server.Set(ChallengePaths.Challenge(id), TreeValue.Map(
            ("config", TreeValue.Map(
                ("p1", TreeValue.Of(created ? me : Opponent)), ("p2", TreeValue.Of(created ? Opponent : me)),
                ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of((long)hands.Count)), ("stakes", TreeValue.Of(stakes)),
                ("winner", winner is null ? null : TreeValue.Of(winner)),
                (me, Side(hands.Select(h => h.Mine), popupShown)),
                (Opponent, Side(hands.Select(h => h.Theirs), false)))),
            ("hands", handMap)));
        rig.Db.Server.Set(ChallengePaths.PlayerChallenge(me, id), TreeValue.Map(
            ("status", TreeValue.Of(hands.All(h => h.Mine is not null) ? "completed" : "pending")),
            ("name", TreeValue.Of("Me vs " + opponentDisplay)),
            ("config", TreeValue.Map(("i_created", TreeValue.Of(created)), ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of((long)hands.Count))))));
        rig.Player(Opponent, "olga", opponentDisplay);
    }

    /// <summary>The prize credit the server issues the player once both sides are done.</summary>
    public static void Prize(ChallengeLobbyRig rig, string id, double amount) =>
        CreditLedger.Issue(rig.Db.Server, rig.Uid, CreditRecord.ChallengePrizeId(id), ChipText.CentsOf(amount), CreditRecord.Prize, 1);

    /// <summary>Every hand played by both with the same score per hand, so the totals are <paramref name="mine"/> and <paramref name="theirs"/>.</summary>
    public static IReadOnlyList<HandPlay> Finished(int count, double mine, double theirs) =>
        [.. Enumerable.Range(0, count).Select(i => new HandPlay(i == 0 ? mine : 0, i == 0 ? theirs : 0, "SA", "HK"))];
}
