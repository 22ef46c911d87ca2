using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

/// <summary>One replacement of the subtree at a path: a null value removes it.</summary>
public readonly record struct TreeWrite(TreePath Path, TreeValue? Value);
