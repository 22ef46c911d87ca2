/*
 * Maps each message to a compact JSON object with short keys and maps it back, leaving the bytes
 * inside tree values to WireTreeJson. Encode, EncodeValue and EncodeEvent share one buffer and one
 * writer per thread, so each of them must finish and copy its bytes out before the next starts on
 * that thread. Write uses a writer of its own over the caller's output. Decode checks the size,
 * parses, lets Read pick out the fields, and reports what it rejects as WireFormatException. A
 * field added to WriteMessage needs its counterpart in Read.
 */
using System.Buffers;
using System.Text.Json;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Wire;

/// <summary>Turns <see cref="WireMessage"/>s into JSON frames and back, enforcing the size and depth caps.</summary>
public static class WireCodec
{
    /// <summary>
    /// Nesting past this depth makes JsonDocument.Parse throw a JsonException, which Decode turns
    /// into a WireFormatException.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = WireProtocol.MaxJsonDepth };
    /// <summary>
    /// The writer does not check structure, so every start call below has to be paired with its end
    /// call by hand; a missed one would produce broken JSON without an exception.
    /// </summary>
    private static readonly JsonWriterOptions WriteOptions = new() { SkipValidation = true };

    // Frame types read back as these instances rather than as a new string per frame.
    private static readonly string[] KnownTypes =
    [
        WireProtocol.ChildEvent, WireProtocol.ValueEvent, WireProtocol.Ok, WireProtocol.Set, WireProtocol.Get,
        WireProtocol.Update, WireProtocol.Transaction, WireProtocol.Listen, WireProtocol.Unlisten, WireProtocol.Ping,
        WireProtocol.Pong, WireProtocol.Error, WireProtocol.Retry, WireProtocol.Hello, WireProtocol.Welcome,
        WireProtocol.ListenError, WireProtocol.Bye, WireProtocol.PushEvent, WireProtocol.OnDisconnectRemove,
        WireProtocol.OnDisconnectCancel, WireProtocol.Call, WireProtocol.Auth,
    ];

    // Frames are built with a writer and a buffer kept per thread and copied out once, rather than with new ones each time.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? scratch;

    /// <summary>
    /// A thread-static field starts out null on each thread, and an initializer would run for one
    /// thread only, so ScratchWriter creates the writer on first use.
    /// </summary>
    [ThreadStatic]
    private static Utf8JsonWriter? scratchWriter;

