using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>The player's record: the counts over every game and a bar chart of the last scores.</summary>
public sealed class StatsPopup : PopupBase
{
    public PlayerRecord? record;
    /// <summary>Games played, best score, highest cube, merges, longest chain, average of the last games.</summary>
    public Label?[] values = Array.Empty<Label?>();
    /// <summary>One bar a score, oldest on the left; full height is the best of the scores shown.</summary>
    public Image?[] bars = Array.Empty<Image?>();
    public float chartHeight = 300f;
    public Label? chartCaption;
    public Label? emptyText;

    public override void Open()
    {
        base.Open();
        Refresh();
    }

    public void Refresh()
    {
        var r = record;
        if (r == null) return;
        r.Load();
        var texts = new[]
        {
            GameConstant.FormatLong(r.GamesPlayed),
            GameConstant.FormatLong(r.BestScore),
            r.HighestCube == 0 ? "-" : GameConstant.FormatLong(r.HighestCube),
            GameConstant.FormatLong(r.Merges),
            GameConstant.FormatLong(r.LongestChain),
            r.RecentScores.Count == 0 ? "-" : GameConstant.FormatLong(r.AverageScore),
        };
        for (var i = 0; i < values.Length && i < texts.Length; i++)
            if (values[i] != null) values[i]!.Text = texts[i];

        var scores = r.RecentScores;
        var top = 0L;
        foreach (var s in scores) if (s > top) top = s;
        // The newest score takes the rightmost bar; bars with no game stay hidden.
        var first = bars.Length - scores.Count;
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = bars[i];
            if (bar == null) continue;
            var k = i - first;
            bar.GameObject.SetActive(k >= 0);
            if (k < 0) continue;
            var share = top <= 0 ? 0f : (float)((double)scores[k] / top);
            var rect = bar.GameObject.GetComponent<UIRect>()!;
            rect.size = new Vector2(rect.size.X, MathF.Max(6f, share * chartHeight));
            bar.color = k == scores.Count - 1 ? Palette.gold : new Color(0.45f, 0.7f, 1f, 1f);
        }
        if (chartCaption != null)
            chartCaption.Text = scores.Count == 0 ? "" : "Last " + GameConstant.FormatLong(scores.Count) + (scores.Count == 1 ? " score" : " scores");
        emptyText?.GameObject.SetActive(scores.Count == 0);
    }

    public void OnClickClose()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Close();
    }
}
