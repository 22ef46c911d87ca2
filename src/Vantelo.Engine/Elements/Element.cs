using System.Numerics;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Elements;

/// <summary>A node of the screen's element tree: a rectangle placed in its parent by anchor, pivot, position and size, with tint, alpha, scale and rotation.</summary>
/// <remarks>
/// Coordinates are virtual pixels with x to the right and y downwards. The rectangle's size is
/// parent size × (<see cref="AnchorMax"/> − <see cref="AnchorMin"/>) + <see cref="Size"/>; its pivot sits at
/// <see cref="Position"/> from the anchor reference point lerp(AnchorMin, AnchorMax, Pivot) of the parent.
/// Children draw after (on top of) their parent, in child order.
/// </remarks>
public partial class Element
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private bool active = true;

    public Element(string? name = null)
    {
        Name = name ?? GetType().Name;
    }

    /// <summary>The element's name, used by <see cref="Find"/> and in messages.</summary>
    public string Name { get; set; }

    /// <summary>Whether this element (and so its subtree) takes part in drawing, input and updates.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active != value)
            {
                active = value;
                OnActiveChanged();
            }
        }
    }

    /// <summary>True when this element and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
            {
                if (!e.active)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size in pixels (added to the stretched span when the anchors differ).</summary>
    public Vector2 Size { get; set; }

    /// <summary>Top-left anchor, as a fraction of the parent's rectangle (0,0 top-left, 1,1 bottom-right).</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    /// <summary>Bottom-right anchor; equal to <see cref="AnchorMin"/> for a non-stretching element.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>Sets both anchors to one point of the parent's rectangle.</summary>
    public Vector2 Anchor
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            anchorMax = value;
        }
    }

    /// <summary>The point of the own rectangle that <see cref="Position"/> places and rotation and scale turn about (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Scale about the pivot; a horizontal scale going to 0 narrows the element to a vertical line.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Rotation in the screen plane about the pivot, in degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>Turn about the vertical axis in degrees (a card flip); drawn as a horizontal narrowing by its cosine.</summary>
    public float RotationY { get; set; }

    /// <summary>Turn about the horizontal axis in degrees; drawn as a vertical narrowing by its cosine.</summary>
    public float RotationX { get; set; }

    /// <summary>Colour multiplied into what this element draws (not into its children).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Opacity multiplied into this element and its whole subtree.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When true, the element catches pointer presses over it instead of letting them through to what lies beneath.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>When true, children are cut off at this element's (axis-aligned) bounds when drawn and hit.</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>Makes the element fill its parent: anchors at the corners, no size delta, no offset.</summary>
    public Element Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Places the element: anchor point of the parent, offset, and size, with the pivot at the centre unless given.</summary>
    public Element Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Anchor = anchor;
        Position = position;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Called when <see cref="Active"/> changes.</summary>
    protected virtual void OnActiveChanged()
    {
    }

    public override string ToString() => Path;
}
