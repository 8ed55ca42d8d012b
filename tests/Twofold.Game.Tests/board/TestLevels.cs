using System.Numerics;

namespace Twofold.Game.Tests;

/// <summary>Scene options for a board laid out by one level of resting cubes, with no ads and no analytics.</summary>
static class TestLevels
{
    public static GameSceneOptions Level(params (long value, float x, float z)[] _cubes) => new()
    {
        adsEnabled = false,
        analyticsAvailable = false,
        levels = new[] { new LevelDataAsset { infos = _cubes.Select(_c => new Vector4(_c.value, _c.x, 0.55f, _c.z)).ToArray() } },
    };
}
