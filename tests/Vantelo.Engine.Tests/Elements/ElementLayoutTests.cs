/*
 * Checks how anchors, pivot, position, size, scale and rotation combine into world coordinates,
 * and how the element tree is reordered and searched. Most tests hang elements on a root that
 * fills a 1080 by 1920 canvas at scale 1, so expected values can be worked out by hand. World
 * positions depend on the scope's layout, which therefore runs before they are read. Anchor and
 * position values grow in the same direction as world coordinates on both axes.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;

namespace Vantelo.Engine.Tests.Elements;

public sealed class ElementLayoutTests
{
    /// <summary>
    /// Builds the root that the tests attach to. A stretched element adds its size to the parent's
    /// span, so a zero size makes the root exactly as large as the canvas.
    /// </summary>
    private static Element Root(float width = 1080, float height = 1920)
    {
        var scope = new Scope("Test");
        var root = scope.Root;
        root.Stretch();
        root.Size = Vector2.Zero;
        // An unopened scope lays out on the default reference canvas; set it explicitly for clarity.
        scope.Layout((int)width, (int)height);
        return root;
    }

    /// <summary>
    /// The pivot lands at anchor point plus position, and the centre follows from the pivot. Second
    /// row: the pivot is at (10, 20) and is the element's low corner, so the centre is (10 + 50, 20
    /// + 25) = (60, 45). Third row: (1080 - 10 - 50, 1920 - 10 - 50) = (1020, 1860).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchor, pivot, position, size -> world centre
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new(540, 960) },
        { new(0f, 0f), new(0f, 0f), new(10, 20), new(100, 50), new(60, 45) },
        { new(1f, 1f), new(1f, 1f), new(-10, -10), new(100, 100), new(1020, 1860) },
        { new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(200, 80), new(540, 1880) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchor_pivot_and_position_place_the_rectangle(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Vector2 center)
    {
        var e = Root().Add(new Element { Anchor = anchor, Pivot = pivot, Position = position, Size = size });
        Assert.Equal(center, e.WorldCenter);
    }

    [Fact]
    public void Stretched_anchors_add_the_size_to_the_parent_span()
    {
        var panel = Root().Add(new Element { AnchorMin = new(0f, 0.5f), AnchorMax = new(1f, 1f), Size = new(-40, 0) });
        // The width spans the full 1080 less 40; the height spans half of 1920 plus 0. The centre
        // is then midway between 960 and 1920, at 1440.
        Assert.Equal(new Vector2(1040, 960), panel.RectSize);
        Assert.Equal(new Vector2(540, 1440), panel.WorldCenter);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot_and_carry_to_children()
    {
        var root = Root();
        var holder = root.Add(new Element { Size = new(100, 100), Rotation = 90, Scale = new(2, 2) });
        var child = holder.Add(new Element { Anchor = new(1f, 0.5f), Size = new(10, 10) });
        // The child sits on the holder's right edge: 50 local px, doubled, turned a quarter clockwise (y down) => straight below.
        var p = child.WorldCenter;
        // The child's own size plays no part, because its pivot is its centre. The tolerance
        // absorbs rounding in the rotation.
        Assert.Equal(540f, p.X, 0.01f);
        Assert.Equal(960f + 100f, p.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(60f, 50f)]
    [InlineData(90f, 0f)]
    public void Turning_about_the_vertical_axis_narrows_the_width(float degrees, float width)
    {
        var card = Root().Add(new Element { Size = new(100, 140), RotationY = degrees });
        // The visible width is the size times the cosine of the angle: 100 × cos 60° = 50, and
        // edge-on at 90° nothing is left. The height lies along the axis and stays as it is.
        Assert.Equal(width, card.WorldBounds.Width, 0.01f);
        Assert.Equal(140f, card.WorldBounds.Height, 0.01f);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_pivot_there_under_any_parent()
    {
        var root = Root();
        var seat = root.Add(new Element { Position = new(200, -300), Scale = new(0.5f, 0.5f), Rotation = 30, Size = new(300, 300) });
        var chips = seat.Add(new Element { Anchor = new(0, 0), Size = new(20, 20) });
        // The setter must work back through the seat's half scale, its 30 degree turn and the
        // corner anchor to find a local position. Reading it composes them again, so the
        // comparison allows for rounding.
        chips.WorldPosition = new Vector2(123, 456);
        Assert.True(Vector2.Distance(new Vector2(123, 456), chips.WorldPosition) < 0.01f);
    }

    [Fact]
    public void The_canvas_scale_maps_canvas_units_to_device_pixels()
    {
        var scope = new Scope("Phone");
        scope.Layout(540, 960);
        // Both sides give the same factor, 540 / 1080 = 960 / 1920, so the result does not depend
        // on which side is matched.
        Assert.Equal(0.5f, scope.CanvasScale, 0.0001f);
        Assert.Equal(new Vector2(1080, 1920), scope.CanvasSize);
        var e = scope.Root.Add(new Element { Anchor = new(1, 1), Pivot = new(1, 1), Size = new(100, 100) });
        // In canvas units the centre is (1080 - 50, 1920 - 50) = (1030, 1870); halving it gives
        // device pixels.
        Assert.Equal(new Vector2(515, 935), e.WorldCenter);
    }

    [Fact]
    public void Child_order_moves_and_find_walks_paths()
    {
        var root = Root();
        var a = root.Add(new Element("A"));
        var b = root.Add(new Element("B"));
        var c = b.Add(new Element("C"));
        a.BringToFront();
        // Bringing an element to the front moves it to the end of the child list.
        Assert.Equal([b, a], root.Children);
        Assert.Same(c, root.Find("B/C"));
        Assert.Null(root.Find("A/C"));
        // B is the parent of C, so this would close a loop. The refused call must leave the tree
        // as it was, since the next lines build on it.
        Assert.Throws<InvalidOperationException>(() => c.Add(b));
        // Adding an element that already has a parent moves it, which leaves B as the root's one
        // child.
        c.Add(a);
        Assert.Equal(1, root.ChildCount);
        Assert.Equal("Test/B/C/A", a.Path);
    }
}
