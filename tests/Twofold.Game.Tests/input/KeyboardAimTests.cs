/*
 * Checks that the keyboard aims, shoots, pauses and spends power-ups under the same limits as
 * touch. Keys are pressed on the scene's key state and take effect when a frame runs, so each test
 * alternates key changes with frames. The results are read from the touch component's target cube,
 * the same one a drag moves. Several tests cover when keys must stay silent: a focused text field,
 * Alt held, an open screen, or the wait after a shot.
 */
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class KeyboardAimTests
{
    /// <summary>
    /// The optional callback gets the data folder before the game starts, which lets a test lay
    /// down saved values for it to load.
    /// </summary>
    static TestGame Ready(Action<string>? _prepare = null)
    {
        // An empty board: the keys' cube is the only one.
        var g = new TestGame(_prepare: _prepare, _options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        return g;
    }

    /// <summary>
    /// The frame after the release makes the next tap of the same key count as a fresh press.
    /// </summary>
    static void Tap(TestGame _g, Key _key)
    {
        _g.Scene.Keys.Press(_key);
        _g.Frames(1);
        _g.Scene.Keys.Release(_key);
        _g.Frames(1);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    public void HoldingAnArrow_SlidesTheCubeAtASteadySpeed_UpToTheLimit(Key _key, int _sign)
    {
        using var g = Ready();
        var cube = g.Touch.targetCube!;
        g.Scene.Keys.Press(_key);
        g.Frames(20);
        // Twenty frames at 60 a second are a third of a second, so the cube has moved a third of
        // aimSpeed.
        Assert.Equal(_sign * 20 * KeyboardAim.aimSpeed / 60f, cube.Transform.Position.X, 3);
        // The key stays down well beyond the time needed to reach the edge; holding it there
        // neither passes the limit nor shoots.
        g.Frames(120);
        Assert.Equal(_sign > 0 ? DetectTouch.rightLimit : DetectTouch.leftLimit, cube.Transform.Position.X);
        Assert.Same(cube, g.Touch.targetCube);
    }

    [Fact]
    public void BothArrowsHeld_CancelOut()
    {
        using var g = Ready();
        g.Scene.Keys.Press(Key.Left);
        // One arrow and one letter, so the cancelling works across the two sets of keys.
        g.Scene.Keys.Press(Key.D);
        g.Frames(10);
        Assert.Equal(0f, g.Touch.targetCube!.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.KpEnter)]
    public void SpaceOrEnter_ShootsLikeAReleaseOfTheMouse(Key _key)
    {
        using var g = Ready();
        var cube = g.Touch.targetCube!;
        g.Scene.Keys.Press(_key);
        g.Frames(1);
        Assert.Null(g.Touch.targetCube);
        Assert.True(g.Touch.isBusy);
        Assert.InRange(g.Gm.CurTimeNextCube, 0.98f, 1.0f);
        g.Frames(5);
        Assert.True(cube.Transform.Position.Z > -1.9f, "the shot cube moves forward");
        // Held down, the key shoots once: the next cube waits for a fresh press.
        Assert.True(g.RunUntil(() => g.Touch.targetCube != null && !g.Touch.isBusy));
        g.Frames(10);
        Assert.NotNull(g.Touch.targetCube);
    }

    [Fact]
    public void AltEnter_IsTheWindows_AndDoesNotShoot()
    {
        using var g = Ready();
        // Alt is never released, so Enter arrives as a combination.
        g.Scene.Keys.Press(Key.LeftAlt);
        g.Frames(1);
        Tap(g, Key.Enter);
        Assert.NotNull(g.Touch.targetCube);
    }

    [Fact]
    public void Enter_InAFocusedTextField_SubmitsIt_AndDoesNotShoot()
    {
        using var g = Ready();
        var field = g.Scene.CreateObject("Field").AddComponent<TextField>();
        field.focused = true;
        Tap(g, Key.Enter);
        Assert.NotNull(g.Touch.targetCube);
        // The same key shoots once the field loses focus, which shows that focus alone held it
        // back.
        field.focused = false;
        Tap(g, Key.Enter);
        Assert.Null(g.Touch.targetCube);
    }

    [Fact]
    public void WhileTheSettingsAreOpen_KeysNeitherAimNorShoot_AndPOpensThem()
    {
        using var g = Ready();
        Tap(g, Key.P);
        Assert.True(g.Gm.isPause);
        Assert.True(g.Gm.UiManagerScript!.popupList[UIManager.settingPopupIndex]!.GameObject.ActiveSelf);
        var cube = g.Touch.targetCube!;
        // Aiming is tried first and shooting second; both must leave the paused cube in place.
        g.Scene.Keys.Press(Key.Right);
        g.Frames(20);
        g.Scene.Keys.Release(Key.Right);
        Tap(g, Key.Space);
        Assert.Same(cube, g.Touch.targetCube);
        Assert.Equal(0f, cube.Transform.Position.X, 2);
    }

    [Fact]
    public void WhileBusyAfterAShot_KeysDoNothing()
    {
        using var g = Ready();
        Tap(g, Key.Space);
        // The target is null after a shot, so the cube is taken from the spawner. Single works
        // because the level is empty.
        var shot = g.Spawner.existCubes.Single();
        var x = shot.Transform.Position.X;
        g.Scene.Keys.Press(Key.Left);
        g.Frames(10);
        // The physics alone nudges it by far less than the keys' 0.75.
        Assert.Equal(x, shot.Transform.Position.X, 1);
    }

    [Fact]
    public void B_SpendsABomb_AsItsButtonDoes_AndMAMagicCube()
    {
        using var g = Ready(_d => File.WriteAllText(Path.Combine(_d, "prefs.json"),
            """{"version":1,"ints":{"vd@12&gf":2,"as75a%$gf":1},"floats":{},"strings":{}}"""));
        Assert.Equal(2, g.Gm.bombNumber);
        Tap(g, Key.B);
        Assert.Equal(1, g.Gm.bombNumber);
        // The stored count must drop together with the one in memory; the default of -1 makes a
        // missing entry fail.
        Assert.Equal(1, g.Scene.Store.GetInt(GameConstant.keyItemBomb, -1));
        Assert.NotNull(g.Touch.targetCube!.GetComponent<Bomb>());
        // The bomb is still waiting here, so M puts the magic cube in its place as the target.
        Tap(g, Key.M);
        Assert.Equal(0, g.Gm.moneyNumber);
        Assert.NotNull(g.Touch.targetCube!.GetComponent<MoneyCube>());
    }

    [Fact]
    public void B_UnderAnOpenScreen_DoesNothing_AsTheCoveredButtonCannotBeClicked()
    {
        using var g = Ready(_d => File.WriteAllText(Path.Combine(_d, "prefs.json"),
            """{"version":1,"ints":{"vd@12&gf":2},"floats":{},"strings":{}}"""));
        Tap(g, Key.P);
        // The settings are fully open before B is tried, and the unchanged count shows that
        // nothing was spent.
        g.Frames(40);
        Tap(g, Key.B);
        Assert.Equal(2, g.Gm.bombNumber);
    }
}
