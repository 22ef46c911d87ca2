/*
 * Converts the caller's data to a tree, calls the named function in the registry and wraps the
 * reply in a CallableResult. InProcessCompletion.Run carries out the call and ends the task on the
 * main thread, and Translate turns failures into FunctionError.
 */
using Vantelo.Backend.Functions;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Functions;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.InProcess;

/// <summary>The functions client over a function registry in the same process, acting for the signed-in identity.</summary>
/// <remarks>Requests and replies cross as immutable trees, so the caller's dictionaries are copied before the call.</remarks>
public sealed class InProcessFunctionsClient : IFunctionsClient
{
    private readonly FunctionRegistry registry;
    private readonly Func<TreeIdentity> identity;
    private readonly IMainThreadQueue queue;
    private readonly InProcessExecution execution;

    public InProcessFunctionsClient(
        FunctionRegistry registry, Func<TreeIdentity> identity, IMainThreadQueue queue, InProcessExecution execution = InProcessExecution.Background)
    {
        this.registry = registry;
        this.identity = identity;
        this.queue = queue;
        this.execution = execution;
    }

    public Task<CallableResult> CallAsync(string name, IDictionary<string, object?>? data)
    {
        // Identity and data are both taken before scheduling, so later changes to either do not
        // affect this call.
        var caller = identity();
        TreeValue? request = null;
        Exception? invalid = null;
        try
        {
            request = data is null ? null : TreeValue.From(data);
        }
        catch (TreeValidationException e)
        {
            // Kept rather than thrown here, so that bad arguments fail the task through the
            // main-thread queue like other errors; the registry is then not called.
            invalid = new FunctionError(nameof(FunctionErrorCode.InvalidArgument), e.Message);
        }
        return InProcessCompletion.Run(
            queue,
            execution,
            async () => invalid is null
                ? new CallableResult(await registry.CallAsync(caller, name, request).ConfigureAwait(false))
                : throw invalid,
            Translate);
    }

    /// <summary>
    /// The first case lets the invalid-argument error prepared in CallAsync through unchanged. A
    /// FunctionException keeps its code and message, while any other exception is reduced to the
    /// general internal error.
    /// </summary>
    private static Exception Translate(Exception e) => e switch
    {
        FunctionError f => f,
        FunctionException f => new FunctionError(f.Code.ToString(), f.Message),
        _ => new FunctionError(nameof(FunctionErrorCode.Internal), FunctionMessages.Internal),
    };
}
