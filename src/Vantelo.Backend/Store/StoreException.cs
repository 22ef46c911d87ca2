namespace Vantelo.Backend.Store;

/// <summary>The store refused an operation; the message is the reason it reports to the buyer's app.</summary>
public sealed class StoreException(string message) : Exception(message);
