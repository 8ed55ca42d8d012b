/*
 * Opening fills the screen in one of two ways: with online set, the work goes to OpenOnline, whose
 * rows are filled from a callback; otherwise the local scores are written into the label arrays
 * before Open returns. Those arrays are matched by index, one entry per row.
 */
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>The game-services provider's own leaderboard screen: the player's best posted scores, or the online board.</summary>
public sealed partial class LeaderboardPopup : PopupBase
{
    public LocalGameServices? services;
    public Label?[] rows = Array.Empty<Label?>();
    public Label?[] scoreTexts = Array.Empty<Label?>();
    public Label?[] dateTexts = Array.Empty<Label?>();
    /// <summary>The rank of each row in a column of its own; without them the rank leads the row's text.</summary>
    public Label?[] rankTexts = Array.Empty<Label?>();
    public Label? emptyText;

    public override void Open()
    {
        base.Open();
        if (online != null)
        {
            OpenOnline();
            return;
        }
        // With no service the list is empty, so the rows are hidden and emptyText shows.
        var scores = services?.ReadScores() ?? new List<(long score, string date)>();
        var player = services?.PlayerName ?? "";
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null) continue;
            // With 3 scores and 5 rows, rows 0 to 2 show and the last two hide; scores past the
            // last row are dropped.
            row.GameObject.SetActive(i < scores.Count);
            if (i >= scores.Count) continue;
            // Rank is the list position plus one; nothing is sorted here.
            var rank = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
            if (i < rankTexts.Length && rankTexts[i] != null)
            {
                rankTexts[i]!.Text = rank;
                row.Text = player;
            }
            else row.Text = rank + "  " + player;
            if (i < scoreTexts.Length && scoreTexts[i] != null) scoreTexts[i]!.Text = GameConstant.FormatLong(scores[i].score);
            if (i < dateTexts.Length && dateTexts[i] != null) dateTexts[i]!.Text = scores[i].date;
        }
        emptyText?.GameObject.SetActive(scores.Count == 0);
    }

    public void OnClickClose()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Close();
    }
}
