using System.Globalization;

namespace Twofold.Server;

/// <summary>The leaderboard windows: all time, the ISO week from Monday 00:00 UTC, and the UTC day.</summary>
public static class Windows
{
    public const string all = "all";
    public const string week = "week";
    public const string day = "day";

    public static bool IsKnown(string? _window) => _window is all or week or day;

    /// <summary>The key a score posted at this moment is kept under, in each window.</summary>
    public static string Key(string _window, DateTimeOffset _at)
    {
        var utc = _at.UtcDateTime;
        return _window switch
        {
            day => "d" + utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            week => string.Create(CultureInfo.InvariantCulture, $"w{ISOWeek.GetYear(utc)}-{ISOWeek.GetWeekOfYear(utc):D2}"),
            _ => all,
        };
    }

    /// <summary>Where the window holding this moment starts.</summary>
    public static DateTimeOffset Start(string _window, DateTimeOffset _at)
    {
        var utc = _at.UtcDateTime;
        return _window switch
        {
            day => new DateTimeOffset(utc.Date, TimeSpan.Zero),
            week => new DateTimeOffset(ISOWeek.ToDateTime(ISOWeek.GetYear(utc), ISOWeek.GetWeekOfYear(utc), DayOfWeek.Monday), TimeSpan.Zero),
            _ => DateTimeOffset.UnixEpoch,
        };
    }

    public static readonly string[] each = { day, week, all };
}
