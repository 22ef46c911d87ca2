namespace Vantelo.Client.Platform.Database;

/// <summary>What a transaction function returns: commit the data it was given, or abort.</summary>
public sealed class TransactionResult
{
    private TransactionResult(IMutableData? data) => Data = data;

    /// <summary>The data to commit; null when aborting.</summary>
    public IMutableData? Data { get; }

    public bool IsSuccess => Data is not null;

    public static TransactionResult Success(IMutableData data) => new(data ?? throw new ArgumentNullException(nameof(data)));

    public static TransactionResult Abort() => new(null);
}
