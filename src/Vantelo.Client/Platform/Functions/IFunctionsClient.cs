namespace Vantelo.Client.Platform.Functions;

/// <summary>Calls named server functions with a map and receives a map.</summary>
/// <remarks>Tasks end cancelled, failed with a <see cref="FunctionError"/>, or completed, on the main thread.</remarks>
public interface IFunctionsClient
{
    /// <summary>Calls <paramref name="name"/> with <paramref name="data"/> (a dictionary with text keys, or none).</summary>
    Task<CallableResult> CallAsync(string name, IDictionary<string, object?>? data);
}
