using Vantelo.Client.Replay;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Replay;

public sealed class GamelogPacingTests : IDisposable
{
    // Real epoch size: at this magnitude 32-bit floating point steps by 131 s.
    private const long Epoch = 1_767_225_600_000;

    private readonly CapturingLogSink log = new();
    private readonly LogScope scope;

    public GamelogPacingTests() => scope = Log.Use(log);

    public void Dispose() => scope.Dispose();

    /// <summary>Messages as "type@offset" (offset in ms after <see cref="Epoch"/>; "type" alone is untimed) and the waits after each.</summary>
    public static TheoryData<string, double[]> Runs => new()
    {
        { "joining@1000 joining@1000 startgame@4500", [0, 0, 3.5] },
        { "startgame@0 current_next@250 current_next@10250", [0, 0.25, 10] },
        // An untimed message waits 0 and keeps the gap for the next timed one.
        { "startgame@0 joining current_next@2000", [0, 0, 2] },
        // A "setting-out" is not paced, even with a timestamp of its own.
        { "startgame@0 setting-out@1000 current_next@4000", [0, 0, 4] },
        { "setting-out@1000 startgame@3000 gameover@3500", [0, 0, 0.5] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_wait_is_the_gap_before_the_message_in_seconds(string messages, double[] waits)
    {
        var pacing = new GamelogPacing();

        Assert.Equal(waits, Messages(messages).Select(pacing.WaitAfter));
    }

    [Fact]
    public void A_setting_out_leaves_the_last_timestamp_and_logs_no_wait()
    {
        var pacing = new GamelogPacing();
        pacing.WaitAfter(Message("startgame@1000"));
        log.Clear();

        Assert.Equal(0, pacing.WaitAfter(Message("setting-out@9000")));

        Assert.Equal(Epoch + 1000, pacing.LastMessageTimestamp);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void A_second_run_of_the_same_hand_starts_without_a_pause()
    {
        var pacing = new GamelogPacing();
        var hand = Messages("startgame@0 current_next@3000 gameover@8000").ToArray();
        Assert.Equal([0, 3, 5], hand.Select(pacing.WaitAfter));

        pacing.Reset();

        Assert.Equal([0, 3, 5], hand.Select(pacing.WaitAfter));
        Assert.Contains(GamelogPacing.WaitingLog + "3", log.Infos);
    }

    private static IEnumerable<TreeValue> Messages(string text) => text.Split(' ').Select(Message);

    private static TreeValue Message(string item)
    {
        var at = item.IndexOf('@');
        var type = at < 0 ? item : item[..at];
        TreeValue? timestamp = at < 0 ? null : TreeValue.Of(Epoch + long.Parse(item[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        return TreeValue.Map((MessageKeys.Type, TreeValue.Of(type)), (MessageKeys.Data, TreeValue.Map(("x", TreeValue.Of(1L)))), (MessageKeys.Timestamp, timestamp))!;
    }
}
