using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Stats.Dashboard;

/// <summary>A bar chart of the user's scores over his last hands, oldest on the left, gains up and losses down from a zero line.</summary>
public sealed class ScoreChart : Component
{
    public static readonly Color GainColor = Color.FromHex("#4CC27A");
    public static readonly Color LossColor = Color.FromHex("#E0574C");
    public static readonly Color AxisColor = Color.FromHex("#8FB5A2");

    private const float Gap = 14f;

    private readonly List<Picture> bars = [];

    /// <summary>The element the bars are drawn in; its height is split evenly above and below the zero line.</summary>
    public Element? Area;

    /// <summary>Shown instead of bars when there are no hands.</summary>
    public Element? EmptyText;

    /// <summary>The scores drawn, oldest first.</summary>
    public IReadOnlyList<double> Scores { get; private set; } = [];

    public IReadOnlyList<Picture> Bars => bars;

    /// <summary>Draws one bar per score, scaled so the largest gain or loss reaches the area's edge.</summary>
    public void Show(IReadOnlyList<double> scores)
    {
        ArgumentNullException.ThrowIfNull(scores);
        Scores = scores;
        foreach (var bar in bars)
        {
            bar.Destroy();
        }
        bars.Clear();
        if (EmptyText is not null)
        {
            EmptyText.Active = scores.Count == 0;
        }
        if (Area is null || scores.Count == 0)
        {
            return;
        }
        var size = Area.Size;
        var half = size.Y / 2f;
        var largest = scores.Max(s => Math.Abs(s));
        var width = (size.X - (Gap * (scores.Count + 1))) / scores.Count;
        for (var i = 0; i < scores.Count; i++)
        {
            var score = scores[i];
            // A hand that scored exactly 0 still shows as a sliver on the line.
            var height = largest == 0 ? 2f : MathF.Max(2f, (float)(Math.Abs(score) / largest) * (half - 4f));
            var bar = new Picture("Bar" + i) { Tint = score < 0 ? LossColor : GainColor };
            bar.AnchorMin = bar.AnchorMax = new Vector2(0f, 0.5f);
            bar.Pivot = new Vector2(0f, score < 0 ? 0f : 1f);
            bar.Size = new Vector2(width, height);
            bar.Position = new Vector2(Gap + (i * (width + Gap)), 0f);
            bars.Add(Area.Add(bar));
        }
    }
}