    /// <summary>The frame of <paramref name="message"/> as UTF-8 JSON.</summary>
    public static byte[] Encode(WireMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var writer = ScratchWriter(out var buffer);
        WriteMessage(writer, message);
        // The writer holds back bytes until it is flushed; without this the copy below would lack
        // the end of the frame.
        writer.Flush();
        // The copy is needed because the next frame encoded on this thread overwrites the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Hands out this thread's buffer and writer, emptied and ready for one JSON value. Calling it
    /// again before the earlier result is copied would discard that result, so callers must not
    /// nest.
    /// </summary>
    private static Utf8JsonWriter ScratchWriter(out ArrayBufferWriter<byte> buffer)
    {
        buffer = scratch ??= new ArrayBufferWriter<byte>(4096);
        // The check looks at what earlier frames left behind: a frame that grew the buffer past
        // 262,144 bytes keeps it until this thread encodes again, and only then does a 4096-byte
        // buffer replace it.
        if (buffer.Capacity > 256 * 1024)
        {
            // One huge frame must not pin its buffer to the thread for good.
            buffer = scratch = new ArrayBufferWriter<byte>(4096);
        }
        buffer.ResetWrittenCount();
        var writer = scratchWriter ??= new Utf8JsonWriter(buffer, WriteOptions);
        // The cached writer may still point at a buffer that was just replaced, or hold state from
        // a frame that threw halfway; the reset clears both.
        writer.Reset(buffer);
        return writer;
    }

    /// <summary>The JSON of one tree value, for <see cref="EncodeEvent"/>.</summary>
    public static byte[] EncodeValue(TreeValue value)
    {
        var writer = ScratchWriter(out var buffer);
        WireTreeJson.Write(writer, value);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The frame of a listener event whose value was encoded once with <see cref="EncodeValue"/>.</summary>
    /// <remarks>
    /// One change is often sent to many connections whose frames differ only in the listener id; encoding the value
    /// once keeps that cost from growing with the number of connections. The bytes equal those of
    /// <see cref="Encode"/> for the same message.
    /// </remarks>
    public static byte[] EncodeEvent(string type, long listener, string? key, ReadOnlySpan<byte> value)
    {
        // Taking the scratch buffer here does not disturb a value from EncodeValue, since that
        // method returned an array of its own.
        var writer = ScratchWriter(out var buffer);
        // The fields follow the order WriteMessage uses (t, v, l, k); changing it in one place
        // only would make the two encodings differ.
        writer.WriteStartObject();
        writer.WriteString("t", type);
        writer.WritePropertyName("v");
        // The bytes go in unchecked, so the caller must pass exactly one complete JSON value.
        writer.WriteRawValue(value, skipInputValidation: true);
        if (listener != 0)
        {
            writer.WriteNumber("l", listener);
        }
        if (key is not null)
        {
            writer.WriteString("k", key);
        }
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the frame of <paramref name="message"/> to <paramref name="output"/>.</summary>
    public static void Write(IBufferWriter<byte> output, WireMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Disposing the writer flushes it into the output, so no separate flush is needed.
        using var writer = new Utf8JsonWriter(output, WriteOptions);
        WriteMessage(writer, message);
    }

    /// <summary>
    /// Leaves out fields that are null or zero, because Read gives a missing field that same null
    /// or zero. A ping with id 7 and nothing else set becomes {"t":"ping","id":7}.
    /// </summary>
    private static void WriteMessage(Utf8JsonWriter writer, WireMessage message)
    {
        writer.WriteStartObject();
        writer.WriteString("t", message.Type);
        if (message.Id != 0)
        {
            writer.WriteNumber("id", message.Id);
        }
        if (message.Path is not null)
        {
            writer.WriteString("p", message.Path);
        }
        // A null value is left out rather than written as null; Read returns null in both cases.
        if (message.Value is not null)
        {
            writer.WritePropertyName("v");
            WireTreeJson.Write(writer, message.Value);
        }
        if (message.Base is not null)
        {
            writer.WritePropertyName("b");
            WireTreeJson.Write(writer, message.Base);
        }
        if (message.Query is { } query)
        {
            writer.WritePropertyName("q");
            WriteQuery(writer, query);
        }
        if (message.Listener != 0)
        {
            writer.WriteNumber("l", message.Listener);
        }
        if (message.Key is not null)
        {
            writer.WriteString("k", message.Key);
        }
        if (message.Rows is { } rows)
        {
            // Rows are written as [key, value] pairs in an array, not as an object, since their
            // order carries meaning. An empty list is still written as [] and so reads back as an
            // empty list, not as null.
            writer.WriteStartArray("r");
            foreach (var row in rows)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(row.Key);
                WireTreeJson.Write(writer, row.Value);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
        if (message.Updates is { } updates)
        {
            writer.WriteStartArray("u");
            foreach (var (path, value) in updates)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(path);
                // A null here is written as JSON null and must stay in the pair, because it marks
                // a path to remove.
                WireTreeJson.Write(writer, value);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
        if (message.Error is not null)
        {
            writer.WriteString("e", message.Error);
        }
        if (message.Code is not null)
        {
            writer.WriteString("c", message.Code);
        }
        if (message.Token is not null)
        {
            writer.WriteString("tok", message.Token);
        }
        if (message.Version != 0)
        {
            writer.WriteNumber("x", message.Version);
        }
        writer.WriteEndObject();
    }

    /// <summary>Reads one frame.</summary>
    /// <exception cref="WireFormatException">The frame is too large, not JSON, or malformed.</exception>
    public static WireMessage Decode(ReadOnlyMemory<byte> frame)
    {
        // The size is checked before parsing so that an oversized frame costs no parsing work. A
        // frame of exactly 1,048,576 bytes still passes.
        if (frame.Length > WireProtocol.MaxFrameBytes)
        {
            throw new WireFormatException("Frame is larger than " + WireProtocol.MaxFrameBytes + " bytes.");
        }
        JsonDocument document;
        try
        {
            // The document reads from the frame's memory instead of copying it, so that memory
            // must stay unchanged until the document is disposed.
            document = JsonDocument.Parse(frame, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new WireFormatException("Frame is not JSON: " + e.Message);
        }
        using (document)
        {
            // The JSON getters throw InvalidOperationException for a wrong kind, such as text in
            // "id", and FormatException for a number that does not fit, such as 1.5. Both become
            // WireFormatException here, while one thrown deeper down passes the filter with its
            // own message.
            try
            {
                return Read(document.RootElement);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or TreeValidationException)
            {
                throw new WireFormatException("Malformed frame: " + e.Message);
            }
        }
    }

    private static WireMessage Read(JsonElement root)
    {
        // TryGetProperty throws on anything but an object, so the kind is tested first.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new WireFormatException("A frame is a JSON object.");
        }
        if (!root.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String)
        {
            throw new WireFormatException("A frame names its type in \"t\".");
        }
        // Only "t" is required. The numeric fields must hold an integer when present, so "id":null
        // is malformed, whereas a text field accepts null. If a name occurs twice, the last one
        // counts.
        return new WireMessage
        {
            Type = KnownType(type) ?? type.GetString()!,
            Id = root.TryGetProperty("id", out var id) ? id.GetInt64() : 0,
            Path = Text(root, "p"),
            Value = root.TryGetProperty("v", out var value) ? WireTreeJson.Read(value) : null,
            Base = root.TryGetProperty("b", out var basis) ? WireTreeJson.Read(basis) : null,
            Query = root.TryGetProperty("q", out var query) ? ReadQuery(query) : null,
            Listener = root.TryGetProperty("l", out var listener) ? listener.GetInt64() : 0,
            Key = Text(root, "k"),
            Rows = root.TryGetProperty("r", out var rows) ? ReadRows(rows) : null,
            Updates = root.TryGetProperty("u", out var updates) ? ReadUpdates(updates) : null,
            Error = Text(root, "e"),
            Code = Text(root, "c"),
            Token = Text(root, "tok"),
            Version = root.TryGetProperty("x", out var version) ? version.GetInt32() : 0,
        };
    }

    /// <summary>
    /// Compares the JSON text in place, without creating a string. A type outside the list gives
    /// null and Read then takes its text as a new string, so the list saves allocations but does
    /// not decide which types are accepted.
    /// </summary>
    private static string? KnownType(JsonElement type)
    {
        foreach (var known in KnownTypes)
        {
            if (type.ValueEquals(known))
            {
                return known;
            }
        }
        return null;
    }

    /// <summary>
    /// A missing field and a JSON null both give null; a number or object makes GetString throw,
    /// which Decode reports as a malformed frame.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var element) ? element.ValueKind == JsonValueKind.Null ? null : element.GetString() : null;

    private static List<TreeChild> ReadRows(JsonElement rows)
    {
        var list = new List<TreeChild>(rows.GetArrayLength());
        foreach (var row in rows.EnumerateArray())
        {
            var (key, value) = Pair(row);
            // A row of null or an empty object reads as null and is refused, unlike an update
            // entry, where null means removal.
            list.Add(new TreeChild(key, value ?? throw new WireFormatException("A row holds a value.")));
        }
        return list;
    }

    private static List<KeyValuePair<string, TreeValue?>> ReadUpdates(JsonElement updates)
    {
        var list = new List<KeyValuePair<string, TreeValue?>>(updates.GetArrayLength());
        foreach (var entry in updates.EnumerateArray())
        {
            var (path, value) = Pair(entry);
            list.Add(new KeyValuePair<string, TreeValue?>(path, value));
        }
        return list;
    }

    /// <summary>
    /// Splits a two-element array, so ["a",1] gives the key "a" and the integer 1. The kind is
    /// tested first because GetArrayLength throws on anything but an array.
    /// </summary>
    private static (string Key, TreeValue? Value) Pair(JsonElement pair)
    {
        if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2 || pair[0].ValueKind != JsonValueKind.String)
        {
            throw new WireFormatException("Expected [key, value].");
        }
        return (pair[0].GetString()!, WireTreeJson.Read(pair[1]));
    }

    /// <summary>
    /// Writes only the parts that are set. A query by key with no child path or bounds and a limit
    /// of 10 from the end becomes {"o":"key","last":10}.
    /// </summary>
    private static void WriteQuery(Utf8JsonWriter writer, TreeQuery query)
    {
        writer.WriteStartObject();
        writer.WriteString("o", query.OrderBy == TreeOrderBy.Child ? "child" : "key");
        if (query.ChildPath is not null)
        {
            writer.WriteString("c", query.ChildPath.ToString());
        }
        // HasStart decides, not the value, because null can itself be a bound and is then written
        // as "s":[null].
        if (query.HasStart)
        {
            WriteBound(writer, "s", query.StartValue, query.StartKey);
        }
        if (query.HasEnd)
        {
            WriteBound(writer, "n", query.EndValue, query.EndKey);
        }
        if (query.Limit is { } limit)
        {
            writer.WriteNumber(query.LimitFromEnd ? "last" : "first", limit);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// The array's length tells the reader whether a key follows: [5] bounds by value alone,
    /// [5,"a"] by value and key.
    /// </summary>
    private static void WriteBound(Utf8JsonWriter writer, string name, TreeValue? value, string? key)
    {
        writer.WriteStartArray(name);
        WireTreeJson.Write(writer, value);
        if (key is not null)
        {
            writer.WriteStringValue(key);
        }
        writer.WriteEndArray();
    }

    /// <summary>
    /// Rebuilds a query by starting from its order and adding bounds, then the limit. Each step
    /// returns the query to continue with, so its result has to be assigned. A missing or unknown
    /// order is refused.
    /// </summary>
    private static TreeQuery ReadQuery(JsonElement element)
    {
        var order = Text(element, "o");
        var query = order switch
        {
            "key" => TreeQuery.ByKeyOrder,
            "child" => TreeQuery.ByChild(Text(element, "c") ?? throw new WireFormatException("A child order names the child.")),
            _ => throw new WireFormatException("Unknown order."),
        };
        if (element.TryGetProperty("s", out var start))
        {
            var (value, key) = Bound(start);
            query = query.StartingAt(value, key);
        }
        if (element.TryGetProperty("n", out var end))
        {
            var (value, key) = Bound(end);
            query = query.EndingAt(value, key);
        }
        if (element.TryGetProperty("first", out var first))
        {
            query = query.FirstN(first.GetInt32());
        }
        if (element.TryGetProperty("last", out var last))
        {
            query = query.LastN(last.GetInt32());
        }
        return query;
    }

    private static (TreeValue? Value, string? Key) Bound(JsonElement bound)
    {
        if (bound.ValueKind != JsonValueKind.Array || bound.GetArrayLength() is < 1 or > 2)
        {
            throw new WireFormatException("A bound is [value] or [value, key].");
        }
        // An explicit null as second element gives the same null key as leaving it out.
        var key = bound.GetArrayLength() == 2 ? bound[1].GetString() : null;
        return (WireTreeJson.Read(bound[0]), key);
    }
}
