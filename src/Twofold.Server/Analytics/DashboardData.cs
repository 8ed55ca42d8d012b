/*
 * Turns the stored events of a day range into one object, which the data route sends as JSON.
 * BuildAsync asks the store for five sets of figures in turn, then shapes them in memory into
 * daily series, funnels, a score histogram and medians. Times are UTC milliseconds in the queries
 * and day numbers since 1970-01-01 in the series. The daily series are lazy: they are worked out
 * from the awaited results when the object is serialised.
 */
using System.Globalization;

namespace Twofold.Server.Analytics;

/// <summary>The figures the dashboard shows for a range of UTC days, worked out from the stored events.</summary>
public static class DashboardData
{
    /// <summary>
    /// Counts both end days, so a full leap year fits. The data route enforces it; BuildAsync does
    /// not check.
    /// </summary>
    public const int maxDays = 366;

    /// <summary>A game-over screen's video funnel: offers opened, of which none had a video, pressed, completed.</summary>
    sealed record Funnel(string Name, string Opened, string NoVideo, string? Pressed, string Completed);

    /// <summary>
    /// Event names are compared exactly with the stored keys, so each must be spelt as in
    /// EventCatalogue; a misspelt one would just count as zero.
    /// </summary>
    static readonly Funnel[] _funnels =
    {
        new("Game over", "EndGame", "NoVideoEndGame", "PlayVideoEndGame", "CompleteVideoEndGame"),
        new("New cube", "OpenNewCubePopup", "NoVideoNewCubePopup", "WatchVideoNewCubePopup", "CompleteVideoNewCubePopup"),
        // The item offer logs no press of its video button.
        new("Item offer", "OpenWatchAdsGetItem", "NoVideoWatchAdsGetItem", null, "CompleteWatchAdsGetItem"),
    };

    public static async Task<object> BuildAsync(IEventStore _store, DateOnly _from, DateOnly _to, CancellationToken _ct)
    {
        var fromMs = Ms(_from);
        // The range ends at the midnight after the last day, so that day counts whole: 1970-01-02
        // for both ends gives 86,400,000 up to 172,800,000.
        var toMs = Ms(_to.AddDays(1));
        var counts = await _store.CountsAsync(fromMs, toMs, _ct).ConfigureAwait(false);
        var installs = await _store.InstallsAsync(fromMs, toMs, _ct).ConfigureAwait(false);
        var scores = await _store.ScoresAsync(fromMs, toMs, _ct).ConfigureAwait(false);
        var big = await _store.BigPointsAsync(fromMs, toMs, _ct).ConfigureAwait(false);
        var submissions = await _store.SubmissionsAsync(fromMs, toMs, _ct).ConfigureAwait(false);

        // Holds each day of the range, so a day without events still gets an entry, with zeros.
        var days = new List<long>();
        for (var d = fromMs / SqlEventStore.dayMs; d < toMs / SqlEventStore.dayMs; d++) days.Add(d);
        long EventsOn(long _day, string _key) => counts.Where(_c => _c.Day == _day && _c.Key == _key).Sum(_c => _c.Count);
        long Total(string _key) => counts.Where(_c => _c.Key == _key).Sum(_c => _c.Count);
        long InstallsOn(long _day, string _key) => installs.Where(_c => _c.Day == _day && _c.Key == _key).Sum(_c => _c.Count);

        return new
        {
            from = _from.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            to = _to.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            games = days.Select(_d => new { day = DayText(_d), games = EventsOn(_d, "EndGame") }),
            installs = days.Select(_d => new { day = DayText(_d), active = InstallsOn(_d, "active"), first = InstallsOn(_d, "new") }),
            scores = new { count = scores.Count, median = Median(scores), buckets = Buckets(scores) },
            funnels = _funnels.Select(_f =>
            {
                var opened = Total(_f.Opened);
                var noVideo = Total(_f.NoVideo);
                // Null says that presses are not logged, which is not the same as zero presses.
                long? pressed = _f.Pressed == null ? null : Total(_f.Pressed);
                var completed = Total(_f.Completed);
                // With 10 opened, 2 without a video, 6 pressed and 3 completed, this is 8 and the
                // rates are 0.2, 0.75 and 0.5. If presses are not logged, completions are measured
                // against the 8 instead, giving 0.375.
                var withVideo = opened - noVideo;
                return new
                {
                    funnel = _f.Name, opened, noVideo, pressed, completed,
                    noVideoRate = Rate(noVideo, opened),
                    pressedRate = pressed is { } p ? Rate(p, withVideo) : null,
                    completedRate = Rate(completed, pressed ?? withVideo),
                };
            }),
            bigCubes = big.Select(_b => new { value = _b.Point, events = _b.Events, installs = _b.Installs, medianFirstGame = Median(_b.FirstPlayTimes), earliestGame = _b.FirstPlayTimes.Count == 0 ? 0 : _b.FirstPlayTimes[0] }),
            submissions = days.Select(_d => new
            {
                day = DayText(_d),
                verified = submissions.Count(_s => _s.Day == _d && _s.Status == "verified"),
                rejected = submissions.Count(_s => _s.Day == _d && _s.Status == "rejected"),
                unverifiable = submissions.Count(_s => _s.Day == _d && _s.Status == "unverifiable"),
                pending = submissions.Count(_s => _s.Day == _d && _s.Status == "pending"),
            }),
            medianCheckMs = Median(submissions.Where(_s => _s.CheckMs != null).Select(_s => _s.CheckMs!.Value).OrderBy(_v => _v).ToList()),
        };
    }

