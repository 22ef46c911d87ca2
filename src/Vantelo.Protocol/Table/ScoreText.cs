using System.Globalization;

namespace Vantelo.Protocol.Table;

/// <summary>The shown form of a hand score: at most two decimals, none when whole, a point as separator, never "-0".</summary>
/// <remarks>
/// A score travels as a double, so the text is taken from its shortest decimal form (the conversion to decimal keeps
/// the digits the double was written from) and rounded there, halves away from zero; a score that rounds to zero
/// loses its sign.
/// </remarks>
public static class ScoreText
{
    public const string Format = "0.##";

    public static string Of(double score)
    {
        if (!double.IsFinite(score))
        {
            return score.ToString(CultureInfo.InvariantCulture);
        }

        return Of((decimal)score);
    }

    public static string Of(decimal score)
    {
        var rounded = decimal.Round(score, 2, MidpointRounding.AwayFromZero);
        return (rounded == 0 ? 0m : rounded).ToString(Format, CultureInfo.InvariantCulture);
    }
}
