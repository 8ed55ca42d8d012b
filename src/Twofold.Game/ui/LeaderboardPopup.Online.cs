using System.Globalization;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>One line of the online board: rank, name, score and the mark of a checked replay.</summary>
public sealed class BoardRow
{
    public GameObject? root;
    public Label? rank;
    public Label? name;
    public Label? score;
    public GameObject? verified;
    public Image? highlight;
    /// <summary>Plays the entry's run; shown for verified entries only.</summary>
    public GameObject? watch;
    public BoardEntry? entry;
}

public sealed partial class LeaderboardPopup
{
    public enum OnlineState { Closed, Loading, Shown, Offline }

    public static readonly string[] tabNames = { "Today", "This week", "All time" };

    /// <summary>Set when a leaderboard service is configured: the screen then shows its boards.</summary>
    public OnlineGameServices? online;
    public Image?[] tabFills = Array.Empty<Image?>();
    public Label?[] tabTexts = Array.Empty<Label?>();
    public Label? statusText;
    public Label? messageText;
    public Label? youText;
    /// <summary>How the check of the score this run posted stands.</summary>
    public Label? checkText;
    public BoardRow[] topRows = Array.Empty<BoardRow>();
    public BoardRow[] aroundRows = Array.Empty<BoardRow>();
    public Color tabOn = new(1f, 0.78f, 0.24f, 1f);
    public Color tabOff = new(1f, 1f, 1f, 0.1f);
    public Color nameColor = Color.white;
    public Color ownColor = new(1f, 0.78f, 0.24f, 1f);

    /// <summary>The tab shown: 0 today, 1 this week, 2 all time.</summary>
    public int Tab { get; private set; } = 2;
    public OnlineState OnlineStatus { get; private set; }
    /// <summary>The last board shown, for tests and the state of the screen.</summary>
    public BoardView? Shown { get; private set; }
    int _request;

    void OpenOnline() => Load(Tab);

    /// <summary>A tab's button; pressing the tab shown loads it again (after the server was away, say).</summary>
    public void OnClickTab(int _tab)
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Load(Math.Clamp(_tab, 0, tabNames.Length - 1));
    }

    void Load(int _tab)
    {
        if (online == null) return;
        Tab = _tab;
        var request = ++_request;
        OnlineStatus = OnlineState.Loading;
        ShowTabs();
        ShowRows(topRows, null, 0);
        ShowRows(aroundRows, null, 0);
        Show(youText, null);
        Show(checkText, null);
        Show(statusText, online.SignedIn ? "Signed in as " + online.DisplayName : "Connecting to the leaderboard…");
        Show(messageText, "Loading…");
        online.LoadBoard(Game.leaderboardId, OnlineGameServices.windows[Tab], _view =>
        {
            // A late answer for a tab left or a screen closed meanwhile is dropped.
            if (request != _request || !GameObject.ActiveSelf) return;
            Render(_view);
        });
    }

    void Render(BoardView _view)
    {
        Shown = _view;
        var o = online!;
        Show(statusText, o.SignedIn ? "Signed in as " + o.DisplayName : "Not signed in: your rank cannot be shown");
        if (!_view.Top.Ok)
        {
            OnlineStatus = OnlineState.Offline;
            Show(messageText, "The leaderboard is offline:\n" + _view.Top.Error + ".\n\nYour best score waits here\nand goes out when it is back.\nPick a tab to try again.");
            return;
        }
        OnlineStatus = OnlineState.Shown;
        Show(checkText, _view.Mine is { Ok: true } m ? Check(m.Value!) : null);
        var top = _view.Top.Value!.Entries;
        ShowRows(topRows, top, top.Count);
        Show(messageText, top.Count == 0 ? "No checked scores yet.\nSet a best score to be the first!" : null);
        var around = _view.Around;
        if (around is not { Ok: true })
        {
            Show(youText, around == null ? null : "Your rank cannot be shown: " + around.Value.Error);
            ShowRows(aroundRows, null, 0);
            return;
        }
        var me = around.Value.Value!;
        var total = _view.Top.Value.Total;
        Show(youText, me.Rank is { } r
            ? "Your rank: " + r.ToString(CultureInfo.InvariantCulture) + " of " + total.ToString("N0", CultureInfo.InvariantCulture)
            : "No checked score of yours on this board yet");
        ShowRows(aroundRows, me.Entries, me.Entries.Count);
    }

    void ShowTabs()
    {
        for (var i = 0; i < tabFills.Length; i++)
            if (tabFills[i] != null) tabFills[i]!.color = i == Tab ? tabOn : tabOff;
        for (var i = 0; i < tabTexts.Length; i++)
            if (tabTexts[i] != null) tabTexts[i]!.color = i == Tab ? new Color(0.12f, 0.13f, 0.2f, 1f) : Color.white;
    }

    void ShowRows(BoardRow[] _rows, IReadOnlyList<BoardEntry>? _entries, int _count)
    {
        var me = online?.PlayerId;
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            var on = _entries != null && i < _count;
            row.root?.SetActive(on);
            if (!on) continue;
            var e = _entries![i];
            var mine = me != null && e.PlayerId == me;
            if (row.rank != null) row.rank.Text = RankText(e.Rank);
            if (row.name != null)
            {
                row.name.Text = e.DisplayName;
                row.name.color = mine ? ownColor : nameColor;
            }
            if (row.score != null) row.score.Text = GameConstant.FormatLong(e.Score);
            row.verified?.SetActive(e.Verified);
            row.entry = e;
            row.watch?.SetActive(e.Verified && !string.IsNullOrEmpty(e.SubmissionId));
            row.highlight?.GameObject.SetActive(mine);
        }
    }

    /// <summary>Asks to watch the row's run: the host downloads it and, once it can be played here, watches it.</summary>
    public void OnClickWatch(BoardRow _row)
    {
        var e = _row.entry;
        var watching = Game.watching;
        if (online == null || watching == null || e?.SubmissionId == null || !e.Verified) return;
        Game.AudioManager?.PlayNormalButtonSound();
        var request = ++_request;
        Show(checkText, "Downloading " + e.DisplayName + "'s run…");
        watching.WatchRun(e.SubmissionId, e.DisplayName, e.Score, _refused =>
        {
            if (request != _request || !GameObject.ActiveSelf) return false;
            if (_refused != null)
            {
                Show(checkText, null);
                Game.UiManager?.ShowToast(_refused);
                return false;
            }
            Close();
            return true;
        });
    }

    /// <summary>What became of the score this run posted, as the service's check says.</summary>
    public static string Check(SubmissionStatus _s)
    {
        var score = "Your " + GameConstant.FormatLong(_s.Score);
        return _s.Status switch
        {
            "verified" => score + " was checked and verified",
            "rejected" => score + " was not accepted: its replay does not reach it" + (string.IsNullOrEmpty(_s.Reason) ? "" : " (" + _s.Reason + ")"),
            "unverifiable" => score + " cannot be checked by this server's game version",
            _ => score + " is being checked: it shows here once verified",
        };
    }

    static string RankText(long _rank) => _rank.ToString(CultureInfo.InvariantCulture) + ".";

    static void Show(Label? _label, string? _text)
    {
        if (_label == null) return;
        _label.GameObject.SetActive(_text != null);
        if (_text != null) _label.Text = _text;
    }

    public override void Close()
    {
        // Whatever is still on its way is for a screen no longer shown.
        _request++;
        if (online != null) OnlineStatus = OnlineState.Closed;
        base.Close();
    }
}
