using System.Globalization;

namespace Vantelo.Protocol.Leaderboards;

/// <summary>The UTC periods of the weekly and daily boards: a day starts at 00:00 UTC, a week on Monday at 00:00 UTC.</summary>
public static class LeaderboardPeriod
{
    /// <summary>The id of the day holding <paramref name="now"/>, "yyyy-MM-dd".</summary>
    public static string DayOf(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The id of the week holding <paramref name="now"/>: the date of its Monday.</summary>
    public static string WeekOf(DateTimeOffset now) => DayOf(StartOfWeek(now));

    /// <summary>The next 00:00 UTC after <paramref name="now"/>.</summary>
    public static DateTimeOffset NextDay(DateTimeOffset now) => new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddDays(1);

    /// <summary>The next Monday 00:00 UTC after <paramref name="now"/>.</summary>
    public static DateTimeOffset NextWeek(DateTimeOffset now) => StartOfWeek(now).AddDays(7);

    private static DateTimeOffset StartOfWeek(DateTimeOffset now)
    {
        var day = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        var sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return day.AddDays(-sinceMonday);
    }
}
