using System.Globalization;

namespace Twofold.Desktop;

/// <summary>
/// Whole-frame times of the window: the recent ones for the F3 overlay, and each minute's for one line
/// in the log (frames per second and the p50/p90/p99 frame times). Nothing is allocated per frame.
/// </summary>
public sealed class FrameTimes
{
    public const double reportPeriodSeconds = 60;
    const int _recentCapacity = 240;
    /// <summary>Beyond this many frames in a period (above 136 fps) the rest are not kept for the percentiles.</summary>
    const int _periodCapacity = 8192;

    readonly double[] _recent = new double[_recentCapacity];
    int _recentCount;
    int _recentNext;
    readonly double[] _period = new double[_periodCapacity];
    readonly double[] _sorted = new double[_periodCapacity];
    int _periodKept;
    int _periodFrames;
    double _periodMs;

    public void Add(double _ms)
    {
        _recent[_recentNext] = _ms;
        _recentNext = (_recentNext + 1) % _recentCapacity;
        if (_recentCount < _recentCapacity) _recentCount++;
        if (_periodKept < _periodCapacity) _period[_periodKept++] = _ms;
        _periodFrames++;
        _periodMs += _ms;
    }

    /// <summary>Milliseconds of the period so far.</summary>
    public double PeriodMs => _periodMs;

    /// <summary>The p-th percentile (0..100, nearest rank) of the first count values of a sorted array.</summary>
    public static double Percentile(ReadOnlySpan<double> _sorted, double _p)
    {
        if (_sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(_p / 100.0 * _sorted.Length);
        return _sorted[Math.Clamp(rank - 1, 0, _sorted.Length - 1)];
    }

    /// <summary>Percentiles of the recent frames, for the overlay.</summary>
    public (double mean, double p50, double p90, double p99) Recent()
    {
        var s = _sorted.AsSpan(0, _recentCount);
        _recent.AsSpan(0, _recentCount).CopyTo(s);
        s.Sort();
        var sum = 0.0;
        foreach (var v in s) sum += v;
        return (_recentCount == 0 ? 0 : sum / _recentCount, Percentile(s, 50), Percentile(s, 90), Percentile(s, 99));
    }

    /// <summary>The log line of the period so far, and a fresh period; null when no frame was counted.</summary>
    public string? TakeReport()
    {
        if (_periodFrames == 0 || _periodMs <= 0) return null;
        var s = _sorted.AsSpan(0, _periodKept);
        _period.AsSpan(0, _periodKept).CopyTo(s);
        s.Sort();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Frames: {_periodFrames * 1000.0 / _periodMs:F1} fps over {_periodMs / 1000.0:F0} s, frame time p50 {Percentile(s, 50):F1} ms, p90 {Percentile(s, 90):F1} ms, p99 {Percentile(s, 99):F1} ms");
        _periodKept = 0;
        _periodFrames = 0;
        _periodMs = 0;
        return line;
    }
}
