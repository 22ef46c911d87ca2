namespace Vantelo.Protocol.Wire;

/// <summary>The fixed facts of the network protocol: its version, endpoint, size caps and message types.</summary>
/// <remarks>Every frame is one UTF-8 JSON object in one WebSocket text message; see docs/wire-protocol.md.</remarks>
public static class WireProtocol
{
    /// <summary>The protocol version a hello names; the server refuses any other.</summary>
    public const int Version = 1;

    /// <summary>The WebSocket endpoint of the tree database, accounts, functions and push.</summary>
    public const string SocketPath = "/ws";

    /// <summary>The HTTP prefix of file downloads and uploads.</summary>
    public const string FilesPath = "/files";

    /// <summary>The largest frame either side accepts; a larger one closes the connection.</summary>
    public const int MaxFrameBytes = 1024 * 1024;

    /// <summary>Deepest JSON nesting a frame may have.</summary>
    public const int MaxJsonDepth = 48;

    // Client to server.
    public const string Hello = "hello";
    public const string Get = "get";
    public const string Set = "set";
    public const string Update = "update";
    public const string Transaction = "txn";
    public const string Listen = "listen";
    public const string Unlisten = "unlisten";
    public const string OnDisconnectRemove = "ondisc";
    public const string OnDisconnectCancel = "ondisc-cancel";
    public const string Ping = "ping";
    public const string Call = "call";
    public const string Auth = "auth";
    public const string PushRegister = "push-register";
    public const string PushSubscribe = "push-subscribe";
    public const string Social = WireSocial.Frame;

    // Server to client.
    public const string Welcome = "welcome";
    public const string Ok = "ok";
    public const string Error = "err";
    public const string Retry = "retry";
    public const string ValueEvent = "value";
    public const string ChildEvent = "child";
    public const string ListenError = "listen-err";
    public const string Pong = "pong";
    public const string Bye = "bye";
    public const string PushEvent = "push";

    /// <summary>Listener kinds a listen frame names.</summary>
    public const string ValueKind = "value";
    public const string ChildKind = "child";
}
