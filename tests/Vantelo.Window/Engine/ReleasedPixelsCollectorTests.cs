/*
 * Feeds a ReleasedPixelsCollector running totals of released bytes, one per frame, and compares
 * the zero-based frames on which its callback fires with the expected ones.
 */
using Vantelo.Engine.Desktop.Hosting;

namespace Vantelo.Window.Engine;

public sealed class ReleasedPixelsCollectorTests
{
    /// <summary>
    /// In the last row 150 holds still at frame 1 and collects; 200 adds only 50 since then, while
    /// 260 adds 110 and collects at frame 5, once the total stops rising.
    /// </summary>
    public static TheoryData<string, long[], int[]> Frames => new()
    {
        // what, released bytes so far after each frame (threshold 100), frames after which it collects
        { "nothing released", [0, 0, 0], [] },
        { "below the threshold", [40, 40, 99, 99], [] },
        { "a screen's pictures, then a quiet frame", [60, 120, 120, 120], [2] },
        { "no collection while pictures keep coming", [60, 120, 180, 240, 240], [4] },
        { "the next screen needs its own threshold's worth", [150, 150, 200, 200, 260, 260], [1, 5] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Collects_once_per_settled_batch_of_released_pictures(string what, long[] released, int[] expected)
    {
        var collected = new List<int>();
        var frame = 0;
        // The callback captures the variable itself, so it records the index current when
        // AfterFrame calls it.
        var collector = new ReleasedPixelsCollector(() => collected.Add(frame), threshold: 100);
        for (; frame < released.Length; frame++)
        {
            collector.AfterFrame(released[frame]);
        }
        Assert.True(expected.SequenceEqual(collected), $"{what}: collected after frames [{string.Join(", ", collected)}]");
    }
}
