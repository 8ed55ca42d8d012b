using System.Globalization;

namespace Twofold.Game;

public sealed partial class GameManager
{
    public void UpdateScore(long _score)
    {
        curScore = _score;
        // The daily game's scores are its own: the best score stays the normal game's.
        if (bestScore < _score && _daily == null)
        {
            bestScore = _score;
            ShowBest();
        }
        updateScoreEvent.Invoke();
    }

    // Written into the label's own characters: a merge that beats the best makes no string.
    void ShowBest()
    {
        var label = uiManagerScript?.bestScoreText;
        if (label == null) return;
        Span<char> buf = stackalloc char[maxNumberText];
        label.SetText(buf[..WriteBestText(buf, bestScore)]);
    }

    /// <summary>A score plus (or minus) the points of a move, held at the ends of the 64-bit range rather than wrapping.</summary>
    public static long AddPoints(long _total, long _points)
    {
        var sum = unchecked(_total + _points);
        // Overflow only when both have the same sign and the sum has the other.
        if (((_total ^ sum) & (_points ^ sum)) < 0) return _points > 0 ? long.MaxValue : long.MinValue;
        return sum;
    }

    /// <summary>Whether a cube of this value can become one of twice the value: 2^62 is the largest that fits.</summary>
    public static bool CanDouble(long _point) => _point > 0 && _point <= long.MaxValue / 2;

    /// <summary>Room for any text below: a double's every digit, grouped, fits.</summary>
    internal const int maxNumberText = 512;

    internal static string BestText(long _best)
    {
        Span<char> buf = stackalloc char[maxNumberText];
        return new string(buf[..WriteBestText(buf, _best)]);
    }

    /// <summary>"Best: " and the best score, written into a buffer of <see cref="maxNumberText"/>; returns the length.</summary>
    internal static int WriteBestText(Span<char> _into, long _best)
    {
        const string head = "Best: ";
        head.CopyTo(_into);
        return head.Length + WriteScoreText(_into[head.Length..], _best);
    }

    /// <summary>
    /// A score as the head-up display shows it, written into a buffer of <see cref="maxNumberText"/>: plain
    /// digits up to 999,998, the short format from 999,999. Returns the length.
    /// </summary>
    internal static int WriteScoreText(Span<char> _into, long _score)
    {
        int n;
        if (_score <= 999_998) _score.TryFormat(_into, out n, default, CultureInfo.InvariantCulture);
        else TryKiloFormat(_into, _score, CultureInfo.CurrentCulture, out n);
        return n;
    }

    /// <summary>Short text of a large number in the current culture: 12.3K, 1,235K, 16.8M, 12B.</summary>
    public static string KiloFormat(double num) => KiloFormat(num, CultureInfo.CurrentCulture);

    public static string KiloFormat(double _num, IFormatProvider _culture)
    {
        Span<char> buf = stackalloc char[maxNumberText];
        TryKiloFormat(buf, _num, _culture, out var n);
        return new string(buf[..n]);
    }

    /// <summary>
    /// As <see cref="KiloFormat(double, IFormatProvider)"/>, written into a buffer, so a label can show it
    /// without a new string; false when the buffer is too short.
    /// </summary>
    public static bool TryKiloFormat(Span<char> _into, double _num, IFormatProvider _culture, out int _written)
    {
        if (_num >= 10_000_000_000) return Suffixed(_into, Round(_num / 1_000_000_000, 0), "#,0", 'B', _culture, out _written);
        if (_num >= 1_000_000_000) return Suffixed(_into, Round(_num / 1_000_000_000, 1), "0.#", 'B', _culture, out _written);
        if (_num >= 100_000_000) return Round(_num / 1_000_000, 0).TryFormat(_into, out _written, "#,0M", _culture);
        if (_num >= 10_000_000) return Suffixed(_into, Round(_num / 1_000_000, 1), "0.#", 'M', _culture, out _written);
        if (_num >= 100_000) return Round(_num / 1_000, 0).TryFormat(_into, out _written, "#,0K", _culture);
        if (_num >= 10_000) return Suffixed(_into, Round(_num / 1_000, 1), "0.#", 'K', _culture, out _written);
        return Round(_num, 0).TryFormat(_into, out _written, "#,0", _culture);
    }

    static bool Suffixed(Span<char> _into, double _value, string _format, char _suffix, IFormatProvider _culture, out int _written)
    {
        if (!_value.TryFormat(_into, out _written, _format, _culture) || _written >= _into.Length) return false;
        _into[_written++] = _suffix;
        return true;
    }

    // Halves away from zero, as the patterns round.
    static double Round(double _v, int _digits) => Math.Round(_v, _digits, MidpointRounding.AwayFromZero);
}
