using System.Numerics;
using Vantelo.Engine.Elements;

namespace Vantelo.Engine.Ui;

/// <summary>A vertical list clipped to its rectangle, filled with rows made from a row template, scrolled by mouse wheel and drag.</summary>
public class ScrollList : Element
{
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public const float WheelStep = 80f;

    private readonly List<Element> rows = [];
    private float offset;

    public ScrollList(string? name = null, Func<Element>? rowTemplate = null)
        : base(name)
    {
        ClipsChildren = true;
        BlocksPointer = true;
        RowTemplate = rowTemplate;
        Content = Add(new Element("Content"));
        Content.AnchorMin = new Vector2(0f, 0f);
        Content.AnchorMax = new Vector2(1f, 0f);
        Content.Pivot = new Vector2(0.5f, 0f);
    }

    /// <summary>The parent of the rows; it moves up as the list scrolls.</summary>
    public Element Content { get; }

    /// <summary>Makes one row; its <see cref="Element.Size"/> Y is the row's height. Rows stretch across the list.</summary>
    public Func<Element>? RowTemplate { get; set; }

    /// <summary>Gap between rows.</summary>
    public float Spacing { get; set; }

    public IReadOnlyList<Element> Rows => rows;

    /// <summary>Height of all rows and gaps.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>How far the content is scrolled up, 0 at the top.</summary>
    public float ScrollOffset
    {
        get => offset;
        set
        {
            offset = Math.Clamp(value, 0f, MaxScroll);
            Content.Position = new Vector2(0f, -offset);
        }
    }

    /// <summary>The largest offset: content height minus the visible height, at least 0.</summary>
    public float MaxScroll => MathF.Max(0f, ContentHeight - RectSize.Y);

    public override bool WantsDrag => true;

    /// <summary>Makes a row from <see cref="RowTemplate"/>, appends it, and returns it to be filled.</summary>
    public Element AddRow()
    {
        var template = RowTemplate ?? throw new InvalidOperationException($"{Path} has no row template.");
        return AddRow(template());
    }

    /// <summary>Appends an already made row.</summary>
    public T AddRow<T>(T row)
        where T : Element
    {
        ArgumentNullException.ThrowIfNull(row);
        rows.Add(Content.Add(row));
        Relayout();
        return row;
    }

    /// <summary>Removes and destroys every row and scrolls to the top.</summary>
    public void Clear()
    {
        foreach (var row in rows)
        {
            row.Destroy();
        }
        rows.Clear();
        Relayout();
        ScrollOffset = 0f;
    }

    /// <summary>Stacks the rows again (after a row changed height or was hidden).</summary>
    public void Relayout()
    {
        var y = 0f;
        var first = true;
        foreach (var row in rows)
        {
            if (!row.Active)
            {
                continue;
            }
            if (!first)
            {
                y += Spacing;
            }
            first = false;
            var height = row.Size.Y;
            row.AnchorMin = new Vector2(0f, 0f);
            row.AnchorMax = new Vector2(1f, 0f);
            row.Pivot = new Vector2(0.5f, 0f);
            row.Size = new Vector2(0f, height);
            row.Position = new Vector2(0f, y);
            y += height;
        }
        ContentHeight = y;
        Content.Size = new Vector2(0f, y);
        ScrollOffset = offset;
    }

    /// <summary>Scrolls so that <paramref name="row"/> is at the top (as far as the content allows).</summary>
    public void ScrollTo(Element row) => ScrollOffset = row.Position.Y;

    protected internal override bool OnWheel(float amount)
    {
        var before = offset;
        ScrollOffset = offset + (amount * WheelStep);
        return before != offset || MaxScroll > 0;
    }

    protected internal override void OnDrag(Vector2 world, Vector2 delta)
    {
        var scale = WorldTransform.M22;
        ScrollOffset = offset - (delta.Y / (scale == 0f ? 1f : scale));
    }
}
