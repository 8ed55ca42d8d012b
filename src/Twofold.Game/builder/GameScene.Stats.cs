/*
 * Builds the statistics popup: a column of named values above a bar chart of recent scores. It
 * creates the labels and bars once, with placeholder contents, and stores them in the popup's
 * arrays for later filling. The figures come from a PlayerRecord, which Build assigns after the
 * canvas is made by searching the scene for this popup.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    /// <summary>
    /// The order matters: name i labels values[i] in the popup. Six rows end at -345 - 5 * 74 =
    /// -715; a seventh would land at -789, on top of the chart caption at -785.
    /// </summary>
    static readonly string[] _statNames = { "Games played", "Best score", "Highest cube", "Merges", "Longest chain", "Average of last 20" };

    /// <summary>The statistics screen over the home screen: six counts and a chart of the last fifty scores.</summary>
    static StatsPopup BuildStats(Scene _scene, Transform _canvas)
    {
        var p = PopupShell<StatsPopup>(_scene, _canvas, "StatsPopup", new Vector2(900, 1320));
        PopIn(p);
        var c = p.content!;
        UiBuild.Picture(_scene, "Star", c, UiBuild.top, new Vector2(0, -110), new Vector2(120, 120), "chart", Palette.gold);
        UiBuild.Text(_scene, "Title", c, UiBuild.top, new Vector2(0, -235), new Vector2(800, 100), "Statistics", 80, Color.white);
        p.values = new Label?[_statNames.Length];
        for (var i = 0; i < _statNames.Length; i++)
        {
            var row = UiBuild.Text(_scene, "StatRow" + i, c, UiBuild.top, new Vector2(0, -345 - i * 74), new Vector2(760, 66), _statNames[i], 42, new Color(1, 1, 1, 0.8f));
            row.align = TextAlign.Left;
            var value = UiBuild.Text(_scene, "Value", row.Transform, UiBuild.center, new Vector2(180, 0), new Vector2(400, 66), "0", 46, Palette.gold);
            value.align = TextAlign.Right;
            p.values[i] = value;
        }

        // The chart: bars standing on a base line, the newest on the right in gold.
        const float chartWidth = 760f;
        // The extra 20 each way leaves a margin of 10 around the bars.
        var chart = UiBuild.Picture(_scene, "ScoreChart", c, UiBuild.top, new Vector2(0, -965), new Vector2(chartWidth + 20, p.chartHeight + 20), "panel", new Color(1, 1, 1, 0.05f));
        chart.cornerRadius = 12f;
        chart.raycastTarget = false;
        // Each score gets an equal slot: with fifty scores a slot is 15.2 wide and a bar 12.2, and
        // the centres run from 17.6 to 762.4 in a chart 780 wide.
        var step = chartWidth / PlayerRecord.keptScores;
        p.bars = new Image?[PlayerRecord.keptScores];
        for (var i = 0; i < p.bars.Length; i++)
        {
            var bar = UiBuild.Picture(_scene, "Bar" + i, chart.Transform, new Vector2(0, 0), new Vector2(10 + step * (i + 0.5f), 10), new Vector2(step - 3, 6), "panel", Color.white);
            // With the pivot at the bottom middle, a change of height grows the bar upward from
            // the base line instead of both ways.
            bar.GameObject.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 0f);
            bar.cornerRadius = 3f;
            bar.raycastTarget = false;
            // Bars start hidden, so slots without a score show nothing.
            bar.GameObject.SetActive(false);
            p.bars[i] = bar;
        }
        p.chartCaption = UiBuild.Text(_scene, "ChartCaption", c, UiBuild.top, new Vector2(0, -785), new Vector2(760, 50), "", 34, new Color(1, 1, 1, 0.6f));
        p.emptyText = UiBuild.Text(_scene, "Empty", chart.Transform, UiBuild.center, Vector2.Zero, new Vector2(740, 120), "Your scores will show here\nafter your first game", 40, new Color(1, 1, 1, 0.6f));
        LabelledButton(_scene, "StatsCloseButton", c, new Vector2(0, -570), new Vector2(360, 120), "close", "Close", _blue, p.OnClickClose);
        return p;
    }
}
