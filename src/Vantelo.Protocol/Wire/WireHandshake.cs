using System.Security.Cryptography;
using System.Text;

namespace Vantelo.Protocol.Wire;

/// <summary>The WebSocket upgrade's accept key, which the server derives from the client's key and the client checks.</summary>
public static class WireHandshake
{
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    /// <summary>The "Sec-WebSocket-Accept" answer to <paramref name="key"/>.</summary>
#pragma warning disable CA5350 // The upgrade hand-shake is defined with SHA-1; it protects nothing.
    public static string AcceptFor(string key) => Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
#pragma warning restore CA5350
}
