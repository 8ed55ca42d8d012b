using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Where a merged cube appears, asked of the spawner with two real cubes on the board.</summary>
public sealed class MergeSpotTests
{
    static TestGame Board(ulong _seed, params Vector4[] _infos) => new(_seed, new GameSceneOptions
    {
        adsEnabled = false,
        analyticsAvailable = false,
        levels = new[] { new LevelDataAsset { infos = _infos } },
    });

    /// <summary>Two cubes face to face one behind the other; unequal, so they stay as they are.</summary>
    static (TestGame game, GameObject a, GameObject b) TwoCubes()
    {
        var g = Board(1, new Vector4(4, 0, 0.55f, 3f), new Vector4(16, 0, 0.55f, 4.1f));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        var pair = g.Spawner.existCubes.Where(_c => _c.GameObject != g.Touch.targetCube).OrderBy(_c => _c.Transform.Position.Z).ToList();
        Assert.Equal(2, pair.Count);
        return (g, pair[0].GameObject, pair[1].GameObject);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void CubesTouchingAtACornerOffTheirLine_MakeTheirDoubleOnTheLineBetweenThem(float _aside)
    {
        var (g, a, b) = TwoCubes();
        using var _ = g;
        var za = a.Transform.Position.Z;
        var zb = b.Transform.Position.Z;
        var spot = g.Spawner.MergeSpot(new Vector3(_aside, 0.6f, (za + zb) * 0.5f), a, b);

        Assert.InRange(spot.X, -0.01f, 0.01f);
        Assert.InRange(spot.Z, za, zb);
    }

    [Fact]
    public void ACubeLeaningOnTheEdgeOfTheOneBelow_MakesItsDoubleBetweenTheirCentres()
    {
        var (g, a, b) = TwoCubes();
        using var _ = g;
        // The top one balanced on the lower one's edge: the contact lies past the top one's centre, seen from above.
        b.Transform.Position = a.Transform.Position + new Vector3(-0.46f, 1.3f, 0f);
        var below = a.Transform.Position;
        var above = b.Transform.Position;
        var spot = g.Spawner.MergeSpot(new Vector3(below.X - 0.55f, below.Y + 0.55f, below.Z), a, b);

        Assert.InRange(spot.X, above.X - 0.01f, below.X + 0.01f);
    }

    /// <summary>
    /// Two equal cubes side by side along a wall merge at once. The toss spins the new cube across the
    /// board; whichever way it spins, no corner of it may swing into the wall.
    /// </summary>
    [Theory]
    [InlineData(1UL, -1f)]
    [InlineData(2UL, -1f)]
    [InlineData(3UL, 1f)]
    [InlineData(4UL, 1f)]
    public void ADoubleMadeAgainstASideWall_SpinsClearOfIt(ulong _seed, float _side)
    {
        var x = _side * (BoardLayout.innerHalfWidth - 0.56f);
        using var g = Board(_seed, new Vector4(8, x, 0.55f, 3f), new Vector4(8, x, 0.55f, 4.08f));
        var deepest = 0f;
        Cube? merged = null;
        for (var f = 0; f < 120; f++)
        {
            g.Frames(1);
            merged ??= g.Spawner.existCubes.FirstOrDefault(_c => _c.point == 16);
            if (merged == null || !merged.GameObject.ActiveInHierarchy) continue;
            var box = WorldBox.Of(merged, BoardLayout.cubeScale);
            deepest = MathF.Max(deepest, _side < 0 ? -BoardLayout.innerHalfWidth - box.MinX : box.MaxX - BoardLayout.innerHalfWidth);
        }
        Assert.NotNull(merged);
        Assert.True(deepest < 0.02f, $"the merged cube cut {deepest:0.000} into the wall");
    }
}
