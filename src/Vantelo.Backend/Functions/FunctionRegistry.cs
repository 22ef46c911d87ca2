using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Functions;

/// <summary>The named server functions clients may call with a map, answering a map or an error.</summary>
/// <remarks>
/// A function that fails with anything but <see cref="FunctionException"/> is reported as an internal error without
/// its details, which go to the log only. Requests and replies must be maps; a reply of another kind is a bug in the
/// function and reported the same way.
/// <code>
/// registry.Register("searchByNick", async (call, ct) => TreeValue.Map(("result", TreeValue.Of("success"))));
/// var reply = await registry.CallAsync(TreeIdentity.User(uid), "searchByNick", request);
/// </code>
/// </remarks>
public sealed class FunctionRegistry
{
    public const string NotFoundMessage = FunctionMessages.NotFound;
    public const string UnauthenticatedMessage = FunctionMessages.Unauthenticated;
    public const string InvalidRequestMessage = FunctionMessages.InvalidRequest;
    public const string InternalMessage = FunctionMessages.Internal;

    private readonly ConcurrentDictionary<string, Registration> functions = new(StringComparer.Ordinal);
    private readonly ILogger logger;

    public FunctionRegistry(ILogger<FunctionRegistry>? logger = null)
    {
        this.logger = logger ?? (ILogger)NullLogger.Instance;
    }

    /// <summary>Registers (or replaces) <paramref name="name"/>; by default only signed-in users may call it.</summary>
    public void Register(string name, CallableFunction function, bool allowSignedOut = false)
    {
        if (string.IsNullOrEmpty(name) || !char.IsAsciiLetter(name[0]) || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            throw new ArgumentException("Function names are a letter followed by letters, digits or '_'.", nameof(name));
        }
        ArgumentNullException.ThrowIfNull(function);
        functions[name] = new Registration(function, allowSignedOut);
    }

    /// <summary>Whether a function of that name exists.</summary>
    public bool Contains(string name) => functions.ContainsKey(name);

    /// <summary>Calls <paramref name="name"/> for <paramref name="caller"/> with <paramref name="data"/>.</summary>
    /// <exception cref="FunctionException">The call was refused or the function failed.</exception>
    public async Task<TreeValue?> CallAsync(TreeIdentity caller, string name, TreeValue? data, CancellationToken cancellationToken = default)
    {
        if (name is null || !functions.TryGetValue(name, out var registration))
        {
            throw new FunctionException(FunctionErrorCode.NotFound, NotFoundMessage);
        }
        if (!registration.AllowSignedOut && !caller.IsSignedIn && !caller.IsServer)
        {
            throw new FunctionException(FunctionErrorCode.Unauthenticated, UnauthenticatedMessage);
        }
        if (data is { IsMap: false })
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, InvalidRequestMessage);
        }
        TreeValue? reply;
        try
        {
            reply = await registration.Function(new FunctionCall(name, caller, data), cancellationToken).ConfigureAwait(false);
        }
        catch (FunctionException)
        {
            throw;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            logger.LogError(e, "Function {Name} failed", name);
            throw new FunctionException(FunctionErrorCode.Internal, InternalMessage);
        }
        if (reply is { IsMap: false })
        {
            logger.LogError("Function {Name} answered a {Kind} instead of a map", name, reply.Kind);
            throw new FunctionException(FunctionErrorCode.Internal, InternalMessage);
        }
        return reply;
    }

    private sealed record Registration(CallableFunction Function, bool AllowSignedOut);
}
