using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Rules;

/// <summary>What one reader sees of the value at the location a rule matched: the value itself, a part of it, or nothing (null).</summary>
/// <param name="context">Who reads, where, and the whole tree (its <see cref="TreeRuleContext.OldRoot"/>).</param>
/// <param name="value">The reader's view of the location so far: the stored value, or what a rule above left of it.</param>
public delegate TreeValue? TreeProjection(TreeRuleContext context, TreeValue value);
