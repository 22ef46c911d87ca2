using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;
using Vantelo.Backend.TreeDb;

namespace Vantelo.Client.Tests.Challenges;

/// <summary>Challenge records as the server leaves them, written over the server's session.</summary>
internal static class ChallengeRecordRig
{
    /// <summary>`Challenges/c1` of "u1" against "u2", 20 hands, stakes 20000; each side's total when he has completed, none while pending.</summary>
    public static void Challenge(TreeSession server, double? u1Total, double? u2Total, long hands = 20, long stakes = 20000, string id = "c1")
    {
        static TreeValue? Side(double? total) => total is { } t
            ? TreeValue.Map(("status", TreeValue.Of("completed")), ("total_score", t == Math.Floor(t) ? TreeValue.Of((long)t) : TreeValue.Of(t)))
            : TreeValue.Map(("status", TreeValue.Of("pending")));
        var handMap = TreeValue.Map([.. Enumerable.Range(1, (int)hands).Select(i => ("h" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), TreeValue.Map(
            ("u1", TreeValue.Map(("completed", TreeValue.Of(u1Total is not null)), ("score", TreeValue.Of(0L)))),
            ("u2", TreeValue.Map(("completed", TreeValue.Of(u2Total is not null)), ("score", TreeValue.Of(0L)))))))]);
        server.Set("Challenges/" + id, TreeValue.Map(
            ("config", TreeValue.Map(
                ("p1", TreeValue.Of("u1")), ("p2", TreeValue.Of("u2")),
                ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of(hands)), ("stakes", TreeValue.Of(stakes)),
                ("u1", Side(u1Total)), ("u2", Side(u2Total)))),
            ("hands", handMap)));
    }

    /// <summary>The prize credit the server issues to "u1" when both have completed.</summary>
    public static void PrizeCredit(TreeSession server, double amount, string id = "c1") =>
        server.Set(CreditRecord.PathOf("u1", CreditRecord.ChallengePrizeId(id)), TreeValue.Map(
            ("amount", TreeValue.Of(ChipText.Of(ChipText.CentsOf(amount)))), ("reason", TreeValue.Of("prize")), ("issued", TreeValue.Of(1L)), ("claimed", TreeValue.False)));
}
