namespace Vantelo.Protocol.Wire;

/// <summary>A frame that is not valid protocol: not JSON, too large, too deep, or missing what its type needs.</summary>
public sealed class WireFormatException(string message) : Exception(message);
