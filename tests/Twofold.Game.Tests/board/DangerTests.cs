/*
 * Steps the real game scene frame by frame to check which cube the danger watch picks, and how
 * play passes from a loss to the game over screen. The tests start from EmptyBoard, which returns
 * once a game is running with a waiting cube ready. They then set cubes down with Place, or bring
 * on the loss with Lose, which returns as soon as play has stopped. EmptyBoard turns the loss
 * moment on, so between the end of play and the popup there is a stretch of slow motion, and the
 * later tests act inside it.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The warning of a loss coming, and the moment of the loss, on the real scene.</summary>
public sealed class DangerTests
{
    static TestGame EmptyBoard(GameSceneOptions? _options = null)
    {
        var g = new TestGame(_options: _options ?? new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _lossMoment: true);
        // The condition includes isBusy, so a test that presses or places something right away
        // does not meet a touch handler still at work. The assert stops the test here if the scene
        // never gets that far.
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        return g;
    }

    static DangerWatch Watch(TestGame _g) => _g.scene.FindComponent<DangerWatch>()!;
    static GameObject Marker(TestGame _g) => Watch(_g).marker!.gameObject;

    static Cube Place(TestGame _g, float _x, float _z, long _value = 8)
    {
        // The height 0.55 is half of the 1.1 edge set below, so the cube starts with its underside
        // at floor height 0 and does not drop or bounce before it counts as resting.
        var go = _g.spawner.SpawnCube(new Vector3(_x, 0.55f, _z), _value);
        go.transform.localScale = new Vector3(1.1f);
        return go.GetComponent<Cube>()!;
    }

    static EndGamePopup Popup(TestGame _g) => (EndGamePopup)_g.gm.uiManagerScript!.popupList[UIManager.endGamePopupIndex]!;

    [Fact]
    public void ACubeAtRestJustInFrontOfTheLine_IsTheDanger_UntilItLeaves()
    {
        using var g = EmptyBoard();
        var far = Place(g, -1.5f, 6f);
        var near = Place(g, 1.5f, 0.4f);
        // Thirty frames give both cubes time to settle, since a cube still moving is not taken as
        // a danger.
        g.Frames(30);
        var watch = Watch(g);
        Assert.Same(near, watch.danger);
        Assert.InRange(watch.dangerLevel, 0.01f, 1f);
        Assert.True(Marker(g).activeSelf);
        Assert.Equal(near.transform.position.X, Marker(g).transform.position.X, 3);

        // Moved by its transform to z 7, behind the far cube at 6, so no resting cube is near the
        // line any more.
        near.transform.position = new Vector3(1.5f, 0.55f, 7f);
        g.Frames(30);
        Assert.Null(watch.danger);
        Assert.Equal(0f, watch.dangerLevel);
        Assert.False(Marker(g).activeSelf);
        // The far cube is still on the board, so the null danger above means out of range and not
        // an empty board.
        Assert.True(far.gameObject.activeSelf);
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
        // Square on, the near face is 0.55 in front of the centre, which leaves it range + 0.1
        // from the line: just outside. Turned 45 degrees, the corner reaches 0.55 × √2 ≈ 0.78,
        // about 0.23 further, so it stands at about range - 0.13: inside.
        var cube = Place(g, 1.5f, watch.endLine!.lineZ + 0.55f + watch.range + 0.1f);
        cube.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yawDegrees * MathF.PI / 180f);
        g.Frames(30);
        if (_danger) Assert.Same(cube, watch.danger);
        else Assert.Null(watch.danger);
    }

    [Fact]
    public void OfTwoCubesNearTheLine_TheNearerIsMarked_AndAMovingCubeIsNot()
    {
        using var g = EmptyBoard();
        var a = Place(g, -1.5f, 0.9f);
        var b = Place(g, 1.5f, 0.5f);
        g.Frames(30);
        Assert.Same(b, Watch(g).danger);
        // Shot forward past it: moving, so no danger of its own.
        b.gameObject.SetActive(false);
        // At z 0.2 this cube is nearer the line than a at 0.9, so picking by distance alone would
        // choose it.
        var moving = Place(g, 0f, 0.2f, 16);
        moving.rid!.velocity = new Vector3(0, 0, 8f);
        // One frame only: at speed 8 the cube has gone a small step and is still the nearer one,
        // so its motion is what rules it out.
        g.Frames(1);
        Assert.Same(a, Watch(g).danger);
    }

    [Fact]
    public void TheWaitingCube_AndAnyCubeWhenNoGameRuns_AreNoDanger()
    {
        using var g = EmptyBoard();
        // Only the waiting cube is on the board here, so a null danger shows that it is left out.
        g.Frames(5);
        Assert.Null(Watch(g).danger);
        Place(g, 0f, 0.4f);
        g.Frames(30);
        Assert.NotNull(Watch(g).danger);
        g.gm.StopPlaying();
        g.Frames(1);
        Assert.Null(Watch(g).danger);
    }

    /// <summary>A cube put in the zone, as one that rolls back into it.</summary>
    static Cube Lose(TestGame _g)
    {
        // Set down at z -1.05 without speed, so it rests in the end zone. The 1.5 to the side
        // keeps it off the middle, where the waiting cube stands.
        var cube = Place(_g, 1.5f, -1.05f, 4);
        Assert.True(_g.RunUntil(() => !_g.gm.isPlaying, 30));
        return cube;
    }

    [Fact]
    public void ALoss_PlaysOnInSlowMotion_WithTheLosingCubeRinged_ThenOpensTheGameOverScreenOnce()
    {
        using var g = EmptyBoard(new GameSceneOptions { adsEnabled = false, analyticsAvailable = true, levels = new[] { new LevelDataAsset() } });
        // The last assert counts a line in the analytics file, so the loss must not come before
        // analytics can be used.
        Assert.True(g.RunUntil(() => g.gm.analyticsCanUse, 120));
        var cube = Lose(g);
        var popup = Popup(g);
        Assert.True(g.gm.isLossMoment);
        Assert.Same(cube.gameObject, g.gm.lossObject);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(g.gm.lossTimeScale, g.scene.time.timeScale);
        // Everything else of the end is done at once: no waiting cube, the board discarded.
        Assert.Null(g.touch.targetCube);
        Assert.Equal("", g.scene.store.GetString(GameConstant.keySaveGame, ""));
        Assert.Equal(1, g.scene.log.entries.Count(e => e.message == "=========================END====================="));

        // The marker follows the losing cube from the watch's own update, so it gets two frames
        // before it is read.
        g.Frames(2);
        Assert.True(Marker(g).activeSelf);
        Assert.Equal(cube.transform.position.X, Marker(g).transform.position.X, 3);
        Assert.Equal(Watch(g).lossColor, Watch(g).marker!.color);

        // Counting starts two frames into the moment. At 60 frames a second 0.6 s is 36 frames, so
        // about 34 are left, and the range allows a few more. Had the wait run on the slowed
        // clock, it would take longer than this.
        var frames = 0;
        while (!popup.gameObject.activeSelf && frames < 120) { g.Frames(1); frames++; }
        // 0.6 s of real time.
        Assert.InRange(frames, 34, 38);
        Assert.False(g.gm.isLossMoment);
        Assert.Equal(1f, g.scene.time.timeScale);
        Assert.True(Marker(g).activeSelf);

        // Two more seconds with the popup open, so a second end or a second analytics event would
        // have time to show up in the counts below.
        g.Frames(120);
        Assert.Equal(1, g.scene.log.entries.Count(e => e.message == "=========================END====================="));
        Assert.Single(File.ReadAllLines(Path.Combine(g.dataDir, "analytics.jsonl")), l => l.Contains("\"EndGame\""));
    }

    [Fact]
    public void DuringTheMoment_NothingCanBePressed_NoShotAndNoSecondEnd()
    {
        using var g = EmptyBoard();
        // A second cube in the zone along with the one from Lose, so there is still a cause for
        // another end while the moment runs.
        var other = Place(g, -1.5f, -1.05f, 2);
        Lose(g);
        g.Click("SettingsButton");
        g.Frames(5);
        var ui = g.gm.uiManagerScript!;
        Assert.False(ui.popupList[UIManager.settingPopupIndex]!.gameObject.activeSelf);
        g.Press(540, 300);
        g.Release(540, 300);
        Assert.Null(g.touch.targetCube);
        // The press and the click must not hold up the popup either: it still has to open within
        // 60 frames.
        Assert.True(g.RunUntil(() => Popup(g).gameObject.activeSelf, 60));
        Assert.True(other.gameObject.activeSelf);
        g.Frames(60);
        Assert.Equal(1, g.scene.log.entries.Count(e => e.message == "=========================END====================="));
        Assert.False(g.gm.isPlaying);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("focus")]
    [InlineData("background")]
    public void LeavingTheAppDuringTheMoment_OpensTheScreenAtOnce_AndItsSavesAreMade(string _how)
    {
        using var g = EmptyBoard();
        // The score is set before the loss, so the end of the game has a new best to store and to
        // post.
        g.gm.UpdateScore(4321);
        Lose(g);
        g.Frames(3);
        Assert.True(g.gm.isLossMoment);
        switch (_how)
        {
            case "quit": g.scene.SendApplicationQuit(); break;
            case "focus": g.scene.SendApplicationFocus(false); break;
            default: g.scene.SendApplicationPause(true); break;
        }
        Assert.False(g.gm.isLossMoment);
        Assert.True(Popup(g).gameObject.activeSelf);
        Assert.Equal(1f, g.scene.time.timeScale);
        // A fresh store on the same folder reads what is on disk, so the values must have been
        // written out and not just held in the running game's memory.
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
        g.gm.StartGame(0);
        Assert.False(g.gm.isLossMoment);
        Assert.Null(g.gm.lossObject);
        Assert.Equal(1f, g.scene.time.timeScale);
        // Ninety frames is well past the 36 or so that the moment lasts, so a popup still pending
        // from the old game would have opened by now.
        g.Frames(90);
        Assert.False(Popup(g).gameObject.activeSelf);
        Assert.True(g.gm.isPlaying);
    }
}
