using Vantelo.Engine.Screens;

namespace Vantelo.Engine.Elements;

public partial class Element
{
    private readonly List<Element> children = [];
    private Scope? rootScope;

    /// <summary>The element this one is a child of, or null for a root.</summary>
    public Element? Parent { get; private set; }

    /// <summary>Children in drawing order (last on top).</summary>
    public IReadOnlyList<Element> Children => children;

    public int ChildCount => children.Count;

    /// <summary>True once <see cref="Destroy"/> has run.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The scope (screen or app scope) whose tree this element is in, or null while detached.</summary>
    public Scope? Scope
    {
        get
        {
            var e = this;
            while (e.Parent is not null)
            {
                e = e.Parent;
            }
            return e.rootScope;
        }
    }

    /// <summary>The element's names from the root, joined with "/".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public Element GetChild(int index) => children[index];

    /// <summary>Appends <paramref name="child"/> (moving it from any former parent) and returns it.</summary>
    public T Add<T>(T child)
        where T : Element
    {
        Insert(children.Count, child);
        return child;
    }

    /// <summary>Adds several children in order.</summary>
    public void AddRange(params ReadOnlySpan<Element> items)
    {
        foreach (var item in items)
        {
            Add(item);
        }
    }

    /// <summary>Inserts <paramref name="child"/> at <paramref name="index"/> of the child order.</summary>
    public void Insert(int index, Element child)
    {
        ArgumentNullException.ThrowIfNull(child);
        ObjectDisposedException.ThrowIf(child.IsDestroyed, child);
        for (var e = this; e is not null; e = e.Parent)
        {
            if (ReferenceEquals(e, child))
            {
                throw new InvalidOperationException("An element cannot become its own descendant.");
            }
        }
        if (child.rootScope is not null)
        {
            throw new InvalidOperationException("A scope's root element cannot be added to another element.");
        }
        var oldScope = child.Parent is null ? null : child.Scope;
        if (child.Parent is { } previous)
        {
            if (ReferenceEquals(previous, this) && previous.children.IndexOf(child) < index)
            {
                index--;
            }
            previous.children.Remove(child);
        }
        child.Parent = this;
        children.Insert(Math.Clamp(index, 0, children.Count), child);
        var newScope = Scope;
        if (!ReferenceEquals(oldScope, newScope))
        {
            oldScope?.Detach(child);
            newScope?.Attach(child);
        }
    }

    /// <summary>Removes <paramref name="child"/> from this element; its components stop taking part until it is added again.</summary>
    public void Remove(Element child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!ReferenceEquals(child.Parent, this))
        {
            return;
        }
        var scope = Scope;
        children.Remove(child);
        child.Parent = null;
        scope?.Detach(child);
    }

    /// <summary>Removes this element from its parent.</summary>
    public void RemoveFromParent() => Parent?.Remove(this);

    /// <summary>Index among the parent's children; setting it reorders drawing.</summary>
    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null)
            {
                return;
            }
            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    /// <summary>Moves this element to the top of its siblings.</summary>
    public void BringToFront() => SiblingIndex = int.MaxValue;

    /// <summary>Moves this element below all its siblings.</summary>
    public void SendToBack() => SiblingIndex = 0;

    /// <summary>Finds a descendant by a "/"-separated path of names, or null.</summary>
    public Element? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Element? next = null;
            foreach (var c in current.children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Finds a descendant by path, typed; throws when missing or of another kind.</summary>
    public T Get<T>(string path)
        where T : Element =>
        Find(path) as T ?? throw new KeyNotFoundException($"No {typeof(T).Name} at {Path}/{path}");

    /// <summary>Depth-first search of the subtree (this element included) for the first element named <paramref name="name"/>.</summary>
    public Element? FindDeep(string name)
    {
        if (Name == name)
        {
            return this;
        }
        foreach (var c in children)
        {
            if (c.FindDeep(name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every element of the subtree, this one first, depth-first in child order.</summary>
    public IEnumerable<Element> Descendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
        {
            foreach (var d in c.Descendants())
            {
                yield return d;
            }
        }
    }

    /// <summary>Removes every child and destroys it.</summary>
    public void DestroyChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].Destroy();
        }
    }

    /// <summary>Detaches the element and ends its components (and theirs in the subtree) for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Components end while still attached, so they can stop what they started in their scope.
        MarkDestroyed(Scope);
        RemoveFromParent();
    }

    internal void MarkDestroyed(Scope? scope)
    {
        IsDestroyed = true;
        if (components is not null)
        {
            foreach (var component in components)
            {
                component.End(scope);
            }
        }
        foreach (var c in children)
        {
            c.MarkDestroyed(scope);
        }
    }

    internal void BecomeRootOf(Scope scope) => rootScope = scope;
}
