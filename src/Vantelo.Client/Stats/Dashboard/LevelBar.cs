namespace Vantelo.Client.Stats.Dashboard;

/// <summary>The range of the hands-played level bar: 0–10, 10–50, 50–100, 100–500, then doubling from 500–1000.</summary>
public static class LevelBar
{
    /// <summary>The two ends of the level <paramref name="handsPlayed"/> is in.</summary>
    public static (long Min, long Max) RangeOf(long handsPlayed)
    {
        if (handsPlayed <= 10)
        {
            return (0, 10);
        }
        if (handsPlayed <= 50)
        {
            return (10, 50);
        }
        if (handsPlayed <= 100)
        {
            return (50, 100);
        }
        if (handsPlayed <= 500)
        {
            return (100, 500);
        }
        long min = 500;
        long max = 1000;
        while (max < handsPlayed)
        {
            min *= 2;
            max *= 2;
        }
        return (min, max);
    }

    /// <summary>The bar's fill, 0 to 1, in single precision as the bar draws it.</summary>
    public static float FillOf(long handsPlayed, long min, long max) =>
        max <= min ? 0f : Math.Clamp((handsPlayed - min) / (float)(max - min), 0f, 1f);
}
