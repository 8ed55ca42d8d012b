/*
 * Checks that starting a new game clears a bomb still resting on the board from the game before.
 */
using System.Numerics;

namespace Twofold.Game.Tests;

public sealed class NewBoardTests
{
    [Fact]
    public void ANewGame_StartsWithoutThePowerUpsLeftRestingOnTheLastBoard()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        g.Gm.AddBombItem(1);
        g.Gm.UiManagerScript!.UsingBomb();
        var bomb = g.Touch.targetCube!;
        Assert.NotNull(bomb.GetComponent<Bomb>());
        g.Frames(20);
        g.Press(540, 300);
        g.Release(540, 300);
        // Long enough for the bomb to come to rest; with nothing to hit it must stay active, or
        // the later check would prove nothing.
        g.Frames(240);
        Assert.True(bomb.ActiveSelf, "an untouched bomb rests on the empty board");

        g.Gm.StartGame(0);
        g.Frames(1);
        Assert.False(bomb.ActiveSelf);
        Assert.Single(g.Spawner.existCubes);
    }
}
