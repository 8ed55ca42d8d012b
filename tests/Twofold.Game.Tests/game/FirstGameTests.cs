/*
 * Starts a new game under several seeds and fires the waiting cube straight ahead, expecting a
 * merge within 180 frames whichever seed was used.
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
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        Assert.Equal(0, g.gm.playTime - 1);
        Assert.Contains(g.spawner.existCubes, c => c.gameObject != g.touch.targetCube);
        g.Shoot(540, 540);
        Assert.True(g.RunUntil(() => g.gm.curScore > 0, 180), "the first straight shot hit nothing");
        // Two 2s join into a 4, and a merge scores the value it makes.
        Assert.Equal(4, g.gm.curScore);
    }
}
