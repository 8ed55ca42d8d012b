using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>What a merge shows on the head-up display beyond its score label: the score's bounce and the chain count.</summary>
public sealed partial class UIManager
{
    /// <summary>Game seconds within which a merge continues the chain of the one before it.</summary>
    public float comboWindow = 1.0f;
    /// <summary>"x2", "x3", …: shown from the second merge of a chain.</summary>
    public Label? comboText;
    /// <summary>Covers the canvas while a lost game plays out, so nothing is pressed before the game-over screen.</summary>
    public GameObject? inputBlocker;

    int _combo;
    double _lastMergeTime = double.NegativeInfinity;
    long _shownScore;

    /// <summary>Merges in the current chain: 1 for a merge on its own.</summary>
    public int Combo => _combo;

    /// <summary>Counts a merge into the chain and shows the chain's length from two merges up.</summary>
    public int CountMerge()
    {
        var now = Scene.Time.Time;
        _combo = now - _lastMergeTime <= comboWindow ? _combo + 1 : 1;
        _lastMergeTime = now;
        if (_combo >= 2) ShowCombo(_combo);
        return _combo;
    }

    /// <summary>A new game starts no chain from the last one's merges.</summary>
    public void ResetCombo()
    {
        _combo = 0;
        _lastMergeTime = double.NegativeInfinity;
        if (comboText != null) comboText.GameObject.SetActive(false);
    }

    void ShowCombo(int _count)
    {
        var label = comboText;
        if (label == null) return;
        var go = label.GameObject;
        var t = go.Transform;
        Scene.Tweens.Kill(t);
        Scene.Tweens.Kill(label);
        Span<char> buf = stackalloc char[12];
        buf[0] = 'x';
        _count.TryFormat(buf[1..], out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        label.SetText(buf[..(n + 1)]);
        label.color = label.color.WithAlpha(1f);
        go.SetActive(true);
        // Each link of the chain a little bigger; real time, so a screen that stops the game does not leave it up.
        var size = MathF.Min(1f + 0.15f * (_count - 2), 1.9f);
        t.LocalScale = new Vector3(size * 0.35f);
        Scene.Tweens.ScaleTo(t, new Vector3(size), 0.28f).SetEase(Ease.OutBack).SetUpdate(true).SetRecyclable();
        Scene.Tweens.FadeLabel(label, 0f, 0.35f).SetDelay(0.75f).SetUpdate(true).OnComplete(_hide, go).SetRecyclable();
    }

    // Callbacks with their object passed in: the tweens of a merge then allocate nothing.
    static readonly Action<object> _hide = static _go => ((GameObject)_go).SetActive(false);
    static readonly Action<object> _backToSize = static _t => ((Transform)_t).LocalScale = Vector3.One;

    /// <summary>The score label bounces when the score goes up.</summary>
    void BounceScore(long _score)
    {
        var rose = _score > _shownScore;
        _shownScore = _score;
        if (!rose || scoreText == null) return;
        var t = scoreText.Transform;
        Scene.Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        Scene.Tweens.PunchScale(t, new Vector3(0.28f), 0.35f, 6, 0.5f).SetUpdate(true)
            .OnComplete(_backToSize, t).SetRecyclable();
    }
}
