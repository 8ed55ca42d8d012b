/*
 * Shoots a bomb onto an empty board, where it comes to rest unused, then starts a new game in the
 * same scene and expects the bomb to be gone.
 */
using System.Numerics;

namespace Twofold.Game.Tests;

public sealed class NewBoardTests
{
    [Fact]
    public void ANewGame_StartsWithoutThePowerUpsLeftRestingOnTheLastBoard()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        g.gm.AddBombItem(1);
        g.gm.uiManagerScript!.UsingBomb();
        var bomb = g.touch.targetCube!;
        Assert.NotNull(bomb.GetComponent<Bomb>());
        g.Frames(20);
        g.Press(540, 300);
        g.Release(540, 300);
        g.Frames(240);
        Assert.True(bomb.activeSelf, "an untouched bomb rests on the empty board");

        g.gm.StartGame(0);
        g.Frames(1);
        Assert.False(bomb.activeSelf);
        // Only the new waiting cube counts here. Bombs need their own check above, as they are not
        // in this list.
        Assert.Single(g.spawner.existCubes);
    }
}
