/*
 * Plays a new install's first shot straight up the middle for several seeds and checks that it
 * merges.
 */
namespace Twofold.Game.Tests;

/// <summary>The first game on an install, with the shipped levels.</summary>
public sealed class FirstGameTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(7UL)]
    [InlineData(12345UL)]
    public void ANewInstallsFirstStraightShot_Merges(ulong _seed)
    {
        using var g = new TestGame(_seed);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        // The count already includes the game being played, so a first game reads 1.
        Assert.Equal(0, g.Gm.playTime - 1);
        Assert.Contains(g.Spawner.existCubes, _c => _c.GameObject != g.Touch.targetCube);
        g.Shoot(540, 540);
        Assert.True(g.RunUntil(() => g.Gm.curScore > 0, 180), "the first straight shot hit nothing");
        // Merging a pair of 2s scores 4.
        Assert.Equal(4, g.Gm.curScore);
    }
}
