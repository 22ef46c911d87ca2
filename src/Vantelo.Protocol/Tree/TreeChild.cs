namespace Vantelo.Protocol.Tree;

/// <summary>One child of a location: its key and its value.</summary>
public readonly record struct TreeChild(string Key, TreeValue Value);
