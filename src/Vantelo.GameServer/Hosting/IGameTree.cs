using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Hosting;

/// <summary>The tree operations the game server uses, through one privileged session.</summary>
/// <remarks>
/// Writes are applied in the order they are called, so a table can issue its messages without waiting for each
/// acknowledgement; listeners may be called on any thread and the server posts their work onto its loop.
/// </remarks>
public interface IGameTree
{
    Task<TreeValue?> GetAsync(string path);

    /// <summary>Commits the writes the server has gathered so far, if it gathers any.</summary>
    void Flush();

    Task SetAsync(string path, TreeValue? value);

    /// <summary>Writes several locations below <paramref name="path"/> as one atomic change; keys may have several segments.</summary>
    Task UpdateAsync(string path, IReadOnlyDictionary<string, TreeValue?> children);

    Task RemoveAsync(string path);

    /// <summary>The children of <paramref name="path"/> that an ordered query selects, answered from the store's indexes.</summary>
    Task<IReadOnlyList<TreeChild>> QueryAsync(string path, TreeQuery query);

    /// <summary>Runs <paramref name="update"/> from the current value until it commits; null from the function aborts.</summary>
    /// <returns>The committed value, or null when aborted.</returns>
    Task<TreeValue?> TransactAsync(string path, Func<TreeValue?, TransactionOutcome> update);

    /// <summary>Calls <paramref name="added"/> for every child present, in key order, and then for each one added.</summary>
    IDisposable ListenChildren(string path, Action<string, TreeValue> added);

    /// <summary>Calls <paramref name="changed"/> with the value now and after every change.</summary>
    IDisposable ListenValue(string path, Action<TreeValue?> changed);
}
