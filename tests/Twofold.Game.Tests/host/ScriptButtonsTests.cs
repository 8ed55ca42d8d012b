using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

public sealed class ScriptButtonsTests
{
    [Fact]
    public void EveryListedButton_IsPressedByAScriptClick_WhenItsScreenIsShown()
    {
        var groups = ScriptButtons.OfNewGame();
        Assert.Contains(groups, g => g.screen == nameof(EndGamePopup) && g.names.Contains("RestartButton"));
        Assert.Contains(groups, g => g.names.Contains("SettingsButton"));
        // A backdrop only swallows presses: naming it would invite a click that does nothing.
        Assert.DoesNotContain(groups, g => g.names.Contains("Backdrop"));

        // Videos ready at once and a best game on record, so the buttons that offer them are shown too.
        using var game = new TestGame(
            _options: new GameSceneOptions { adsEnabled = true, adLatency = 0f, analyticsAvailable = false },
            _prepare: _dir =>
            {
                Directory.CreateDirectory(Path.GetDirectoryName(ReplayRecorder.BestPath(_dir))!);
                File.WriteAllText(ReplayRecorder.BestPath(_dir), "{}");
            });
        game.Frames(60);
        foreach (var group in groups)
        {
            var shown = Show(game, group.screen);
            foreach (var name in group.names)
            {
                var button = UIHitTest.FindButtonByName(game.scene, name);
                Assert.True(button != null, $"{group.screen}: no active button named {name}");
                var centre = UILayout.GetCanvasRect(button.transform).center;
                Assert.True(UIHitTest.FindButtonAt(game.scene, centre) == button, $"{group.screen}: a click on {name} does not reach it");
            }
            shown();
        }
    }

    [Fact]
    public void TheHelpLine_NamesEachScreenOnceWithItsButtons()
    {
        var text = ScriptButtons.Describe(new[]
        {
            new ScriptButtons.Group("HomePopup", new[] { "PlayButton", "WatchButton" }),
            new ScriptButtons.Group("Canvas/HUD", new[] { "SettingsButton" }),
        });
        Assert.Equal(
            "Buttons for \"FRAME click NAME\", by the screen that shows them:\n" +
            "  HomePopup   PlayButton WatchButton\n" +
            "  Canvas/HUD  SettingsButton", text);
    }

    /// <summary>Opens the screen as the game would (a popup) or switches its objects on; returns how to hide it again.</summary>
    static Action Show(TestGame _game, string _screen)
    {
        var switchedOn = new List<GameObject>();
        void SwitchOn(Transform? _t)
        {
            for (; _t != null; _t = _t.parent)
                if (!_t.gameObject.activeSelf)
                {
                    _t.gameObject.SetActive(true);
                    switchedOn.Add(_t.gameObject);
                }
        }
        foreach (var c in _game.scene.allComponents)
        {
            if (c is not PopupBase popup || popup.GetType().Name != _screen) continue;
            SwitchOn(popup.transform);
            popup.Open();
            // Past the entrance, which brings some buttons in two seconds late.
            _game.Frames(180);
            return () => switchedOn.ForEach(o => o.SetActive(false));
        }
        // The head-up display is for a game under way: with none, the home screen covers it.
        if (!_game.gm.isUnderway)
        {
            foreach (var p in _game.gm.uiManagerScript!.popupList) p?.ForceClose();
            _game.gm.StartGame(0);
        }
        foreach (var c in _game.scene.allComponents)
            if (c is Button && PathOf(c.transform.parent) == _screen) SwitchOn(c.transform.parent);
        _game.Frames(1);
        return () => switchedOn.ForEach(o => o.SetActive(false));
    }

    static string PathOf(Transform? _t)
    {
        var path = new List<string>();
        for (; _t != null; _t = _t.parent) path.Insert(0, _t.gameObject.name);
        return string.Join('/', path);
    }
}
