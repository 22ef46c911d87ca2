using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>One child in a sorted index: its ordering value and key; <see cref="Bound"/> makes search bounds below or above all keys of a value.</summary>
internal readonly record struct IndexEntry(TreeValue? Order, string Key, sbyte Bound);
