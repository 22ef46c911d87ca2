/*
 * Sends a function call as one message on the connection and turns the reply's value into a
 * CallableResult, with failures translated to FunctionError.
 */
using Vantelo.Client.Platform.Functions;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

/// <summary>Server functions called over the connection, as the signed-in user.</summary>
public sealed class NetworkFunctionsClient(NetworkConnection connection, IMainThreadQueue queue) : IFunctionsClient
{
    public Task<CallableResult> CallAsync(string name, IDictionary<string, object?>? data)
    {
        TreeValue? request;
        try
        {
            request = data is null ? null : TreeValue.From(data);
        }
        catch (TreeValidationException e)
        {
            var invalid = new FunctionError(nameof(FunctionErrorCode.InvalidArgument), e.Message);
            // Invalid data is reported through the returned task, like a server error, and nothing
            // is sent. The result selector cannot run, because the task has already failed.
            return MainThreadReply.Complete<bool, CallableResult>(queue, Task.FromException<bool>(invalid), _ => null!, x => x);
        }
        // Not resendable, since running a function twice could repeat its effects.
        var reply = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Call, Id = id, Path = name, Value = request }, resendable: false);
        return MainThreadReply.Complete(queue, reply, m => new CallableResult(m.Value), Translate);
    }

    /// <summary>
    /// A NetworkException keeps its code, such as "offline", or gets Internal when it has none;
    /// other exceptions lose their own text to a fixed message.
    /// </summary>
    private static Exception Translate(Exception e) => e switch
    {
        FunctionError f => f,
        NetworkException n => new FunctionError(n.Code ?? nameof(FunctionErrorCode.Internal), n.Message),
        _ => new FunctionError(nameof(FunctionErrorCode.Internal), FunctionMessages.Internal),
    };
}
