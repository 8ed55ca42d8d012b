using System.Globalization;

namespace Twofold.Game.Common;

/// <summary>What scores and cube values do: add without wrapping, double while they fit, and read short when large.</summary>
public static class ScoreMath
{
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

    /// <summary>Room for any number text: a double's every digit, grouped, fits.</summary>
    public const int maxNumberText = 512;

    /// <summary>Short text of a large number: 12.3K, 1,235K, 16.8M, 12B.</summary>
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
