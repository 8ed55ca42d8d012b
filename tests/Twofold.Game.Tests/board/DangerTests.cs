/*
 * Sets up cubes near the end line of an otherwise empty board and checks which one DangerWatch
 * picks and marks, then what happens between a loss and the game-over screen. EmptyBoard starts
 * each game with the loss moment turned on, Place puts down a resting cube, and Lose ends the game
 * with one. Tests of the moment must act within its roughly 36 frames after Lose returns, since
 * the screen then opens by itself.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The warning of a loss coming, and the moment of the loss, on the real scene.</summary>
public sealed class DangerTests
{
    /// <summary>
    /// Returns only once a cube waits at the launch point and can be aimed, so start-up is over
    /// when a test places its own cubes. The caller disposes the game.
    /// </summary>
    static TestGame EmptyBoard(GameSceneOptions? _options = null)
    {
        var g = new TestGame(_options: _options ?? new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _lossMoment: true);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        return g;
    }

    static DangerWatch Watch(TestGame _g) => _g.Scene.FindComponent<DangerWatch>()!;
    static GameObject Marker(TestGame _g) => Watch(_g).marker!.GameObject;

    /// <summary>
    /// Setting the scale by hand gives the cube its full side of 1.1 at once. Its centre at 0.55
    /// then puts the bottom at y 0, so it starts at rest instead of dropping.
    /// </summary>
    static Cube Place(TestGame _g, float _x, float _z, long _value = 8)
    {
        var go = _g.Spawner.SpawnCube(new Vector3(_x, 0.55f, _z), _value);
        go.Transform.LocalScale = new Vector3(1.1f);
        return go.GetComponent<Cube>()!;
    }

    static EndGamePopup Popup(TestGame _g) => (EndGamePopup)_g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!;

    /// <summary>
    /// The far cube at z 6 is never the danger, which shows that distance counts and not just being
    /// on the board.
    /// </summary>
    [Fact]
    public void ACubeAtRestJustInFrontOfTheLine_IsTheDanger_UntilItLeaves()
    {
        using var g = EmptyBoard();
        var far = Place(g, -1.5f, 6f);
        var near = Place(g, 1.5f, 0.4f);
        g.Frames(30);
        var watch = Watch(g);
        Assert.Same(near, watch.Danger);
        Assert.InRange(watch.DangerLevel, 0.01f, 1f);
        Assert.True(Marker(g).ActiveSelf);
        Assert.Equal(near.Transform.Position.X, Marker(g).Transform.Position.X, 3);

        // Moving the cube away must clear the danger, its level and the marker together.
        near.Transform.Position = new Vector3(1.5f, 0.55f, 7f);
        g.Frames(30);
        Assert.Null(watch.Danger);
        Assert.Equal(0f, watch.DangerLevel);
        Assert.False(Marker(g).ActiveSelf);
        Assert.True(far.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A cube just out of range square on is in range turned a quarter-diagonal toward the line: its corner is
    /// what comes near, not its centre.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    public void ACubeTurnedCornerFirst_IsJudgedByItsCorner(float _yawDegrees, bool _danger)
    {
        using var g = EmptyBoard();
        var watch = Watch(g);
        // Half the side is 0.55, so square on the near face stays 0.1 out of range. Turned by 45
        // degrees the corner reaches 0.55 times the root of 2, about 0.78, which is 0.23 nearer
        // and so inside the range.
        var cube = Place(g, 1.5f, watch.endLine!.LineZ + 0.55f + watch.range + 0.1f);
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yawDegrees * MathF.PI / 180f);
        g.Frames(30);
        if (_danger) Assert.Same(cube, watch.Danger);
        else Assert.Null(watch.Danger);
    }

    [Fact]
    public void OfTwoCubesNearTheLine_TheNearerIsMarked_AndAMovingCubeIsNot()
    {
        using var g = EmptyBoard();
        var a = Place(g, -1.5f, 0.9f);
        var b = Place(g, 1.5f, 0.5f);
        g.Frames(30);
        Assert.Same(b, Watch(g).Danger);
        // Shot forward past it: moving, so no danger of its own.
        b.GameObject.SetActive(false);
        // Starting at z 0.2, this cube is nearer than the one at 0.9. One frame at speed 8 moves
        // it only about 0.13, so it is passed over for its speed, not its distance.
        var moving = Place(g, 0f, 0.2f, 16);
        moving.rid!.Velocity = new Vector3(0, 0, 8f);
        g.Frames(1);
        Assert.Same(a, Watch(g).Danger);
    }

    /// <summary>
    /// The first check has only the waiting cube on the board. The last one runs a single frame
    /// after play stops, with a cube that was a danger just before.
    /// </summary>
    [Fact]
    public void TheWaitingCube_AndAnyCubeWhenNoGameRuns_AreNoDanger()
    {
        using var g = EmptyBoard();
        g.Frames(5);
        Assert.Null(Watch(g).Danger);
        Place(g, 0f, 0.4f);
        g.Frames(30);
        Assert.NotNull(Watch(g).Danger);
        g.Gm.StopPlaying();
        g.Frames(1);
        Assert.Null(Watch(g).Danger);
    }

    /// <summary>A cube put in the zone, as one that rolls back into it.</summary>
    static Cube Lose(TestGame _g)
    {
        // Returns as soon as play stops, so the loss moment has only begun and the screen is still
        // closed. The cube is returned for tests that check which one lost the game.
        var cube = Place(_g, 1.5f, -1.05f, 4);
        Assert.True(_g.RunUntil(() => !_g.Gm.isPlaying, 30));
        return cube;
    }

    [Fact]
    public void ALoss_PlaysOnInSlowMotion_WithTheLosingCubeRinged_ThenOpensTheGameOverScreenOnce()
    {
        using var g = EmptyBoard(new GameSceneOptions { adsEnabled = false, analyticsAvailable = true, levels = new[] { new LevelDataAsset() } });
        // With analytics available, TestGame stores a yes to the data-sharing question. The loss
        // has to wait until analytics can be used, because the end event is looked for in its file
        // below.
        Assert.True(g.RunUntil(() => g.Gm.AnalyticsCanUse, 120));
        var cube = Lose(g);
        var popup = Popup(g);
        Assert.True(g.Gm.IsLossMoment);
        Assert.Same(cube.GameObject, g.Gm.LossObject);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(g.Gm.lossTimeScale, g.Scene.Time.timeScale);
        // Everything else of the end is done at once: no waiting cube, the board discarded.
        Assert.Null(g.Touch.targetCube);
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keySaveGame, ""));
        Assert.Equal(1, g.Scene.Log.Entries.Count(_e => _e.Message == "=========================END====================="));

        g.Frames(2);
        Assert.True(Marker(g).ActiveSelf);
        Assert.Equal(cube.Transform.Position.X, Marker(g).Transform.Position.X, 3);
        Assert.Equal(Watch(g).lossColor, Watch(g).marker!.color);

        var frames = 0;
        // The limit of 120 makes a screen that never opens fail the range check instead of looping
        // forever.
        while (!popup.GameObject.ActiveSelf && frames < 120) { g.Frames(1); frames++; }
        // 0.6 s of real time.
        Assert.InRange(frames, 34, 38);
        Assert.False(g.Gm.IsLossMoment);
        Assert.Equal(1f, g.Scene.Time.timeScale);
        Assert.True(Marker(g).ActiveSelf);

        // Runs well past the opening to show that neither the log line nor the analytics event
        // comes a second time.
        g.Frames(120);
        Assert.Equal(1, g.Scene.Log.Entries.Count(_e => _e.Message == "=========================END====================="));
        Assert.Single(File.ReadAllLines(Path.Combine(g.dataDir, "analytics.jsonl")), _l => _l.Contains("\"EndGame\""));
    }

    [Fact]
    public void DuringTheMoment_NothingCanBePressed_NoShotAndNoSecondEnd()
    {
        using var g = EmptyBoard();
        // A second cube in the losing zone, there before the loss, could end the game again if the
        // check still ran during the moment.
        var other = Place(g, -1.5f, -1.05f, 2);
        Lose(g);
        g.Click("SettingsButton");
        g.Frames(5);
        var ui = g.Gm.UiManagerScript!;
        Assert.False(ui.popupList[UIManager.settingPopupIndex]!.GameObject.ActiveSelf);
        // The same spot Shoot presses, but with no cube waiting there is nothing to launch.
        g.Press(540, 300);
        g.Release(540, 300);
        Assert.Null(g.Touch.targetCube);
        Assert.True(g.RunUntil(() => Popup(g).GameObject.ActiveSelf, 60));
        Assert.True(other.GameObject.ActiveSelf);
        g.Frames(60);
        Assert.Equal(1, g.Scene.Log.Entries.Count(_e => _e.Message == "=========================END====================="));
        Assert.False(g.Gm.isPlaying);
    }

    /// <summary>
    /// Three ways the app can be left, each of which must cut the moment short.
    /// </summary>
    [Theory]
    [InlineData("quit")]
    [InlineData("focus")]
    [InlineData("background")]
    public void LeavingTheAppDuringTheMoment_OpensTheScreenAtOnce_AndItsSavesAreMade(string _how)
    {
        using var g = EmptyBoard();
        // Set before the loss, so that the end of this game has a new best score to save and post.
        g.Gm.UpdateScore(4321);
        Lose(g);
        g.Frames(3);
        Assert.True(g.Gm.IsLossMoment);
        switch (_how)
        {
            case "quit": g.Scene.SendApplicationQuit(); break;
            case "focus": g.Scene.SendApplicationFocus(false); break;
            default: g.Scene.SendApplicationPause(true); break;
        }
        // No frame is stepped after the signal: the screen, the time scale and the saves must all
        // be done inside that call, as the app may get no further frame.
        Assert.False(g.Gm.IsLossMoment);
        Assert.True(Popup(g).GameObject.ActiveSelf);
        Assert.Equal(1f, g.Scene.Time.timeScale);
        // A fresh store on the same folder reads what reached the disk, not what the running game
        // holds in memory.
        var stored = new KeyValueStore(g.dataDir, new Log());
        Assert.Equal("4321", stored.GetString(GameConstant.keyBestScore, ""));
        // Posted as a new best: the screen opened and did its work before the app went.
        Assert.Contains("4321", File.ReadAllText(Path.Combine(g.dataDir, "leaderboard.json")));
        Assert.Equal("", stored.GetString(GameConstant.keySaveGame, ""));
    }

    [Fact]
    public void ANewGameDuringTheMoment_CallsItOff_AndNoGameOverScreenFollows()
    {
        using var g = EmptyBoard();
        Lose(g);
        g.Gm.StartGame(0);
        Assert.False(g.Gm.IsLossMoment);
        Assert.Null(g.Gm.LossObject);
        Assert.Equal(1f, g.Scene.Time.timeScale);
        // Longer than the 36 frames of the moment, so a countdown left running would have opened
        // the screen by now.
        g.Frames(90);
        Assert.False(Popup(g).GameObject.ActiveSelf);
        Assert.True(g.Gm.isPlaying);
    }
}