    /// <summary>Scores by powers of two: 0, then [1, 2), [2, 4), [4, 8) and so on up to the highest bucket used.</summary>
    public static IReadOnlyList<object> Buckets(IReadOnlyList<long> _scores)
    {
        var counts = new SortedDictionary<int, long>();
        foreach (var s in _scores)
        {
            // The position of the highest set bit: 5 has 61 leading zeros, so k is 2, the bucket
            // [4, 8). Zero and below share bucket -1.
            var k = s <= 0 ? -1 : 63 - (int)ulong.LeadingZeroCount((ulong)s);
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        if (counts.Count == 0) return Array.Empty<object>();
        var list = new List<object>();
        // Walks the gaps as well, so the scores 0 and 5 give four buckets with counts 1, 0, 0, 1.
        for (var k = counts.Keys.First(); k <= counts.Keys.Last(); k++)
        {
            var from = k < 0 ? 0 : 1L << k;
            // 1L << 63 would be negative, so the top bucket ends at long.MaxValue.
            var to = k < 0 ? 1 : k >= 62 ? long.MaxValue : 1L << (k + 1);
            list.Add(new { from, to, count = counts.GetValueOrDefault(k) });
        }
        return list;
    }

    /// <summary>The middle of sorted values, the mean of the two middle ones for an even count; null for none.</summary>
    public static double? Median(IReadOnlyList<long> _sorted)
    {
        if (_sorted.Count == 0) return null;
        var mid = _sorted.Count / 2;
        // The cast comes before the addition, so two huge values cannot overflow a long. For 2, 4,
        // 7, 9 the result is 5.5.
        return _sorted.Count % 2 == 1 ? _sorted[mid] : (_sorted[mid - 1] + (double)_sorted[mid]) / 2;
    }

    /// <summary>
    /// Null, not zero, when there is nothing to divide by; otherwise a fraction to four decimals,
    /// so 1 of 3 is 0.3333.
    /// </summary>
    static double? Rate(long _part, long _whole) => _whole <= 0 ? null : Math.Round((double)_part / _whole, 4);

    /// <summary>
    /// The zero offset makes this midnight UTC whatever the server's time zone.
    /// </summary>
    static long Ms(DateOnly _d) => new DateTimeOffset(_d.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>
    /// Day 0 is 1970-01-01 and day 31 is 1970-02-01.
    /// </summary>
    static string DayText(long _day) => DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + (int)_day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
