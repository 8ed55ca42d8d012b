using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>
/// Floating "+" labels of a chain appear at nearly the same place within a fraction of a second; left there
/// they would read as one number ("+4" and "+8" as "+48"). Each new label takes a spot beside, or else
/// above, the labels still in flight, so no two ever cover each other during their rise.
/// </summary>
public sealed partial class UIManager
{
    public const float scoreLabelRise = 150f;
    public const float scoreLabelLife = 1.2f;
    /// <summary>Canvas units between labels placed side by side.</summary>
    const float _labelGap = 16f;
    /// <summary>Score labels a long chain has in flight at once, about a second each; the builder makes that many up front.</summary>
    public const int scoreLabelsAtOnce = 24;

    readonly List<(GameObject go, Label label, float startY)> _flying = new(scoreLabelsAtOnce);

    /// <summary>
    /// How much of the canvas a label's text covers: bold digits are about 0.7 of the font size wide, plus
    /// the outline. Generous rather than exact, as the text is measured by the renderer.
    /// </summary>
    public static Vector2 ScoreLabelSize(Label _label) =>
        new(_label.Text.Length * _label.fontSize * 0.72f + 12f, _label.fontSize * 1.1f);

    /// <summary>Where a new label of this size starts, from the spot wanted: a free place among the labels in flight.</summary>
    Vector2 FreeLabelSpot(Vector2 _wanted, Vector2 _size)
    {
        for (var i = _flying.Count - 1; i >= 0; i--)
            if (!_flying[i].go.ActiveSelf) _flying.RemoveAt(i);
        if (_flying.Count == 0) return _wanted;

        var step = _size.X + _labelGap;
        var half = _size.X * 0.5f;
        for (var k = 0; k < 7; k++)
        {
            // 0, right, left, further right, further left…
            var n = (k + 1) / 2;
            var x = _wanted.X + (k % 2 == 1 ? n : -n) * step;
            if (x - half < 0f || x + half > Scene.CanvasSize.X) continue;
            var at = new Vector2(x, _wanted.Y);
            if (IsFree(at, _size)) return at;
        }
        // No room beside them: start above where the highest of them ends its rise.
        var top = _wanted.Y;
        foreach (var f in _flying)
        {
            var s = ScoreLabelSize(f.label);
            top = MathF.Max(top, f.startY + scoreLabelRise + s.Y * 0.5f + _size.Y * 0.5f + _labelGap);
        }
        return new Vector2(_wanted.X, top);
    }

    /// <summary>
    /// Free when, for every label in flight, either their columns do not meet or the heights the two will
    /// pass through from now on do not: both only rise, by at most <see cref="scoreLabelRise"/>.
    /// </summary>
    bool IsFree(Vector2 _at, Vector2 _size)
    {
        foreach (var f in _flying)
        {
            var s = ScoreLabelSize(f.label);
            var c = UILayout.GetCanvasPoint(f.go.Transform);
            var columns = MathF.Abs(c.X - _at.X) < (s.X + _size.X) * 0.5f;
            var lowOld = c.Y - s.Y * 0.5f;
            var highOld = f.startY + scoreLabelRise + s.Y * 0.5f;
            var lowNew = _at.Y - _size.Y * 0.5f;
            var highNew = _at.Y + scoreLabelRise + _size.Y * 0.5f;
            var rows = lowNew < highOld && lowOld < highNew;
            if (columns && rows) return false;
        }
        return true;
    }

    void TrackLabel(GameObject _go, Label _label, float _startY)
    {
        for (var i = _flying.Count - 1; i >= 0; i--)
            if (_flying[i].go == _go) _flying.RemoveAt(i);
        _flying.Add((_go, _label, _startY));
    }
}
