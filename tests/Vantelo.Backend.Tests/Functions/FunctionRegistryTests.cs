/*
 * Checks how the function registry accepts handlers under a name and what a caller gets back from
 * them. A call either returns the handler's map or throws a FunctionException whose code says why.
 * Each test case starts with an empty registry, because xUnit creates a new instance for it, so a
 * test registers whatever it calls.
 */
using Vantelo.Backend.Functions;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Tests.Functions;

public sealed class FunctionRegistryTests
{
    private static readonly TreeIdentity Ann = TreeIdentity.User("ann");
    private readonly FunctionRegistry registry = new();

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    [Fact]
    public async Task A_registered_function_gets_the_caller_and_the_map_and_its_reply_comes_back()
    {
        FunctionCall? seen = null;
        registry.Register("searchByNick", (call, _) =>
        {
            // Captured so the caller can be checked after the call; the handler runs before
            // CallAsync's task completes, so the variable is set by then.
            seen = call;
            return Task.FromResult(TreeValue.Map(("result", TreeValue.Of("success")), ("nick", call.Data!.Child("nick"))));
        });

        var reply = await registry.CallAsync(Ann, "searchByNick", TreeValue.Map(("nick", TreeValue.Of("vp42"))), Ct);

        Assert.Equal("ann", seen!.Caller.Uid);
        Assert.Equal("success", reply!.Child("result")!.Text);
        Assert.Equal("vp42", reply.Child("nick")!.Text);
    }

    /// <summary>
    /// Null data is no error in itself: the rows for "throws" and "refuses" pass null and still
    /// reach their handlers. "textReply" fails because a reply has to be a map, like the data sent
    /// in.
    /// </summary>
    public static TheoryData<string, TreeIdentity, TreeValue?, FunctionErrorCode> Refusals => new()
    {
        { "missing", Ann, null, FunctionErrorCode.NotFound },
        { "echo", TreeIdentity.Anonymous, null, FunctionErrorCode.Unauthenticated },
        { "echo", Ann, TreeValue.Of("not a map"), FunctionErrorCode.InvalidArgument },
        { "throws", Ann, null, FunctionErrorCode.Internal },
        { "textReply", Ann, null, FunctionErrorCode.Internal },
        { "refuses", Ann, null, FunctionErrorCode.PermissionDenied },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_and_failed_calls_are_errors_with_a_code_and_no_internal_detail(
        string name, TreeIdentity caller, TreeValue? data, FunctionErrorCode code)
    {
        // The same four handlers are registered for each row, so "missing" is the one name without
        // a handler.
        registry.Register("echo", (call, _) => Task.FromResult(call.Data));
        // An unexpected exception becomes Internal and its text must not reach the caller, while a
        // FunctionException thrown by a handler keeps its own code.
        registry.Register("throws", (_, _) => throw new InvalidOperationException("database password is hunter2"));
        registry.Register("textReply", (_, _) => Task.FromResult<TreeValue?>(TreeValue.Of("text")));
        registry.Register("refuses", (_, _) => throw new FunctionException(FunctionErrorCode.PermissionDenied, "Not yours."));

        var error = await Assert.ThrowsAsync<FunctionException>(() => registry.CallAsync(caller, name, data, Ct));

        Assert.Equal(code, error.Code);
        Assert.DoesNotContain("hunter2", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Functions_opened_to_signed_out_callers_and_the_server_may_be_called_without_a_user()
    {
        registry.Register("open", (_, _) => Task.FromResult(TreeValue.Map(("ok", TreeValue.True))), allowSignedOut: true);
        // Registered without allowSignedOut, yet the server identity may call it: the flag
        // concerns anonymous callers only.
        registry.Register("closed", (_, _) => Task.FromResult(TreeValue.Map(("ok", TreeValue.True))));

        Assert.NotNull(await registry.CallAsync(TreeIdentity.Anonymous, "open", null, Ct));
        Assert.NotNull(await registry.CallAsync(TreeIdentity.Server, "closed", null, Ct));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1abc")]
    [InlineData("a/b")]
    [InlineData("a b")]
    public void Function_names_are_plain_identifiers(string name)
    {
        // The handler is valid, so the name alone causes the refusal, and it comes at registration
        // instead of at the first call.
        Assert.Throws<ArgumentException>(() => registry.Register(name, (_, _) => Task.FromResult<TreeValue?>(null)));
    }
}
