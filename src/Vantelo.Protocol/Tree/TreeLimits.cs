namespace Vantelo.Protocol.Tree;

/// <summary>Bounds on keys, depth and values that every write must respect.</summary>
public static class TreeLimits
{
    /// <summary>Most segments a path may have, counting the segments inside the written value.</summary>
    public const int MaxDepth = 32;

    /// <summary>Longest key, in UTF-8 bytes.</summary>
    public const int MaxKeyBytes = 768;

    /// <summary>Longest text value, in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 10 * 1024 * 1024;

    /// <summary>Largest value one client write may carry, in bytes of its binary form.</summary>
    public const int MaxWriteBytes = 16 * 1024 * 1024;

    /// <summary>Forbidden characters in keys besides control characters.</summary>
    public const string ForbiddenKeyCharacters = ".#$[]/";
}
