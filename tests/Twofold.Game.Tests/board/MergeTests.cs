using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Real physics: cubes shot down the board into cubes laid out by a level.</summary>
public sealed class MergeTests
{
    static GameSceneOptions Level(params (long value, float x, float z)[] _cubes) => new()
    {
        adsEnabled = false,
        analyticsAvailable = false,
        levels = new[] { new LevelDataAsset { infos = _cubes.Select(c => new Vector4(c.value, c.x, 0.55f, c.z)).ToArray() } },
    };

    [Fact]
    public void EqualCubes_MergeIntoTheirDouble_AtTheContactPoint()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        var shot = g.touch.targetCube!.GetComponent<Cube>()!;
        var target = g.spawner.existCubes[0];
        Assert.Equal(8, shot.point);

        g.Shoot();
        Assert.True(g.RunUntil(() => g.spawner.existCubes.Any(c => c.point == 16), 240), "no merge");
        var merged = g.spawner.existCubes.Single(c => c.point == 16);
        Assert.DoesNotContain(shot, g.spawner.existCubes);
        Assert.DoesNotContain(target, g.spawner.existCubes);
        Assert.Equal(16, g.gm.curScore);
        Assert.InRange(merged.transform.position.Z, 1.5f, 3.2f);
        Assert.True(merged.rid!.velocity.Y > 0.5f || merged.transform.position.Y > 0.7f, "the merged cube is tossed up");
        Assert.Contains(16L, g.spawner.pointExist);
    }

    [Fact]
    public void UnequalCubes_DoNotMerge()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        g.touch.targetCube!.GetComponent<Cube>()!.SetPoint(4);
        g.Shoot();
        g.Frames(150);
        Assert.Equal(0, g.gm.curScore);
        Assert.Contains(g.spawner.existCubes, c => c.point == 8);
        Assert.Contains(g.spawner.existCubes, c => c.point == 4);
    }

    [Fact]
    public void ACubeRestingInTheEndZone_EndsTheGameOnce()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        g.Frames(30);
        Assert.Equal(1, g.scene.log.entries.Count(e => e.message == "=========================END====================="));
        Assert.Null(g.touch.targetCube);
    }

    [Fact]
    public void AShotCube_CrossesTheEndZone_WithoutEndingTheGame()
    {
        using var g = new TestGame();
        g.Shoot();
        g.Frames(120);
        Assert.True(g.gm.isPlaying);
    }
}
