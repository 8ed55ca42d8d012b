/*
 * Builds two pieces of the online interface as node trees: the leaderboard popup, and the name row
 * that goes into a settings panel. Each builder creates its nodes, stores the handles in the
 * fields of a component (LeaderboardPopup, BoardRow or NameSetting) and connects the buttons to
 * that component's methods. The texts that depend on data start empty and the board rows start
 * hidden, so the components have to fill and show them later. The leaderboard opens through a
 * delegate that both service objects receive once the popup is complete.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    static readonly Color _muted = new(1, 1, 1, 0.6f);

    /// <summary>The leaderboard screen of the online board: three tabs, the top, and the player among their neighbours.</summary>
    static LeaderboardPopup BuildOnlineLeaderboard(Scene _scene, Transform _canvas, LocalGameServices _local, OnlineGameServices _online)
    {
        var p = PopupShell<LeaderboardPopup>(_scene, _canvas, "LeaderboardPopup", new Vector2(960, 1660));
        PopIn(p);
        p.services = _local;
        p.online = _online;
        var c = p.content!;
        UiBuild.Picture(_scene, "Trophy", c, UiBuild.top, new Vector2(-250, -95), new Vector2(96, 96), "trophy", Palette.gold);
        UiBuild.Text(_scene, "Title", c, UiBuild.top, new Vector2(40, -95), new Vector2(560, 100), "Leaderboard", 76, Color.white);

        // Both arrays take their length from tabNames while the loop below runs over names, so the
        // two lists must stay equally long and in the same order. A shorter tabNames would make
        // the loop index out of range, and a longer one would leave null entries at the end.
        p.tabFills = new Image?[LeaderboardPopup.tabNames.Length];
        p.tabTexts = new Label?[LeaderboardPopup.tabNames.Length];
        string[] names = { "TabDay", "TabWeek", "TabAll" };
        for (var i = 0; i < names.Length; i++)
        {
            // The lambda needs its own copy. If it captured i, every tab would report 3, the value
            // i has after the loop.
            var id = i;
            // The tabs land at x -290, 0 and 290; at 270 wide that leaves 20 between neighbours.
            var b = UiBuild.ButtonNode(_scene, names[i], c, UiBuild.top, new Vector2((i - 1) * 290, -215), new Vector2(270, 96), "panel", p.tabOff, () => p.OnClickTab(id));
            var fill = b.GetComponent<Image>()!;
            fill.cornerRadius = 48;
            p.tabFills[i] = fill;
            p.tabTexts[i] = UiBuild.Text(_scene, "Text", b.Transform, UiBuild.center, Vector2.Zero, new Vector2(250, 80), LeaderboardPopup.tabNames[i], 42, Color.white);
        }
        p.statusText = UiBuild.Text(_scene, "Status", c, UiBuild.top, new Vector2(0, -305), new Vector2(880, 50), "", 34, _muted);

        p.topRows = new BoardRow[OnlineGameServices.topCount];
        // Rows are 60 high and 66 apart, and the texts below do not move with them. Ten rows end
        // at y -974, while an eleventh would sit at -1040, only 22 from the "You" line at -1062.
        for (var i = 0; i < p.topRows.Length; i++) p.topRows[i] = BoardLine(_scene, c, "Top" + i, -380 - i * 66, p);
        p.youText = UiBuild.Text(_scene, "You", c, UiBuild.top, new Vector2(0, -1062), new Vector2(880, 56), "", 40, Palette.gold);
        // An odd count: aroundCount rows on each side and one for the player. With 2 that is five
        // rows, from y -1130 to -1394, still above the check line at -1458; with 3 the seventh
        // would pass it at -1526.
        p.aroundRows = new BoardRow[2 * OnlineGameServices.aroundCount + 1];
        for (var i = 0; i < p.aroundRows.Length; i++) p.aroundRows[i] = BoardLine(_scene, c, "Around" + i, -1130 - i * 66, p);
        p.checkText = UiBuild.Text(_scene, "Check", c, UiBuild.top, new Vector2(0, -1458), new Vector2(880, 44), "", 30, _muted);
        p.messageText = UiBuild.Text(_scene, "Message", c, UiBuild.top, new Vector2(0, -640), new Vector2(860, 420), "", 40, new Color(1, 1, 1, 0.8f));
        // LabelledButton anchors to the centre, not to the top like the texts here. The panel
        // reaches 830 below its centre and the button ends at -790, so 40 remain under it.
        LabelledButton(_scene, "LeaderboardClose", c, new Vector2(0, -725), new Vector2(360, 130), "close", "Close", _blue, p.OnClickClose);
        // Both services get the same delegate, so either one opens this same popup.
        _online.showLeaderboard = _local.showLeaderboard = ShowOnTop(p);
        return p;
    }

    /// <summary>Opens the leaderboard screen over everything else, unless it is open already.</summary>
    static Action ShowOnTop(LeaderboardPopup _p) => () =>
    {
        // A second request while the screen is up stops here, so it neither reorders the popups
        // nor runs Open again.
        if (_p.GameObject.ActiveSelf) return;
        // The last sibling is drawn over the others, whichever popup was built after this one.
        _p.Transform.SetAsLastSibling();
        _p.GameObject.SetActive(true);
        _p.Open();
    };

    /// <summary>
    /// Builds one hidden board row at height _y and returns the handles the popup needs to fill it.
    /// The same builder serves the top rows and the rows around the player.
    /// </summary>
    static BoardRow BoardLine(Scene _scene, Transform _content, string _name, float _y, LeaderboardPopup _popup)
    {
        var root = UiBuild.Node(_scene, _name, _content, UiBuild.top, new Vector2(0, _y), new Vector2(880, 60));
        root.SetActive(false);
        var highlight = UiBuild.Picture(_scene, "Highlight", root.Transform, UiBuild.center, Vector2.Zero, new Vector2(880, 60), "panel", new Color(1f, 0.78f, 0.24f, 0.16f));
        highlight.cornerRadius = 30;
        highlight.raycastTarget = false;
        // The row object has to exist before the watch button, whose lambda captures it. A press
        // hands over this very object, so the popup sees what the row holds at that moment.
        var row = new BoardRow { root = root, highlight = highlight };
        // The columns tile the 880 wide row, which spans -440 to 440: rank -430 to -320, name -300
        // to 100, score 115 to 325, check mark 329 to 365, watch button 370 to 440. Widening one
        // means moving its neighbours.
        row.rank = UiBuild.Text(_scene, "Rank", root.Transform, UiBuild.center, new Vector2(-375, 0), new Vector2(110, 56), "", 38, _muted);
        row.rank.align = TextAlign.Right;
        row.name = UiBuild.Text(_scene, "Name", root.Transform, UiBuild.center, new Vector2(-100, 0), new Vector2(400, 56), "", 40, Color.white);
        row.name.align = TextAlign.Left;
        row.score = UiBuild.Text(_scene, "Score", root.Transform, UiBuild.center, new Vector2(220, 0), new Vector2(210, 56), "", 42, Palette.gold);
        row.score.align = TextAlign.Right;
        // A verified run can be watched: its replay is on the service.
        var watch = UiBuild.ButtonNode(_scene, "Watch" + _name, root.Transform, UiBuild.center, new Vector2(405, 0), new Vector2(70, 52), "panel", _blue, () => _popup.OnClickWatch(row));
        watch.GetComponent<Image>()!.cornerRadius = 26;
        // The icon lies over the button and ignores presses so that they reach the button.
        UiBuild.Picture(_scene, "Icon", watch.Transform, UiBuild.center, Vector2.Zero, new Vector2(30, 30), "play", Color.white).raycastTarget = false;
        row.watch = watch.GameObject;
        var mark = UiBuild.Picture(_scene, "Verified", root.Transform, UiBuild.center, new Vector2(347, 0), new Vector2(36, 36), "check", _green);
        mark.raycastTarget = false;
        row.verified = mark.GameObject;
        return row;
    }

    /// <summary>The name row of the home settings: the name, a field to type a new one, the Change/Save button and a line for what happened.</summary>
    static NameSetting BuildNameRow(Scene _scene, Transform _content, OnlineGameServices _online)
    {
        var row = UiBuild.Picture(_scene, "NameRow", _content, UiBuild.top, new Vector2(0, -615), new Vector2(700, 140), "panel", new Color(1, 1, 1, 0.08f));
        row.raycastTarget = false;
        var setting = row.GameObject.AddComponent<NameSetting>();
        setting.online = _online;
        UiBuild.Text(_scene, "Caption", row.Transform, UiBuild.center, new Vector2(-270, 0), new Vector2(120, 60), "Name", 36, _muted).align = TextAlign.Left;
        setting.nameText = UiBuild.Text(_scene, "Name", row.Transform, UiBuild.center, new Vector2(-35, 0), new Vector2(340, 70), "", 44, Color.white);
        setting.nameText.align = TextAlign.Left;
        // The field box covers the same spot as the name text. It is switched off below, so the
        // row starts out showing the name alone.
        var box = UiBuild.Picture(_scene, "NameField", row.Transform, UiBuild.center, new Vector2(-35, 0), new Vector2(350, 90), "panel", new Color(0, 0, 0, 0.35f));
        box.cornerRadius = 20;
        box.raycastTarget = false;
        var typed = UiBuild.Text(_scene, "Text", box.Transform, UiBuild.center, Vector2.Zero, new Vector2(320, 70), "", 42, Color.white);
        typed.align = TextAlign.Left;
        var field = box.GameObject.AddComponent<TextField>();
        field.label = typed;
        // The length limit and the character test both come from NameRules, so typing follows the
        // same rules as other code that uses that class.
        field.maxLength = NameRules.maxLength;
        field.accepts = NameRules.IsNameCharacter;
        field.focused = false;
        field.onSubmit.AddListener(setting.Submit);
        setting.field = field;
        setting.fieldBox = box.GameObject;
        box.GameObject.SetActive(false);
        var button = UiBuild.ButtonNode(_scene, "NameButton", row.Transform, UiBuild.center, new Vector2(250, 0), new Vector2(170, 90), "panel", _blue, setting.OnClickButton);
        button.GetComponent<Image>()!.cornerRadius = 45;
        setting.buttonText = UiBuild.Text(_scene, "Text", button.Transform, UiBuild.center, Vector2.Zero, new Vector2(160, 70), "Change", 38, Color.white);
        // The message is a child of _content, not of the row, so hiding the row does not hide it.
        // The row ends at y -685 and the message starts just below, at -687.
        setting.messageText = UiBuild.Text(_scene, "NameMessage", _content, UiBuild.top, new Vector2(0, -712), new Vector2(800, 50), "", 32, _muted);
        setting.messageText.GameObject.SetActive(false);
        return setting;
    }
}
