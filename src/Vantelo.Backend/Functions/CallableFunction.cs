using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Functions;

/// <summary>A server function: takes a call, answers a map (none for an empty map) or throws <see cref="FunctionException"/>.</summary>
public delegate Task<TreeValue?> CallableFunction(FunctionCall call, CancellationToken cancellationToken);
