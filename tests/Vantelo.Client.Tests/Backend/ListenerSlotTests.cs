/*
 * Checks that a ListenerSlot holds one listener at a time, for child or value events alike, and
 * detaches it just once. Kinds runs the tests over both events, with Listen picking the matching
 * method. CountingQuery stores no handlers: its accessors only count, so Children and Values give
 * the listeners now attached and Removals how often one was taken off.
 */
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Backend;

public sealed class ListenerSlotTests
{
    /// <summary>
    /// These handlers are never raised, because CountingQuery discards them; they only give the
    /// slot something to attach and detach.
    /// </summary>
    private static readonly EventHandler<ChildChangedEventArgs> OnChild = static (_, _) => { };
    private static readonly EventHandler<ValueChangedEventArgs> OnValue = static (_, _) => { };

    public static TheoryData<string> Kinds => ["child", "value"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ListeningAgainReplacesTheListenerInPlace(string kind)
    {
        var slot = new ListenerSlot();
        var first = new CountingQuery();
        var second = new CountingQuery();

        Listen(slot, kind, first);
        Listen(slot, kind, second);

        Assert.True(slot.IsListening);
        // The first query was attached to and then detached from. Had the slot detached from the
        // new query instead, the first would stay at 1 and the second fall to 0.
        Assert.Equal((0, 0), (first.Children, first.Values));
        Assert.Equal(1, kind == "child" ? second.Children : second.Values);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void StopAndResetRemoveTheListenerOnce(string kind)
    {
        var slot = new ListenerSlot();
        var query = new CountingQuery();
        Listen(slot, kind, query);

        slot.Stop();
        // Stopping again and resetting must find nothing left to detach; otherwise Removals would
        // pass 1 and the count would drop below zero.
        slot.Stop();
        slot.Reset();

        Assert.False(slot.IsListening);
        Assert.Equal((0, 0), (query.Children, query.Values));
        Assert.Equal(1, query.Removals);
    }

    [Fact]
    public void AnEmptySlotStopsQuietly()
    {
        // A slot that never listened has no query to detach from, so both calls must get by
        // without one.
        var slot = new ListenerSlot();
        slot.Stop();
        slot.Reset();
        Assert.False(slot.IsListening);
    }

    /// <summary>
    /// Any kind other than "child" attaches a value listener, so a new entry in Kinds needs a
    /// branch here.
    /// </summary>
    private static void Listen(ListenerSlot slot, string kind, IQuery query)
    {
        if (kind == "child")
        {
            slot.ListenChildAdded(query, OnChild);
        }
        else
        {
            slot.ListenValue(query, OnValue);
        }
    }

    /// <summary>Counts the listeners in place on it.</summary>
    private sealed class CountingQuery : IQuery
    {
        public int Children { get; private set; }

        public int Values { get; private set; }

        public int Removals { get; private set; }

        public IDatabaseReference Reference => throw new NotSupportedException();

        public TreeQuery Query => throw new NotSupportedException();

        public event EventHandler<ValueChangedEventArgs>? ValueChanged
        {
            add => Values++;
            remove
            {
                Values--;
                Removals++;
            }
        }

        public event EventHandler<ChildChangedEventArgs>? ChildAdded
        {
            add => Children++;
            remove
            {
                Children--;
                Removals++;
            }
        }

        public Task<IDataSnapshot> GetValueAsync() => throw new NotSupportedException();

        /// <summary>
        /// Ordering and limits return this same object, so a listener attached to a narrowed query
        /// would still be counted here.
        /// </summary>
        public IQuery OrderByChild(string path) => this;

        public IQuery OrderByKey() => this;

        public IQuery StartAt(TreeValue? value, string? key = null) => this;

        public IQuery EndAt(TreeValue? value, string? key = null) => this;

        public IQuery EqualTo(TreeValue? value, string? key = null) => this;

        public IQuery LimitToFirst(int count) => this;

        public IQuery LimitToLast(int count) => this;
    }
}
