using System.Globalization;

namespace Twofold.Game;

public sealed partial class GameManager
{
    public void UpdateScore(long _score)
    {
        curScore = _score;
        if (bestScore < _score)
        {
            bestScore = _score;
            if (uiManagerScript?.bestScoreText != null) uiManagerScript.bestScoreText.text = BestText(bestScore);
        }
        updateScoreEvent.Invoke();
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

    // Made straight into the one string the label shows: a merge that beats the best builds no digits on the side.
    internal static string BestText(long _best) =>
        _best <= 999_998 ? string.Create(CultureInfo.InvariantCulture, $"Best: {_best}") : "Best: " + KiloFormat(_best, CultureInfo.CurrentCulture);

    /// <summary>Short text of a large number in the current culture: 12.3K, 1,235K, 16.8M, 12B.</summary>
    public static string KiloFormat(double num) => KiloFormat(num, CultureInfo.CurrentCulture);

    public static string KiloFormat(double _num, IFormatProvider _culture)
    {
        if (_num >= 10_000_000_000) return Round(_num / 1_000_000_000, 0).ToString("#,0", _culture) + "B";
        if (_num >= 1_000_000_000) return Round(_num / 1_000_000_000, 1).ToString("0.#", _culture) + "B";
        if (_num >= 100_000_000) return Round(_num / 1_000_000, 0).ToString("#,0M", _culture);
        if (_num >= 10_000_000) return Round(_num / 1_000_000, 1).ToString("0.#", _culture) + "M";
        if (_num >= 100_000) return Round(_num / 1_000, 0).ToString("#,0K", _culture);
        if (_num >= 10_000) return Round(_num / 1_000, 1).ToString("0.#", _culture) + "K";
        return Round(_num, 0).ToString("#,0", _culture);
    }

    // Halves away from zero, as the patterns round.
    static double Round(double _v, int _digits) => Math.Round(_v, _digits, MidpointRounding.AwayFromZero);
}
