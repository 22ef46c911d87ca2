using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Wire;

/// <summary>One frame of the protocol; which fields matter depends on <see cref="Type"/>.</summary>
public sealed class WireMessage
{
    /// <summary>The message type, one of the <see cref="WireProtocol"/> type names; unknown types are ignored.</summary>
    public required string Type { get; init; }

    /// <summary>The request id the client chose; replies carry it back. 0 when not a request or reply.</summary>
    public long Id { get; init; }

    /// <summary>A tree path, or the name of an operation (auth, call).</summary>
    public string? Path { get; init; }

    /// <summary>A tree value: the value written, read, committed, or the payload of an event.</summary>
    public TreeValue? Value { get; init; }

    /// <summary>The value a transaction expects to find before it writes.</summary>
    public TreeValue? Base { get; init; }

    /// <summary>The ordering, bounds and limit of a read or a listener.</summary>
    public TreeQuery? Query { get; init; }

    /// <summary>The client-chosen id of a listener.</summary>
    public long Listener { get; init; }

    /// <summary>A child's key (child-added events) or a listener kind (listen).</summary>
    public string? Key { get; init; }

    /// <summary>Children in a query's order (ordered reads and ordered value events).</summary>
    public IReadOnlyList<TreeChild>? Rows { get; init; }

    /// <summary>The entries of a multi-path update: relative paths and their values (null removes).</summary>
    public IReadOnlyList<KeyValuePair<string, TreeValue?>>? Updates { get; init; }

    /// <summary>The backend's error message.</summary>
    public string? Error { get; init; }

    /// <summary>The kind of an error, for clients that tell errors apart.</summary>
    public string? Code { get; init; }

    /// <summary>A signed access token (hello) or a kept session token (auth resume).</summary>
    public string? Token { get; init; }

    /// <summary>The protocol version of a hello or welcome.</summary>
    public int Version { get; init; }
}
