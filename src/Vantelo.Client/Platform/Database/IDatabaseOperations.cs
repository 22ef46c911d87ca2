using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>What a database adapter does for the shared query and reference types.</summary>
/// <remarks>Every completion and listener call of these operations is posted to the main-thread queue.</remarks>
internal interface IDatabaseOperations
{
    void AddValueListener(DatabaseQuery query, EventHandler<ValueChangedEventArgs>? handler);

    void AddChildListener(DatabaseQuery query, EventHandler<ChildChangedEventArgs>? handler);

    void RemoveListener(DatabaseQuery query, Delegate? handler, bool childAdded);

    Task<IDataSnapshot> GetAsync(DatabaseQuery query);

    Task SetAsync(TreePath path, object? value);

    Task UpdateAsync(TreePath path, object children);

    Task<IDataSnapshot> TransactionAsync(DatabaseReference reference, Func<IMutableData, TransactionResult> update);

    Task OnDisconnectRemoveAsync(TreePath path);

    Task CancelOnDisconnectAsync(TreePath path);

    string NewPushKey();
}
