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

    public static long AddPoints(long _total, long _points) => _total + _points;

    internal static string BestText(long _best) =>
        "Best: " + (_best <= 999_998 ? GameConstant.FormatLong(_best) : KiloFormat(_best));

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
