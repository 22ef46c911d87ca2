using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Functions;

/// <summary>One call of a named function: who calls and the request map (none when empty).</summary>
public sealed record FunctionCall(string Name, TreeIdentity Caller, TreeValue? Data);
