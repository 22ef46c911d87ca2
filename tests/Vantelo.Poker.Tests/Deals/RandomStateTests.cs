using Vantelo.Poker.Deals;

namespace Vantelo.Poker.Tests.Deals;

public class RandomStateTests
{
    private static RandomState Seeded(ulong seed) => new SeededRandomSource(seed).State;

    // The partial shuffle as first written, one draw serving two picks in turn: the sequence every seed's deals and bot
    // decisions stand on.
    private static void WrittenOut(ref RandomState state, byte[] items, int count)
    {
        var n = (ulong)items.Length;
        ulong bits = 0;
        var halves = 0;
        for (var i = 0; i < count; i++)
        {
            var bound = n - (ulong)i;
            if (halves == 0)
            {
                bits = state.Next();
                halves = 2;
            }

            var product = (bits & 0xFFFF_FFFF) * bound;
            bits >>= 32;
            halves--;
            if ((product & 0xFFFF_FFFF) < bound)
            {
                var threshold = (0x1_0000_0000UL - bound) % bound;
                while ((product & 0xFFFF_FFFF) < threshold)
                {
                    product = (state.Next() & 0xFFFF_FFFF) * bound;
                }
            }

            var j = i + (int)(product >> 32);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    // A draw of 0 sends both of its picks down the exact-threshold path, which draws again in the middle of a sample.
    [Theory]
    [InlineData(false, 8)]
    [InlineData(false, 7)]
    [InlineData(true, 8)]
    [InlineData(true, 5)]
    public void SamplesFollowTheWrittenOutShuffleThroughRedraws(bool zeroDraw, int count)
    {
        for (var run = 0; run < 50; run++)
        {
            var state = Seeded((ulong)run);
            if (zeroDraw)
            {
                state.S1 = 0;
            }

            var reference = state;
            var items = Enumerable.Range(0, 45).Select(i => (byte)i).ToArray();
            var expected = (byte[])items.Clone();
            for (var call = 0; call < 20; call++)
            {
                state.SampleToFront(ref items[0], items.Length, count);
                WrittenOut(ref reference, expected, count);
                Assert.Equal(expected, items);
            }

            Assert.Equal(reference.Next(), state.Next());
        }
    }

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
