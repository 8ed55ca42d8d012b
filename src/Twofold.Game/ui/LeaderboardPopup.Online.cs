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
    public int tab { get; private set; } = 2;
    public OnlineState onlineState { get; private set; }
    /// <summary>The last board shown, for tests and the state of the screen.</summary>
    public BoardView? shown { get; private set; }
    int _request;

    void OpenOnline() => Load(tab);

    /// <summary>A tab's button; pressing the tab shown loads it again (after the server was away, say).</summary>
    public void OnClickTab(int _tab)
    {
        game.audioManager?.PlayNormalButtonSound();
        Load(Math.Clamp(_tab, 0, tabNames.Length - 1));
    }

    void Load(int _tab)
    {
        if (online == null) return;
        tab = _tab;
        var request = ++_request;
        onlineState = OnlineState.Loading;
        ShowTabs();
        ShowRows(topRows, null, 0);
        ShowRows(aroundRows, null, 0);
        Show(youText, null);
        Show(checkText, null);
        Show(statusText, online.signedIn ? "Signed in as " + online.displayName : "Connecting to the leaderboard…");
        Show(messageText, "Loading…");
        online.LoadBoard(game.leaderboardId, OnlineGameServices.windows[tab], _view =>
        {
            // A late answer for a tab left or a screen closed meanwhile is dropped.
            if (request != _request || !gameObject.activeSelf) return;
            Render(_view);
        });
    }

    void Render(BoardView _view)
    {
        shown = _view;
        var o = online!;
        Show(statusText, o.signedIn ? "Signed in as " + o.displayName : "Not signed in: your rank cannot be shown");
        if (!_view.top.ok)
        {
            onlineState = OnlineState.Offline;
            Show(messageText, "The leaderboard is offline:\n" + _view.top.error + ".\n\nYour best score waits here\nand goes out when it is back.\nPick a tab to try again.");
            return;
        }
        onlineState = OnlineState.Shown;
        Show(checkText, _view.mine is { ok: true } m ? Check(m.value!) : null);
        var top = _view.top.value!.entries;
        ShowRows(topRows, top, top.Count);
        Show(messageText, top.Count == 0 ? "No checked scores yet.\nSet a best score to be the first!" : null);
        var around = _view.around;
        if (around is not { ok: true })
        {
            Show(youText, around == null ? null : "Your rank cannot be shown: " + around.Value.error);
            ShowRows(aroundRows, null, 0);
            return;
        }
        var me = around.Value.value!;
        var total = _view.top.value.total;
        Show(youText, me.rank is { } r
            ? "Your rank: " + r.ToString(CultureInfo.InvariantCulture) + " of " + total.ToString("N0", CultureInfo.InvariantCulture)
            : "No checked score of yours on this board yet");
        ShowRows(aroundRows, me.entries, me.entries.Count);
    }

    void ShowTabs()
    {
        for (var i = 0; i < tabFills.Length; i++)
            if (tabFills[i] != null) tabFills[i]!.color = i == tab ? tabOn : tabOff;
        for (var i = 0; i < tabTexts.Length; i++)
            if (tabTexts[i] != null) tabTexts[i]!.color = i == tab ? new Color(0.12f, 0.13f, 0.2f, 1f) : Color.white;
    }

    void ShowRows(BoardRow[] _rows, IReadOnlyList<BoardEntry>? _entries, int _count)
    {
        var me = online?.playerId;
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            var on = _entries != null && i < _count;
            row.root?.SetActive(on);
            if (!on) continue;
            var e = _entries![i];
            var mine = me != null && e.playerId == me;
            if (row.rank != null) row.rank.text = Rank(e.rank);
            if (row.name != null)
            {
                row.name.text = e.displayName;
                row.name.color = mine ? ownColor : nameColor;
            }
            if (row.score != null) row.score.text = GameConstant.FormatLong(e.score);
            row.verified?.SetActive(e.verified);
            row.entry = e;
            row.watch?.SetActive(e.verified && !string.IsNullOrEmpty(e.submissionId));
            row.highlight?.gameObject.SetActive(mine);
        }
    }

    /// <summary>Asks to watch the row's run: the host downloads it and, once it can be played here, watches it.</summary>
    public void OnClickWatch(BoardRow _row)
    {
        var e = _row.entry;
        var watching = game.watching;
        if (online == null || watching == null || e?.submissionId == null || !e.verified) return;
        game.audioManager?.PlayNormalButtonSound();
        var request = ++_request;
        Show(checkText, "Downloading " + e.displayName + "'s run…");
        watching.WatchRun(e.submissionId, e.displayName, e.score, _refused =>
        {
            if (request != _request || !gameObject.activeSelf) return false;
            if (_refused != null)
            {
                Show(checkText, null);
                game.uiManager?.ShowToast(_refused);
                return false;
            }
            Close();
            return true;
        });
    }

    /// <summary>What became of the score this run posted, as the service's check says.</summary>
    public static string Check(SubmissionStatus _s)
    {
        var score = "Your " + GameConstant.FormatLong(_s.score);
        return _s.status switch
        {
            "verified" => score + " was checked and verified",
            "rejected" => score + " was not accepted: its replay does not reach it" + (string.IsNullOrEmpty(_s.reason) ? "" : " (" + _s.reason + ")"),
            "unverifiable" => score + " cannot be checked by this server's game version",
            _ => score + " is being checked: it shows here once verified",
        };
    }

    static string Rank(long _rank) => _rank.ToString(CultureInfo.InvariantCulture) + ".";

    static void Show(Label? _label, string? _text)
    {
        if (_label == null) return;
        _label.gameObject.SetActive(_text != null);
        if (_text != null) _label.text = _text;
    }

    public override void Close()
    {
        // Whatever is still on its way is for a screen no longer shown.
        _request++;
        if (online != null) onlineState = OnlineState.Closed;
        base.Close();
    }
}
