using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Where a merged cube appears, asked of the spawner with two real cubes on the board.</summary>
public sealed class MergeSpotTests
{
    /// <summary>Two cubes face to face one behind the other; unequal, so they stay as they are.</summary>
    static (TestGame game, GameObject a, GameObject b) TwoCubes()
    {
        var g = new TestGame(_options: new GameSceneOptions
        {
            adsEnabled = false,
            analyticsAvailable = false,
            levels = new[] { new LevelDataAsset { infos = new[] { new Vector4(4, 0, 0.55f, 3f), new Vector4(16, 0, 0.55f, 4.1f) } } },
        });
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        var pair = g.spawner.existCubes.Where(c => c.gameObject != g.touch.targetCube).OrderBy(c => c.transform.position.Z).ToList();
        Assert.Equal(2, pair.Count);
        return (g, pair[0].gameObject, pair[1].gameObject);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void CubesTouchingAtACornerOffTheirLine_MakeTheirDoubleOnTheLineBetweenThem(float _aside)
    {
        var (g, a, b) = TwoCubes();
        using var _ = g;
        var za = a.transform.position.Z;
        var zb = b.transform.position.Z;
        var spot = g.spawner.MergeSpot(new Vector3(_aside, 0.6f, (za + zb) * 0.5f), a, b);

        Assert.InRange(spot.X, -0.01f, 0.01f);
        Assert.InRange(spot.Z, za, zb);
    }
}
