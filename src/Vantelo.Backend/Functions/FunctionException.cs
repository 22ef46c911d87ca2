using Vantelo.Protocol.Functions;

namespace Vantelo.Backend.Functions;

/// <summary>A failed function call; functions throw it to refuse a call with a message the caller may see.</summary>
public sealed class FunctionException : Exception
{
    public FunctionException(FunctionErrorCode code, string message)
        : base(message)
    {
        Code = code;
    }

    public FunctionErrorCode Code { get; }
}
