/*
 * Builds the in-game settings panel, the home settings panel, the leaderboard and the gear button,
 * and hands them to the UIManager. BuildSettings drives the rest: it loads the settings once, has
 * SettingsBody fill the part both panels share, and passes the same object to BuildLeaderboard.
 * Whether the LeaderboardManager has an online service decides the height of the home panel and
 * which leaderboard is built, so that service must be set before this runs. The two settings
 * panels go into popupList by fixed index, while the leaderboard and statistics go into
 * overlayList.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    static readonly Color _grey = new(0.42f, 0.45f, 0.52f, 1f);
    static readonly Color _red = Color.FromHex("#FF5A5F");

    static void BuildSettings(Scene _scene, Transform _canvas, UIManager _ui)
    {
        var settings = GameSettings.Load(GameSettings.ShippedPath, _scene.Log);

        var panel = PopupShell<SettingPanel>(_scene, _canvas, "SettingPanel", new Vector2(860, 1040));
        PopIn(panel);
        // The empty prefix gives row names such as "SoundButton"; the home panel passes "Home" and
        // gets "HomeSoundButton", so the two sets of controls can be told apart by name.
        SettingsBody(_scene, panel, settings, "");
        var c = panel.content!;
        LabelledButton(_scene, "ResumeButton", c, new Vector2(0, -130), new Vector2(560, 140), "play", "Resume", _green, panel.OnClickContinue);
        // Retry and Home share a row: 290 wide and centred at -155 and 155, they span -300 to -10
        // and 10 to 300, which leaves a gap of 20.
        LabelledButton(_scene, "SettingsRestartButton", c, new Vector2(-155, -305), new Vector2(290, 130), "restart", "Retry", _blue, panel.OnClickRestart);
        LabelledButton(_scene, "SettingsHomeButton", c, new Vector2(155, -305), new Vector2(290, 130), "home", "Home", _orange, panel.OnClickQuitToHome);
        _ui.popupList[UIManager.settingPopupIndex] = panel;

        // The home settings live on a layer of their own over the home screen.
        var home = UiBuild.Node(_scene, "CanvasHome", _canvas, Vector2.Zero, Vector2.Zero, GameCanvas.Size);
        // With anchor, offset and pivot all zero, the node covers the canvas from its bottom left
        // corner.
        home.GetComponent<UIRect>()!.pivot = Vector2.Zero;
        home.SetActive(false);
        _ui.canvasHome = home;
        // With an online board the home settings also hold the player's name.
        var online = _scene.FindComponent<LeaderboardManager>()?.online;
        // The added rows set the panel height: 860 + 270 = 1130 without an online service, 860 +
        // 240 + 270 = 1370 with one.
        var nameRow = online != null ? 240f : 0f;
        const float statsRow = 270f;
        var homePanel = PopupShell<SettingHomePopup>(_scene, home.Transform, "SettingHomePopup", new Vector2(860, 860 + nameRow + statsRow));
        homePanel.openType = PopupBase.OpenType.DROP;
        homePanel.openEaseType = Ease.OutBack;
        homePanel.closeEaseType = Ease.InQuad;
        SettingsBody(_scene, homePanel, settings, "Home");
        var h = homePanel.content!;
        // The buttons move down by half the added height, as a panel growing about its centre
        // gains only half of it below: y is -335 without the name row and -455 with it. QuitButton
        // must use the same sum to stay level.
        LabelledButton(_scene, "OkButton", h, new Vector2(-155, -200 - (nameRow + statsRow) * 0.5f), new Vector2(290, 130), "check", "OK", _green, homePanel.OnClickOK);
        LabelledButton(_scene, "QuitButton", h, new Vector2(155, -200 - (nameRow + statsRow) * 0.5f), new Vector2(290, 130), "close", "Quit", _red, homePanel.OnClickQuit);
        // The row drops by the full 240 when there is a name row, from -610 to -850, which leaves
        // that space free above it.
        homePanel.analytics = BuildAnalyticsRow(_scene, h, -610 - nameRow);
        if (online != null) homePanel.nameSetting = BuildNameRow(_scene, h, online);
        _ui.popupList[UIManager.settingHomePopupIndex] = homePanel;

        var stats = BuildStats(_scene, _canvas);
        // The home popup must already be in popupList here; if it is not, the type test fails
        // quietly and the home screen gets no link to the statistics.
        if (_ui.popupList[UIManager.homePopupIndex] is HomePopup homeScreen) homeScreen.statsPopup = stats;
        _ui.overlayList = new PopupBase?[] { BuildLeaderboard(_scene, _canvas, settings), stats };

        var hud = _ui.Transform;
        // Anchored to the top left corner, so the offset means 90 right and 140 down. Build looks
        // this node up by name under the HUD to give KeyboardAim its settings button, so a rename
        // here must be made there too.
        UiBuild.ButtonNode(_scene, "SettingsButton", hud, new Vector2(0, 1), new Vector2(90, -140), new Vector2(110, 110), "settings", Color.white, _ui.OpenSettingPopup);
    }

    static LeaderboardPopup BuildLeaderboard(Scene _scene, Transform _canvas, GameSettings _settings)
    {
        GameContext.Of(_scene).leaderboardId = _settings.leaderboardId;
        var services = new LocalGameServices(_scene);
        // The UIManager is looked up when a message arrives, not now, so this can be set before
        // the manager has entered itself in the context; until then messages are dropped.
        services.tellPlayer = _message => GameContext.Of(_scene).UiManager?.ShowToast(_message);
        var manager = _scene.FindComponent<LeaderboardManager>();
        // Assigned before the online branch, so the manager holds the local services whichever
        // board is built.
        if (manager != null) manager.services = services;
        // An online service takes over the whole screen: the local rows below are not built, and
        // the local services go along as an argument.
        if (manager?.online != null) return BuildOnlineLeaderboard(_scene, _canvas, services, manager.online);

        var p = PopupShell<LeaderboardPopup>(_scene, _canvas, "LeaderboardPopup", new Vector2(900, 1240));
        PopIn(p);
        p.services = services;
        var c = p.content!;
        UiBuild.Picture(_scene, "Trophy", c, UiBuild.top, new Vector2(0, -120), new Vector2(130, 130), "trophy", Palette.gold);
        UiBuild.Text(_scene, "Title", c, UiBuild.top, new Vector2(0, -250), new Vector2(800, 100), "Leaderboard", 80, Color.white);
        // The four arrays run in parallel: index i in each belongs to the same row, so their
        // lengths must stay equal.
        p.rows = new Label?[LocalGameServices.keptScores];
        p.scoreTexts = new Label?[LocalGameServices.keptScores];
        p.dateTexts = new Label?[LocalGameServices.keptScores];
        p.rankTexts = new Label?[LocalGameServices.keptScores];
        for (var i = 0; i < p.rows.Length; i++)
        {
            // Rows step down by 72: the first sits at -360, the second at -432. Rank, score and
            // date are children of the row, so they move with it.
            var row = UiBuild.Text(_scene, "Row" + i, c, UiBuild.top, new Vector2(-10, -360 - i * 72), new Vector2(700, 64), "", 42, Color.white);
            row.align = TextAlign.Left;
            p.rows[i] = row;
            // Ranks in a column of their own, right-aligned, so "10." does not push its name over.
            var rank = UiBuild.Text(_scene, "Rank", row.Transform, UiBuild.center, new Vector2(-405, 0), new Vector2(90, 64), "", 42, new Color(1, 1, 1, 0.75f));
            rank.align = TextAlign.Right;
            p.rankTexts[i] = rank;
            var score = UiBuild.Text(_scene, "Score", row.Transform, UiBuild.center, new Vector2(130, 0), new Vector2(260, 64), "", 44, Palette.gold);
            score.align = TextAlign.Right;
            p.scoreTexts[i] = score;
            p.dateTexts[i] = UiBuild.Text(_scene, "Date", row.Transform, UiBuild.center, new Vector2(360, 0), new Vector2(170, 64), "", 28, new Color(1, 1, 1, 0.6f));
        }
        p.emptyText = UiBuild.Text(_scene, "Empty", c, UiBuild.center, new Vector2(0, 60), new Vector2(800, 160), "No scores yet:\nset a best score to see it here", 44, new Color(1, 1, 1, 0.7f));
        UiBuild.Text(_scene, "OfflineNote", c, UiBuild.center, new Vector2(0, -445), new Vector2(820, 50), "Offline: the scores kept on this computer", 32, new Color(1, 1, 1, 0.55f));
        LabelledButton(_scene, "LeaderboardClose", c, new Vector2(0, -540), new Vector2(360, 130), "close", "Close", _blue, p.OnClickClose);
        // Set last because it needs the finished popup.
        services.showLeaderboard = ShowOnTop(p);
        return p;
    }

    /// <summary>Title, the two switch rows and the privacy link, shared by both settings screens.</summary>
    static void SettingsBody(Scene _scene, SoundSettingsPopup _popup, GameSettings _settings, string _prefix)
    {
        _popup.audioMixer = _scene.Audio;
        _popup.privacyPolicyUrl = _settings.privacyPolicyUrl;
        var c = _popup.content!;
        UiBuild.Text(_scene, "Title", c, UiBuild.top, new Vector2(0, -110), new Vector2(760, 110), "Settings", 88, Color.white);
        string[] names = { "Sound", "Music" };
        for (var i = 0; i < 2; i++)
        {
            // A copy for each pass: the lambda captures the variable, and capturing i itself would
            // make both rows send 2, its value after the loop.
            var id = i;
            var row = UiBuild.ButtonNode(_scene, _prefix + names[i] + "Button", c, UiBuild.top, new Vector2(0, -270 - i * 170), new Vector2(700, 140), "panel", new Color(1, 1, 1, 0.08f), () => _popup.OnClickBtn(id));
            // Icons come in pairs per row and the odd one is the starting picture: index 1 for
            // Sound, 3 for Music. onOffSprite therefore needs at least four entries.
            _popup.buttonIcons[i] = UiBuild.Picture(_scene, "Icon", row.Transform, UiBuild.center, new Vector2(-270, 0), new Vector2(96, 96), _popup.onOffSprite[i * 2 + 1], Color.white);
            UiBuild.Text(_scene, "Text", row.Transform, UiBuild.center, new Vector2(-60, 0), new Vector2(300, 90), names[i], 56, Color.white).align = TextAlign.Left;
            _popup.toggleOn[i] = Pill(_scene, row.Transform, "On", "ON", _green);
            _popup.toggleOff[i] = Pill(_scene, row.Transform, "Off", "OFF", _grey);
        }
        var privacy = UiBuild.ButtonNode(_scene, _prefix + "PrivacyButton", c, UiBuild.bottom, new Vector2(0, 70), new Vector2(420, 80), "panel", new Color(1, 1, 1, 0f), _popup.OnPrivacyPolicy);
        var linkColor = new Color(0.7f, 0.78f, 1f, 1f);
        // Half the height of 80, which rounds the ends fully.
        privacy.GetComponent<Image>()!.cornerRadius = 40f;
        UiBuild.Text(_scene, "Text", privacy.Transform, UiBuild.center, new Vector2(0, 4), new Vector2(400, 70), "Privacy Policy", 40, linkColor);
        // Underlined, as a link is.
        var line = UiBuild.Picture(_scene, "Underline", privacy.Transform, UiBuild.center, new Vector2(0, -22), new Vector2(UiBuild.EstimateTextWidth("Privacy Policy", 40), 3), "panel", linkColor.WithAlpha(0.8f));
        line.cornerRadius = 0f;
        // The line lies over the link, so it must not catch presses meant for the button.
        line.raycastTarget = false;
    }

    /// <summary>
    /// The place in the row is fixed, so the ON and OFF pills lie exactly on top of each other; the
    /// popup receives both objects and has to show one at a time.
    /// </summary>
    static GameObject Pill(Scene _scene, Transform _row, string _name, string _text, Color _color)
    {
        var pill = UiBuild.Picture(_scene, _name, _row, UiBuild.center, new Vector2(250, 0), new Vector2(150, 80), "panel", _color);
        pill.cornerRadius = 40;
        UiBuild.Text(_scene, "Text", pill.Transform, UiBuild.center, Vector2.Zero, new Vector2(140, 70), _text, 40, Color.white);
        return pill.GameObject;
    }
}
