namespace Vantelo.Client.Platform.Functions;

/// <summary>The failure of a function call, with the server's code name and message.</summary>
public sealed class FunctionError : Exception
{
    public FunctionError(string code, string message)
        : base(message)
    {
        Code = code;
    }

    /// <summary>E.g. "NotFound", "Unauthenticated", "Internal".</summary>
    public string Code { get; }
}
