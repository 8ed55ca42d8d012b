/*
 * Drives the game with keys alone and checks that they aim, shoot, pause and spend power-ups under
 * the same rules as finger and buttons. Ready starts a game on an empty board, optionally after a
 * callback has filled its data directory, and waits until a cube can be aimed. Keys are pressed on
 * scene.keys and take effect as frames are stepped, so a test either holds a key over many frames
 * or uses Tap. As with touch, a null touch.targetCube shows that a shot was fired.
 */
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class KeyboardAimTests
{
    static TestGame Ready(Action<string>? _prepare = null)
    {
        // An empty board: the keys' cube is the only one.
        var g = new TestGame(_prepare: _prepare, _options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        return g;
    }

    /// <summary>
    /// Gives the press and the release a frame each, so the game sees the key go down and come up
    /// again. A tap therefore costs two frames.
    /// </summary>
    static void Tap(TestGame _g, Key _key)
    {
        _g.scene.keys.Press(_key);
        _g.Frames(1);
        _g.scene.keys.Release(_key);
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
        var cube = g.touch.targetCube!;
        g.scene.keys.Press(_key);
        g.Frames(20);
        // Aim speed is in units per second, so 20 frames cover a third of it. The next 120 frames
        // carry the cube into the limit, which it must meet exactly.
        Assert.Equal(_sign * 20 * KeyboardAim.aimSpeed / 60f, cube.transform.position.X, 3);
        g.Frames(120);
        Assert.Equal(_sign > 0 ? DetectTouch.rightLimit : DetectTouch.leftLimit, cube.transform.position.X);
        Assert.Same(cube, g.touch.targetCube);
    }

    [Fact]
    public void BothArrowsHeld_CancelOut()
    {
        using var g = Ready();
        g.scene.keys.Press(Key.Left);
        // One arrow and one letter are mixed on purpose: the two pairs of keys must add up to a
        // single direction.
        g.scene.keys.Press(Key.D);
        g.Frames(10);
        Assert.Equal(0f, g.touch.targetCube!.transform.position.X, 2);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.KpEnter)]
    public void SpaceOrEnter_ShootsLikeAReleaseOfTheMouse(Key _key)
    {
        using var g = Ready();
        var cube = g.touch.targetCube!;
        g.scene.keys.Press(_key);
        g.Frames(1);
        Assert.Null(g.touch.targetCube);
        Assert.True(g.touch.isBusy);
        Assert.InRange(g.gm.curTimeNextCube, 0.98f, 1.0f);
        g.Frames(5);
        Assert.True(cube.transform.position.Z > -1.9f, "the shot cube moves forward");
        // Held down, the key shoots once: the next cube waits for a fresh press.
        Assert.True(g.RunUntil(() => g.touch.targetCube != null && !g.touch.isBusy));
        // The key has been down since the first shot. Ten more frames with a cube ready would be
        // enough for a repeated shot to show.
        g.Frames(10);
        Assert.NotNull(g.touch.targetCube);
    }

    [Fact]
    public void AltEnter_IsTheWindows_AndDoesNotShoot()
    {
        using var g = Ready();
        // Alt is already down a frame before Enter arrives, so the combination is what the game
        // sees.
        g.scene.keys.Press(Key.LeftAlt);
        g.Frames(1);
        Tap(g, Key.Enter);
        Assert.NotNull(g.touch.targetCube);
    }

    [Fact]
    public void Enter_InAFocusedTextField_SubmitsIt_AndDoesNotShoot()
    {
        using var g = Ready();
        var field = g.scene.CreateObject("Field").AddComponent<TextField>();
        field.focused = true;
        Tap(g, Key.Enter);
        Assert.NotNull(g.touch.targetCube);
        // The same key now shoots, which proves that the field's focus was what held it back.
        field.focused = false;
        Tap(g, Key.Enter);
        Assert.Null(g.touch.targetCube);
    }

    [Fact]
    public void WhileTheSettingsAreOpen_KeysNeitherAimNorShoot_AndPOpensThem()
    {
        using var g = Ready();
        Tap(g, Key.P);
        Assert.True(g.gm.isPause);
        Assert.True(g.gm.uiManagerScript!.popupList[UIManager.settingPopupIndex]!.gameObject.activeSelf);
        var cube = g.touch.targetCube!;
        g.scene.keys.Press(Key.Right);
        g.Frames(20);
        g.scene.keys.Release(Key.Right);
        Tap(g, Key.Space);
        Assert.Same(cube, g.touch.targetCube);
        Assert.Equal(0f, cube.transform.position.X, 2);
    }

    [Fact]
    public void WhileBusyAfterAShot_KeysDoNothing()
    {
        using var g = Ready();
        Tap(g, Key.Space);
        // Single holds because the board is empty and the next cube is a second away, so the shot
        // cube is the only one.
        var shot = g.spawner.existCubes.Single();
        var x = shot.transform.position.X;
        g.scene.keys.Press(Key.Left);
        g.Frames(10);
        // The physics alone nudges it by far less than the keys' 0.75.
        Assert.Equal(x, shot.transform.position.X, 1);
    }

    [Fact]
    public void B_SpendsABomb_AsItsButtonDoes_AndMAMagicCube()
    {
        using var g = Ready(_d => File.WriteAllText(Path.Combine(_d, "prefs.json"),
            """{"version":1,"ints":{"vd@12&gf":2,"as75a%$gf":1},"floats":{},"strings":{}}"""));
        Assert.Equal(2, g.gm.bombNumber);
        Tap(g, Key.B);
        Assert.Equal(1, g.gm.bombNumber);
        // The spent bomb must reach the store as well as the counter. The default of -1 sets a
        // missing key apart from a stored count.
        Assert.Equal(1, g.scene.store.GetInt(GameConstant.keyItemBomb, -1));
        Assert.NotNull(g.touch.targetCube!.GetComponent<Bomb>());
        // The bomb is still waiting at this point, and the magic cube takes its place as the
        // target.
        Tap(g, Key.M);
        Assert.Equal(0, g.gm.moneyNumber);
        Assert.NotNull(g.touch.targetCube!.GetComponent<MoneyCube>());
    }

    [Fact]
    public void B_UnderAnOpenScreen_DoesNothing_AsTheCoveredButtonCannotBeClicked()
    {
        using var g = Ready(_d => File.WriteAllText(Path.Combine(_d, "prefs.json"),
            """{"version":1,"ints":{"vd@12&gf":2},"floats":{},"strings":{}}"""));
        Tap(g, Key.P);
        g.Frames(40);
        Tap(g, Key.B);
        Assert.Equal(2, g.gm.bombNumber);
    }
}
