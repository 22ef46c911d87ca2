namespace Vantelo.Protocol.Tree;

/// <summary>Raised when a path, key or value breaks the tree's rules; nothing has been stored.</summary>
public sealed class TreeValidationException : ArgumentException
{
    public TreeValidationException(string message)
        : base(message)
    {
    }
}
