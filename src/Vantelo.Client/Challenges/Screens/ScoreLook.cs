using Vantelo.Client.Backend;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>How a score is written on the challenge screens: "0.##", orange while pending, red below zero, green otherwise.</summary>
public static class ScoreLook
{
    public const string Pending = "Pending";

    public static readonly Color PendingColor = new(1f, 0.8f, 0f, 1f);
    public static readonly Color Negative = new(1f, 0f, 0f, 1f);
    public static readonly Color Positive = new(0f, 1f, 0f, 1f);

    /// <summary>A score in plain form: at most two decimals, none when whole.</summary>
    public static string Format(double score) => BalanceService.ToText(score);

    /// <summary>Writes a hand score, or "Pending" while that side has not played the hand.</summary>
    public static void Show(Text? text, bool completed, double score)
    {
        if (text is null)
        {
            return;
        }
        text.Content = completed ? Format(score) : Pending;
        text.Tint = !completed ? PendingColor : score < 0 ? Negative : Positive;
    }

    /// <summary>The first <paramref name="length"/> characters of <paramref name="text"/> (whole when shorter).</summary>
    public static string Cut(string? text, int length) => text is null ? string.Empty : text.Length <= length ? text : text[..length];
}
