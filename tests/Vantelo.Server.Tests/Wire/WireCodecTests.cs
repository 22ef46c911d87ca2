/*
 * Pins down the JSON wire format by passing messages through WireCodec and checking what comes
 * back. Round trips cover values, queries, rows and updates; byte comparisons hold the split event
 * encoder to the output of the whole-message encoder. The remaining tests feed hand-written frames
 * to the decoder, to separate what it must refuse from what it must tolerate. The tests share no
 * state beyond the Values table, which feeds two of them.
 */
using System.Text;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Tests.Wire;

public sealed class WireCodecTests
{
    /// <summary>
    /// Values chosen to expose lossy encoding. The integer is -(2^53 + 1), which a double cannot
    /// hold, so a codec going through double would return a neighbour. 2.0 must not come back as
    /// the integer 2, and the server time placeholder must survive both alone and inside a map.
    /// </summary>
    public static TheoryData<string, TreeValue?> Values => new()
    {
        { "absent", null },
        { "integer", TreeValue.Of(-9_007_199_254_740_993L) },
        { "whole float stays a float", TreeValue.Of(2.0) },
        { "tiny float", TreeValue.Of(1e-300) },
        { "text", TreeValue.Of("Ünïcode \"quoted\" ♠") },
        { "server time", TreeValue.ServerTime },
        { "nested map", TreeValue.Map(("a", TreeValue.Map(("b", TreeValue.Of(true)), ("t", TreeValue.ServerTime))), ("10", TreeValue.Of(1L)), ("9", TreeValue.False)) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_survive_a_round_trip_with_their_kinds(string because, TreeValue? value)
    {
        var back = WireCodec.Decode(WireCodec.Encode(new WireMessage { Type = WireProtocol.Set, Id = 7, Path = "a/b", Value = value }));
        Assert.Equal(value, back.Value);
        // Kinds are compared separately, so the test does not depend on how equality treats 2 and
        // 2.0. The null check comes first because an absent value has no kind.
        Assert.True(value is null || value.Kind == back.Value!.Kind, because);
        Assert.Equal(7, back.Id);
        Assert.Equal("a/b", back.Path);
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void An_event_with_its_value_encoded_once_is_the_same_frame_as_one_encoded_whole(string because, TreeValue? value)
    {
        if (value is null)
        {
            return;
        }
        // The value is encoded once and its JSON reused for all three events below, as when one
        // change goes to several listeners.
        var json = WireCodec.EncodeValue(value);
        // Listener 0 and the null key check that both encoders agree on whether such fields are
        // written or left out.
        foreach (var (type, listener, key) in new[] { (WireProtocol.ChildEvent, 12L, (string?)"-Nk3"), (WireProtocol.ValueEvent, 1L, null), (WireProtocol.ValueEvent, 0L, null) })
        {
            var whole = WireCodec.Encode(new WireMessage { Type = type, Listener = listener, Key = key, Value = value });
            // Bytes are compared, not decoded messages, so field order and escaping must match
            // too.
            Assert.True(whole.AsSpan().SequenceEqual(WireCodec.EncodeEvent(type, listener, key, json)), because);
        }
    }

    [Fact]
    public void A_frame_encoded_after_a_huge_one_holds_only_its_own_bytes()
    {
        var huge = WireCodec.Encode(new WireMessage { Type = WireProtocol.Set, Path = "a", Value = TreeValue.Of(new string('x', 300_000)) });
        var small = WireCodec.Encode(new WireMessage { Type = WireProtocol.Ok, Id = 3 });
        Assert.True(huge.Length > 300_000);
        // The exact text proves that nothing of the 300,000-character frame leaks into the short
        // one, and that unset fields are omitted.
        Assert.Equal("{\"t\":\"ok\",\"id\":3}", Encoding.UTF8.GetString(small));
    }

    [Fact]
    public void Queries_rows_and_updates_survive_a_round_trip()
    {
        var query = TreeQuery.ByChild("score").StartingAt(TreeValue.Of(3L), "k1").EndingAt(null).LastN(10);
        var message = new WireMessage
        {
            Type = WireProtocol.ValueEvent,
            Listener = 3,
            Query = query,
            Rows = [new TreeChild("b", TreeValue.Of(1L)), new TreeChild("a", TreeValue.Of(2L))],
            Updates = [new("x/y", TreeValue.Of("v")), new("z", null)],
            Base = TreeValue.Of(1.5),
            Error = "e",
            Code = "c",
            Token = "t",
            Version = 1,
        };
        var back = WireCodec.Decode(WireCodec.Encode(message));
        Assert.Equal(query, back.Query);
        // The rows were given as b, then a, so a codec that sorted them by key would fail here.
        Assert.Equal(["b", "a"], back.Rows!.Select(r => r.Key));
        Assert.Equal(message.Updates, back.Updates);
        Assert.Equal((3L, 1.5, "e", "c", "t", 1), (back.Listener, back.Base!.Double, back.Error, back.Code, back.Token, back.Version));
        // The query above limits from the end, so a limit from the start needs its own round trip.
        Assert.Equal(TreeQuery.ByKeyOrder.FirstN(2), WireCodec.Decode(WireCodec.Encode(new WireMessage { Type = "get", Query = TreeQuery.ByKeyOrder.FirstN(2) })).Query);
    }

    /// <summary>
    /// Cases run from broken JSON through a missing or mistyped "t" to bad values and queries. The
    /// twenty-digit number exceeds a long, and 1e999 exceeds a double. Assert.Throws demands the
    /// exact exception type, so a JSON parser's own exception escaping the codec would fail the
    /// test.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"id\":1}")]
    [InlineData("{\"t\":5}")]
    [InlineData("{\"t\":\"set\",\"v\":[1]}")]
    [InlineData("{\"t\":\"set\",\"v\":{\"bad.key\":1}}")]
    [InlineData("{\"t\":\"set\",\"v\":99999999999999999999}")]
    [InlineData("{\"t\":\"set\",\"v\":1e999}")]
    [InlineData("{\"t\":\"set\",\"v\":{\".sv\":\"other\"}}")]
    [InlineData("{\"t\":\"set\",\"id\":\"x\"}")]
    [InlineData("{\"t\":\"get\",\"q\":{\"o\":\"sideways\"}}")]
    [InlineData("{\"t\":\"get\",\"q\":{\"o\":\"key\",\"first\":-1}}")]
    [InlineData("{\"t\":\"update\",\"u\":[[1,2]]}")]
    public void Malformed_frames_are_refused_with_a_format_error(string frame)
    {
        Assert.Throws<WireFormatException>(() => WireCodec.Decode(Encoding.UTF8.GetBytes(frame)));
    }

    [Fact]
    public void Frames_beyond_the_size_or_depth_caps_are_refused()
    {
        Assert.Throws<WireFormatException>(() => WireCodec.Decode(new byte[WireProtocol.MaxFrameBytes + 1]));
        // Well-formed JSON of only 377 bytes, but 61 objects deep: the frame itself and 60 nested
        // maps.
        var deep = "{\"t\":\"set\",\"v\":" + string.Concat(Enumerable.Repeat("{\"a\":", 60)) + "1" + new string('}', 60) + "}";
        Assert.Throws<WireFormatException>(() => WireCodec.Decode(Encoding.UTF8.GetBytes(deep)));
    }

    [Fact]
    public void Unknown_fields_are_ignored()
    {
        // The unknown type "future" decodes too, and "id" follows the unknown array, so the
        // decoder must skip that value whole and read on.
        var back = WireCodec.Decode(Encoding.UTF8.GetBytes("{\"t\":\"future\",\"zz\":[1,{}],\"id\":4}"));
        Assert.Equal(("future", 4L), (back.Type, back.Id));
    }
}
