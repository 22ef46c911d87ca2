using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Tests.Periods;

/// <summary>What a table awards a person for his hands: every score it sends him, but the loss of a hand he got up from.</summary>
public sealed class ScoreAwardOfHandsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loss_of_a_hand_he_left_or_timed_out_of_is_sent_but_kept_out_of_his_award(bool leaves)
    {
        using var harness = new ServerHarness();
        var gone = false;
        var client = harness.Join("u1", 6, (c, next) =>
        {
            // He plays along until a hand where he posted the big blind; there he gets up at his turn, 1 big blind down.
            var start = c.GameOfType(GameMessageTypes.StartGame).Select(m => (StartGameMessage)GameStreamEntry.FromTree(m)!.Message).Last();
            if (gone || start.BigBlind.Seat != c.Seat)
            {
                return gone ? null : ScriptedClient.CheckOrCall(c, next);
            }

            gone = true;
            if (leaves)
            {
                c.Leave();
            }
            return null;
        });
        harness.RunUntil(() => gone, TimeSpan.FromMinutes(10), "a turn in the big blind", TimeSpan.FromMilliseconds(100));
        // Up from the table, he no longer sees its stream's end of the hand; his seat still gets its score.
        var handsBefore = client.HandsOver;
        List<double> Scores() => [.. client.SeatStream.Select(SeatMessage.FromTree).OfType<ScoresMessage>().Select(s => s.Score)];
        harness.RunUntil(() => Scores().Count > handsBefore, TimeSpan.FromMinutes(1), "the hand he got up from ends", TimeSpan.FromMilliseconds(100));
        harness.Advance(TimeSpan.FromSeconds(1));

        var scores = Scores();
        Assert.Equal(handsBefore + 1, scores.Count);
        Assert.Equal(-1, scores[^1]);
        foreach (var board in ScoreAward.Boards)
        {
            var award = ScoreAward.FromTree(harness.Get(ScoreAward.PathOf(board, "u1")))!;
            Assert.Equal(scores[..^1].Sum(), award.Sum, 6);
            // His entry fits whether or not his client added that last score.
            Assert.True(award.Allows(scores.Sum()) && award.Allows(scores[..^1].Sum()));
        }
    }
}
