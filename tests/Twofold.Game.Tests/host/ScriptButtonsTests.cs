using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

public sealed class ScriptButtonsTests
{
    [Fact]
    public void EveryListedButton_IsPressedByAScriptClick_WhenItsScreenIsShown()
    {
        var groups = ScriptButtons.OfNewGame();
        Assert.Contains(groups, _g => _g.Screen == nameof(EndGamePopup) && _g.Names.Contains("RestartButton"));
        Assert.Contains(groups, _g => _g.Names.Contains("SettingsButton"));
        // A backdrop only swallows presses: naming it would invite a click that does nothing.
        Assert.DoesNotContain(groups, _g => _g.Names.Contains("Backdrop"));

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
            var shown = Show(game, group.Screen);
            foreach (var name in group.Names)
            {
                var button = UIHitTest.FindButtonByName(game.Scene, name);
                Assert.True(button != null, $"{group.Screen}: no active button named {name}");
                var centre = UILayout.GetCanvasRect(button.Transform).Center;
                Assert.True(UIHitTest.FindButtonAt(game.Scene, centre) == button, $"{group.Screen}: a click on {name} does not reach it");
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
            for (; _t != null; _t = _t.Parent)
                if (!_t.GameObject.ActiveSelf)
                {
                    _t.GameObject.SetActive(true);
                    switchedOn.Add(_t.GameObject);
                }
        }
        foreach (var c in _game.Scene.AllComponents)
        {
            if (c is not PopupBase popup || popup.GetType().Name != _screen) continue;
            SwitchOn(popup.Transform);
            popup.Open();
            // Past the entrance, which brings some buttons in two seconds late.
            _game.Frames(180);
            return () => switchedOn.ForEach(_o => _o.SetActive(false));
        }
        // The head-up display is for a game under way: with none, the home screen covers it.
        if (!_game.Gm.IsUnderway)
        {
            foreach (var p in _game.Gm.UiManagerScript!.popupList) p?.ForceClose();
            _game.Gm.StartGame(0);
        }
        foreach (var c in _game.Scene.AllComponents)
            if (c is Button && PathOf(c.Transform.Parent) == _screen) SwitchOn(c.Transform.Parent);
        _game.Frames(1);
        return () => switchedOn.ForEach(_o => _o.SetActive(false));
    }

    static string PathOf(Transform? _t)
    {
        var path = new List<string>();
        for (; _t != null; _t = _t.Parent) path.Insert(0, _t.GameObject.Name);
        return string.Join('/', path);
    }
}
