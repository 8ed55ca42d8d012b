/*
 * Checks how a game starts by itself on an empty board, and that a second set of controllers
 * cannot take over from the first.
 */
namespace Twofold.Game.Tests;

public sealed class GameManagerTests
{
    [Fact]
    public void FirstGame_StartsByItself_HalfASecondAfterTheScene()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        // At 60 frames a second the start is due near frame 30: 20 frames is too early, and the 45
        // reached below are enough for the cube to have grown to full size too.
        g.Frames(20);
        Assert.Empty(g.Spawner.existCubes);
        Assert.False(g.Gm.isPlaying);

        g.Frames(25);
        Assert.True(g.Gm.isPlaying);
        var cube = Assert.Single(g.Spawner.existCubes);
        Assert.Equal(2, cube.point);
        Assert.Same(cube.GameObject, g.Touch.targetCube);
        Assert.Equal(new System.Numerics.Vector3(1.1f), cube.Transform.LocalScale);
        Assert.Equal(new long[] { 2 }, g.Spawner.PointExist);
        // The game is counted in the store when it starts, not when it ends.
        Assert.Equal(1, g.Scene.Store.GetInt(GameConstant.keyPlayTime, 0));
    }
}

public sealed class SingletonTests
{
    [Fact]
    public void ASecondController_DestroysItsOwnObject_AndTheFirstStaysInCharge()
    {
        using var g = new TestGame();
        g.Frames(1);
        var first = g.Game.gameManager;
        var go = g.Scene.CreateObject("SecondManager");
        // Switched off while the three are added, so that all of them are in place when the object
        // is switched on and the duplicates are noticed.
        go.SetActive(false);
        go.AddComponent<DetectTouch>();
        go.AddComponent<GameManager>();
        go.AddComponent<AudioManager>();
        go.SetActive(true);
        Assert.True(go.IsDestroyed);
        Assert.Same(first, g.Game.gameManager);
        Assert.False(g.Game.AudioManager!.GameObject.IsDestroyed);
        // The first manager must still be able to start a game after the duplicate has gone.
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
    }
}
