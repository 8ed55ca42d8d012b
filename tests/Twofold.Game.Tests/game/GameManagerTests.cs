namespace Twofold.Game.Tests;

public sealed class GameManagerTests
{
    [Fact]
    public void FirstGame_StartsByItself_HalfASecondAfterTheScene()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        g.Frames(20);
        Assert.Empty(g.spawner.existCubes);
        Assert.False(g.gm.isPlaying);

        g.Frames(25);
        Assert.True(g.gm.isPlaying);
        var cube = Assert.Single(g.spawner.existCubes);
        Assert.Equal(2, cube.point);
        Assert.Same(cube.gameObject, g.touch.targetCube);
        Assert.Equal(new System.Numerics.Vector3(1.1f), cube.transform.localScale);
        Assert.Equal(new long[] { 2 }, g.spawner.pointExist);
        Assert.Equal(1, g.scene.store.GetInt(GameConstant.keyPlayTime, 0));
    }
}

public sealed class SingletonTests
{
    [Fact]
    public void ASecondController_DestroysItsOwnObject_AndTheFirstStaysInCharge()
    {
        using var g = new TestGame();
        g.Frames(1);
        var first = g.game.gameManager;
        var go = g.scene.CreateObject("SecondManager");
        go.SetActive(false);
        go.AddComponent<DetectTouch>();
        go.AddComponent<GameManager>();
        go.AddComponent<AudioManager>();
        go.SetActive(true);
        Assert.True(go.isDestroyed);
        Assert.Same(first, g.game.gameManager);
        Assert.False(g.game.audioManager!.gameObject.isDestroyed);
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
    }
}
