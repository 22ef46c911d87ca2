using Vantelo.Engine.Screens;

namespace Vantelo.Engine.Elements;

public partial class Element
{
    private List<Component>? components;

    /// <summary>The components on this element, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => (IReadOnlyList<Component>?)components ?? [];

    /// <summary>Puts <paramref name="component"/> on this element; in an open scope it opens at once and starts before its first update.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Element is not null)
        {
            throw new InvalidOperationException("The component already sits on " + component.Element.Path);
        }
        component.Element = this;
        (components ??= []).Add(component);
        Scope?.AttachComponent(component);
        return component;
    }

    /// <summary>Creates a component of type <typeparamref name="T"/> on this element.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>The first component of type <typeparamref name="T"/> on this element, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        if (components is null)
        {
            return null;
        }
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in this subtree (depth-first, inactive elements included), or null.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (var c in children)
        {
            if (c.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in this subtree, in tree order.</summary>
    public List<T> GetComponentsInChildren<T>()
        where T : class
    {
        var list = new List<T>();
        Collect(list);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this element or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            if (e.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Takes <paramref name="component"/> off this element and ends it.</summary>
    public void RemoveComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (components is not null && components.Remove(component))
        {
            component.End();
        }
    }

    private void Collect<T>(List<T> list)
        where T : class
    {
        if (components is not null)
        {
            foreach (var c in components)
            {
                if (c is T t)
                {
                    list.Add(t);
                }
            }
        }
        foreach (var c in children)
        {
            c.Collect(list);
        }
    }
}
