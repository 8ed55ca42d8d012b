using System.Globalization;

namespace Twofold.Game.Game;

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
        var label = screens?.BestScoreText;
        if (label == null) return;
        Span<char> buf = stackalloc char[maxNumberText];
        label.SetText(buf[..WriteBestText(buf, bestScore)]);
    }

    /// <summary>A score plus (or minus) the points of a move, held at the ends of the 64-bit range rather than wrapping.</summary>
    public static long AddPoints(long _total, long _points) => ScoreMath.AddPoints(_total, _points);

    /// <summary>Whether a cube of this value can become one of twice the value: 2^62 is the largest that fits.</summary>
    public static bool CanDouble(long _point) => ScoreMath.CanDouble(_point);

    /// <summary>Room for any text below: a double's every digit, grouped, fits.</summary>
    internal const int maxNumberText = ScoreMath.maxNumberText;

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
    public static string KiloFormat(double _num) => ScoreMath.KiloFormat(_num, CultureInfo.CurrentCulture);

    public static string KiloFormat(double _num, IFormatProvider _culture) => ScoreMath.KiloFormat(_num, _culture);

    /// <summary>As <see cref="KiloFormat(double, IFormatProvider)"/>, written into a buffer; false when the buffer is too short.</summary>
    public static bool TryKiloFormat(Span<char> _into, double _num, IFormatProvider _culture, out int _written) => ScoreMath.TryKiloFormat(_into, _num, _culture, out _written);
}
