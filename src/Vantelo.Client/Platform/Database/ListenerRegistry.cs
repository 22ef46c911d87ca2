using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.Database;

/// <summary>The listeners a database adapter holds, each named by its location, its query, its handler and its kind.</summary>
/// <remarks>
/// Adding the same handler twice makes two registrations; removing takes the newest one. Used on the thread that adds
/// and removes listeners (the main thread).
/// </remarks>
internal sealed class ListenerRegistry<TRegistration>
    where TRegistration : ListenerRegistration, new()
{
    private readonly Dictionary<ListenerKey, List<TRegistration>> listeners = [];

    /// <summary>Listeners added and not removed.</summary>
    public int Count => listeners.Values.Sum(l => l.Count);

    public TRegistration Add(DatabaseQuery query, Delegate handler, bool childAdded)
    {
        var key = new ListenerKey(query.Path, query.Query, handler, childAdded);
        if (!listeners.TryGetValue(key, out var registrations))
        {
            registrations = [];
            listeners[key] = registrations;
        }
        var registration = new TRegistration();
        registrations.Add(registration);
        return registration;
    }

    /// <summary>Takes out the newest matching registration and marks it removed, or gives null when there is none.</summary>
    public TRegistration? Remove(DatabaseQuery query, Delegate handler, bool childAdded)
    {
        var key = new ListenerKey(query.Path, query.Query, handler, childAdded);
        if (!listeners.TryGetValue(key, out var registrations) || registrations.Count == 0)
        {
            return null;
        }
        var registration = registrations[^1];
        registrations.RemoveAt(registrations.Count - 1);
        if (registrations.Count == 0)
        {
            listeners.Remove(key);
        }
        // Calls already posted but not yet run are dropped from here on.
        registration.Removed = true;
        return registration;
    }

    private readonly record struct ListenerKey(TreePath Path, TreeQuery Query, Delegate Handler, bool ChildAdded);
}
