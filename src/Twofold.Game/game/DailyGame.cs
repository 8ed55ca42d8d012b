using System.Globalization;
using Twofold.Runtime;

namespace Twofold.Game.Game;

/// <summary>
/// The day's game: one seed from the date, so every player of a UTC day gets the same level, the same tosses
/// and the same cube values in the same order. The values do not follow the values seen, as in the normal
/// game, since those depend on how the day is played: they are drawn ahead from a generator of their own.
/// </summary>
public sealed class DailyGame
{
    /// <summary>The values the day's cubes are drawn from, with the normal game's bands as if these had been seen.</summary>
    static readonly long[] _ladder = { 2, 4, 8, 16, 32, 64 };
    readonly GameRandom _values;
    readonly List<long> _drawn = new();
    int _next;

    public DailyGame(DateOnly _day)
    {
        Day = _day;
        Seed = SeedOf(_day);
        _values = new GameRandom(Seed ^ 0x5EED_0F_DA11_7C0BUL);
    }

    public DateOnly Day { get; }
    public ulong Seed { get; }

    /// <summary>The board's name on the leaderboard service, and the day as texts show it.</summary>
    public string BoardName => "daily-" + DayText(Day);

    public static string DayText(DateOnly _day) => _day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParseDay(string _text, out DateOnly _day) =>
        DateOnly.TryParseExact(_text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _day);

    /// <summary>A fixed mix of the day's number: the same on every machine and in every build.</summary>
    public static ulong SeedOf(DateOnly _day)
    {
        var z = (ulong)_day.DayNumber + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The value of the day's cube number <paramref name="_index"/> (from 0); the first is a 2.</summary>
    public long ValueAt(int _index)
    {
        while (_drawn.Count <= _index) _drawn.Add(_drawn.Count == 0 ? 2 : Draw());
        return _drawn[_index];
    }

    /// <summary>The next cube's value, moving on.</summary>
    public long Next() => ValueAt(_next++);

    /// <summary>The value after the one <see cref="Next"/> gave last: exact, since play cannot change it.</summary>
    public long Peek() => ValueAt(_next);

    long Draw()
    {
        var n = _ladder.Length;
        var h = (n + 1) / 2;
        var r = _values.Range(0, 1000);
        int index;
        if (r < 700) index = _values.Range(0, h);
        else if (r < 950) index = _values.Range(h - 1, n - 2);
        else index = n - 1;
        return _ladder[index];
    }

    /// <summary>The level of the day among <paramref name="_levels"/> of them.</summary>
    public int LevelIndex(int _levels) => _levels <= 0 ? -1 : (int)(Seed % (ulong)_levels);
}

/// <summary>
/// The day the daily game is of and the time left in it. Fixed for a run: the day given on the command line,
/// else the UTC day when the run began, so a recording replays the same day's game whenever it is watched.
/// </summary>
public sealed class DailyCalendar
{
    readonly Func<DateTime> _utcNow;

    public DailyCalendar(DateOnly _day, Func<DateTime> _utcNow)
    {
        Day = _day;
        this._utcNow = _utcNow;
    }

    public DateOnly Day { get; }

    /// <summary>Until the next UTC midnight after the run's day; zero once the day is over.</summary>
    public TimeSpan TimeLeft
    {
        get
        {
            var end = Day.AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);
            var left = end - _utcNow();
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
    }

    public static string Countdown(TimeSpan _left) =>
        ((int)_left.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + _left.Minutes.ToString("00", CultureInfo.InvariantCulture)
        + ":" + _left.Seconds.ToString("00", CultureInfo.InvariantCulture);
}
