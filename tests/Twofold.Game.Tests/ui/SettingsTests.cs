/*
 * Exercises the in-game and home settings screens through a real game run in a test scene. Each
 * test builds a TestGame, steps it frame by frame, presses buttons or calls the panel's handlers,
 * and then checks mixer volumes, stored keys, pause state and popup visibility. Panel, HomePanel
 * and Db are the shared look-ups into that running game. The quit test instead drives the whole
 * host headless from a script file and judges it by its output and by what is left in the data
 * directory.
 */
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class SettingsTests
{
    static SettingPanel Panel(TestGame _g) => (SettingPanel)_g.Gm.UiManagerScript!.popupList[UIManager.settingPopupIndex]!;
    static SettingHomePopup HomePanel(TestGame _g) => (SettingHomePopup)_g.Gm.UiManagerScript!.popupList[UIManager.settingHomePopupIndex]!;

    /// <summary>
    /// Gives NaN when the volume was never set. NaN equals no number, so a missing group fails the
    /// comparisons below instead of passing as 0 dB.
    /// </summary>
    static float Db(TestGame _g, string _name) => _g.Scene.Audio.GetFloat(_name, out var db) ? db : float.NaN;

    [Fact]
    public void OnAFreshInstall_BothSwitchesAreOn_EffectsAt0AndMusicAtMinus10()
    {
        using var g = new TestGame();
        g.Frames(1);
        Assert.Equal(0f, Db(g, "FxVol"));
        Assert.Equal(-10f, Db(g, "MusicVol"));
        var p = Panel(g);
        Assert.True(p.toggleOn[0]!.ActiveSelf);
        Assert.False(p.toggleOff[1]!.ActiveSelf);
    }

    [Fact]
    public void AStoredTwo_ReadsAsOff_AndPressingTheSwitchStoresOne_AnyOtherIdIsMusic()
    {
        // The store has to be written before the game starts, because the stored 2 must already be
        // there when the volumes are first applied.
        using var g = new TestGame(_prepare: _d =>
        {
            var s = new KeyValueStore(_d, new Log());
            s.SetInt(GameConstant.keyMusic, 2);
            s.Save();
        });
        g.Frames(1);
        Assert.Equal(-80f, Db(g, "MusicVol"));
        var p = Panel(g);
        Assert.Equal("music_off", p.buttonIcons[1]!.icon);
        // Id 5 belongs to neither switch, yet the music comes back to -10 dB: ids other than 0
        // fall through to music.
        p.OnClickBtn(5);
        Assert.Equal(-10f, Db(g, "MusicVol"));
        // A second store opened on the same directory reads what was saved, not the game's memory.
        // The fallback 9 would show up if the key had not been written.
        Assert.Equal(1, new KeyValueStore(g.dataDir, new Log()).GetInt(GameConstant.keyMusic, 9));
        p.OnClickBtn(0);
        Assert.Equal(-80f, Db(g, "FxVol"));
        Assert.Equal(0, new KeyValueStore(g.dataDir, new Log()).GetInt(GameConstant.keySound, 9));
    }

    [Fact]
    public void TheHudButton_PausesPlay_AndRestartDiscardsTheSavedBoardAndUnpauses()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        // The cube worth 32 marks the old board: if one is still there after the restart, the
        // board was not discarded.
        g.Spawner.SpawnCube(new System.Numerics.Vector3(0, 0.55f, 5), 32);
        // Losing focus makes the game save its board. The check that follows proves there is
        // something to discard before restart is pressed.
        g.Scene.SendApplicationFocus(false);
        Assert.NotEqual("", g.Scene.Store.GetString(GameConstant.keySaveGame, ""));

        var button = Twofold.Runtime.UI.UIHitTest.FindButtonByName(g.Scene, "SettingsButton")!;
        button.onClick.Invoke();
        Assert.True(g.Gm.isPause);
        var p = Panel(g);
        Assert.True(p.GameObject.ActiveSelf);
        g.Frames(40);
        p.OnClickRestart();
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keySaveGame, "x"));
        g.Frames(40);
        Assert.False(g.Gm.isPause);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.True(g.Gm.isPlaying);
        Assert.DoesNotContain(g.Spawner.existCubes, _c => _c.point == 32);
    }

    [Fact]
    public void QuitOnTheHomeSettings_EndsTheAppAtOnce_AndTheQuitHandlerStillRuns()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        var script = Path.GetTempFileName();
        // Each line is a frame number, an action and a button name. Quit is pressed at frame 260
        // of the 1000 allowed, so a final state at frame 260 shows the run ended on the press.
        File.WriteAllText(script, "40 click SettingsButton\n80 click SettingsHomeButton\n150 click ConsentNoButton\n200 click SettingButton\n260 click QuitButton\n");
        var o = new StringWriter();
        var e = new StringWriter();
        var parsed = LaunchOptions.Parse(new[] { "--headless", "--frames", "1000", "--data-dir", dir, "--script", script, "--state", "-", "--ads", "off" });
        Assert.Equal(0, GameHost.Run(parsed.Options!, new HeadlessBackend(), o, e));
        Assert.Contains("\"frame\": 260", o.ToString());
        // The directory started out empty and the fallback is "x", so "0" can only come from a
        // value written during the run.
        Assert.Equal("0", new KeyValueStore(dir, new Log()).GetString(GameConstant.keyBestScore, "x"));
        File.Delete(script);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePrivacyButton_ClicksThenOpensTheSetAddress_AndTheScreenStaysOpen(bool _opened)
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var sounds = g.Scene.Audio;
        var click = g.Game.AudioManager!.clips[7].Name;
        var asked = new List<(string url, int clicks)>();
        // Stands in for the platform's opener and notes the click count at the moment of the call.
        // This makes the order testable: a count already one higher means the sound was played
        // before the address was opened.
        g.Scene.openUrl = _url => { asked.Add((_url, sounds.PlayCount(click))); return _opened; };
        g.Click("SettingsButton");
        g.Frames(40);
        // Taken after the settings button was pressed, so that button's own click is left out of
        // the difference.
        var before = sounds.PlayCount(click);

        g.Click("PrivacyButton");

        var (url, clicks) = Assert.Single(asked);
        Assert.Equal(GameSettings.Load(GameSettings.ShippedPath, new Log()).privacyPolicyUrl, url);
        Assert.StartsWith("https://", url);
        Assert.Equal(before + 1, clicks);
        g.Frames(40);
        Assert.True(Panel(g).GameObject.ActiveSelf);
        Assert.True(g.Gm.isPause);
        // A warning that names the address is expected exactly when the opener reports failure; a
        // successful opening must log none.
        Assert.Equal(!_opened, g.Scene.Log.Entries.Any(_e => _e.Level == LogLevel.Warning && _e.Message.Contains(url)));
    }

    [Theory]
    [InlineData("ResumeButton")]
    [InlineData("SettingsHomeButton")]
    public void ResumeAndHome_CloseTheScreenWithOneClickSound_AndClearThePause(string _button)
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var click = g.Game.AudioManager!.clips[7].Name;
        g.Click("SettingsButton");
        g.Frames(40);
        Assert.True(g.Gm.isPause);
        var before = g.Scene.Audio.PlayCount(click);

        g.Click(_button);
        g.Frames(40);

        Assert.Equal(before + 1, g.Scene.Audio.PlayCount(click));
        Assert.False(Panel(g).GameObject.ActiveSelf);
        Assert.False(g.Gm.isPause);
        var home = g.Gm.UiManagerScript!.popupList[UIManager.homePopupIndex]!;
        // Both buttons close the panel, but the home popup may be showing only in the home case.
        Assert.Equal(_button == "SettingsHomeButton", home.GameObject.ActiveSelf);
    }
}
