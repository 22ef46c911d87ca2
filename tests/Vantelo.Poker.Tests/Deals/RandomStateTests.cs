using Vantelo.Poker.Deals;

namespace Vantelo.Poker.Tests.Deals;

public class RandomStateTests
{
    private static RandomState Seeded(ulong seed) => new SeededRandomSource(seed).State;

    // Picks written down and replayed later move the same cards as the sample they stand for: an estimate drawn ahead
    // deals what the generator would have dealt.
    [Fact]
    public void PicksReplayedMoveTheItemsSampleToFrontMoves()
    {
        var items = Enumerable.Range(0, 45).Select(i => (byte)i).ToArray();
        var replayed = (byte[])items.Clone();
        var sampler = Seeded(9);
        var picker = sampler;
        var picks = new byte[8];
        for (var call = 0; call < 100; call++)
        {
            sampler.SampleToFront(ref items[0], items.Length, 8);
            picker.Picks(replayed.Length, 8, ref picks[0]);
            for (var i = 0; i < 8; i++)
            {
                (replayed[i], replayed[i + picks[i]]) = (replayed[i + picks[i]], replayed[i]);
            }

            Assert.Equal(items, replayed);
        }
    }
}
