using System.Globalization;

namespace Vantelo.Server.Limits;

/// <summary>At most <see cref="Count"/> operations at once, given back evenly over <see cref="Per"/>: a token bucket.</summary>
/// <remarks>
/// Written in settings as "count/seconds", e.g. "30/3600" for thirty an hour; "0/1" turns the operation off and
/// "off" lifts the limit. A full bucket allows a burst of <see cref="Count"/>, then one more every Per / Count.
/// </remarks>
public sealed record RateLimit(int Count, TimeSpan Per)
{
    public const string BadTextMessage = "A rate limit is written \"count/seconds\" (e.g. \"30/3600\") or \"off\".";

    /// <summary>No limit at all.</summary>
    public static RateLimit Unlimited { get; } = new(int.MaxValue, TimeSpan.FromSeconds(1));

    public bool IsUnlimited => Count == int.MaxValue;

    /// <summary>The limit written as <paramref name="text"/>.</summary>
    /// <exception cref="FormatException">The text is not "count/seconds" or "off".</exception>
    public static RateLimit Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var trimmed = text.Trim();
        if (trimmed.Equals("off", StringComparison.OrdinalIgnoreCase))
        {
            return Unlimited;
        }
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0
            || !int.TryParse(trimmed.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            || !int.TryParse(trimmed.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            || seconds <= 0)
        {
            throw new FormatException(BadTextMessage);
        }
        return new RateLimit(count, TimeSpan.FromSeconds(seconds));
    }

    /// <inheritdoc />
    public override string ToString() => IsUnlimited
        ? "off"
        : Count.ToString(CultureInfo.InvariantCulture) + "/" + ((long)Per.TotalSeconds).ToString(CultureInfo.InvariantCulture);
}
