using System.Globalization;

namespace Vantelo.GameServer.Storage;

/// <summary>Writes a score as a key of a score distribution: a decimal number without a '.', which tree keys forbid.</summary>
/// <remarks>Whole scores are plain integers ("-50", "120"); others use a decimal exponent ("125e-1" for 12.5).</remarks>
public static class ScoreKey
{
    public static string Format(double score)
    {
        if (Math.Floor(score) == score && Math.Abs(score) < 1e15)
        {
            return ((long)score).ToString(CultureInfo.InvariantCulture);
        }

        var exact = decimal.Round((decimal)score, 6);
        var scale = exact.Scale;
        var mantissa = decimal.Truncate(exact * Pow10(scale));
        while (scale > 0 && mantissa % 10 == 0)
        {
            mantissa /= 10;
            scale--;
        }

        var digits = mantissa.ToString(CultureInfo.InvariantCulture);
        return scale == 0 ? digits : digits + "e-" + scale.ToString(CultureInfo.InvariantCulture);
    }

    public static double Parse(string key) => double.Parse(key, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static decimal Pow10(int exponent)
    {
        var result = 1m;
        for (var i = 0; i < exponent; i++)
        {
            result *= 10;
        }

        return result;
    }
}
