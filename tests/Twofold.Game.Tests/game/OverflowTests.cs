/*
 * Pushes scores, cube values, item counts and the play count to the limits of their types and
 * checks that they stop there instead of changing sign. Extreme values come in through the stored
 * data, the level layout or direct calls, and ordinary play then acts on them. The last class
 * covers another extreme: positions that are not finite numbers, written to the state dump.
 */
using System.Numerics;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Values an edited store can hold at the very top of their range never wrap around.</summary>
public sealed class OverflowTests
{
    /// <summary>
    /// The largest power of two a long can hold. Doubling it would give 2^63, which wraps to a
    /// negative number.
    /// </summary>
    const long top = 1L << 62;

    /// <summary>
    /// The value passes through a float, which holds a power of two exactly, so 2^62 and 2^61
    /// arrive unchanged.
    /// </summary>
    static GameSceneOptions Level(long _value) => new()
    {
        adsEnabled = false,
        analyticsAvailable = false,
        levels = new[] { new LevelDataAsset { infos = new[] { new Vector4(_value, 0, 0.55f, 3) } } },
    };

    /// <summary>
    /// Wraps a fill action as a prepare step that opens the store in the game's directory, fills it
    /// and saves it before the game reads it.
    /// </summary>
    static Action<string> Stored(Action<KeyValueStore> _fill) => _dir =>
    {
        var s = new KeyValueStore(_dir, new Log());
        _fill(s);
        s.Save();
    };

    [Fact]
    public void PlayTimeAtItsTop_StaysThere_AtTheNextGame()
    {
        using var g = new TestGame(_prepare: Stored(s => s.SetInt(GameConstant.keyPlayTime, int.MaxValue)));
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        Assert.Equal(int.MaxValue, g.gm.playTime);
        Assert.Equal(int.MaxValue, new KeyValueStore(g.dataDir, new Log()).GetInt(GameConstant.keyPlayTime, 0));
        g.spawner.ResetSaveGameData();
        // A second start in the same scene counts up from the value in memory, where one more
        // would wrap to int.MinValue.
        g.gm.StartGame(0);
        Assert.Equal(int.MaxValue, g.gm.playTime);
    }

    [Fact]
    public void TwoCubesOfTheTopValue_DoNotMerge_AndTheScoreStays()
    {
        using var g = new TestGame(_options: Level(top), _prepare: Stored(s => s.SetString(GameConstant.keyBestScore, "10")));
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        var shot = g.touch.targetCube!.GetComponent<Cube>()!;
        shot.SetPoint(top);
        g.Shoot();
        g.Frames(150);
        Assert.Equal(0, g.gm.curScore);
        Assert.Equal(10, g.gm.bestScore);
        // The level's cube and the shot one must both remain. The cube now waiting is left out of
        // the count.
        Assert.Equal(2, g.spawner.existCubes.Count(c => c.point == top && c.gameObject != g.touch.targetCube));
        Assert.All(g.spawner.existCubes, c => Assert.True(c.point > 0));
    }

    [Fact]
    public void AMergeOnTopOfAHugeScore_StopsAtTheLargestScore()
    {
        // Two cubes of 2^61 may still merge, as they make exactly the top value, 2^62.
        using var g = new TestGame(_options: Level(top / 2));
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        // Leaves room for only 5 more points, while the merge is worth 2^62.
        g.gm.UpdateScore(long.MaxValue - 5);
        g.touch.targetCube!.GetComponent<Cube>()!.SetPoint(top / 2);
        g.Shoot();
        Assert.True(g.RunUntil(() => g.spawner.existCubes.Any(c => c.point == top), 240), "no merge");
        Assert.Equal(long.MaxValue, g.gm.curScore);
        Assert.Equal(long.MaxValue, g.gm.bestScore);
    }

    [Fact]
    public void AMagicCubeOnACubeOfTheTopValue_LeavesItAlone()
    {
        using var g = new TestGame(_options: Level(top));
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        g.gm.moneyNumber = 1;
        g.gm.uiManagerScript!.UsingMoney();
        var magic = g.touch.targetCube!;
        g.Frames(20);
        g.Shoot();
        Assert.True(g.RunUntil(() => !magic.activeSelf, 120), "the magic cube never acted");
        g.Frames(30);
        Assert.Equal(0, g.gm.curScore);
        Assert.Single(g.spawner.existCubes, c => c.point == top);
        // A doubled top value would show up here as a negative one.
        Assert.All(g.spawner.existCubes, c => Assert.True(c.point > 0));
    }

    /// <summary>
    /// The rows cover both ends and plain sums: long.MaxValue - 1 plus 8 stops at long.MaxValue,
    /// long.MinValue + 1 minus 8 stops at long.MinValue, and -5 plus 8 is simply 3.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue - 1, 8, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(long.MinValue + 1, -8, long.MinValue)]
    [InlineData(-5, 8, 3)]
    [InlineData(100, -30, 70)]
    public void PointsAddedToAScore_Saturate(long _score, long _points, long _expected) =>
        Assert.Equal(_expected, GameManager.AddPoints(_score, _points));

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 4, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(3, -1, 2)]
    public void ItemCountsAtTheirTop_DoNotWrap(int _stored, int _granted, int _expected)
    {
        using var g = new TestGame(_prepare: Stored(s =>
        {
            s.SetInt(GameConstant.keyItemBomb, _stored);
            s.SetInt(GameConstant.keyItemMoney, _stored);
        }));
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        // Granting 4 to int.MaxValue - 1 has to stop at int.MaxValue, both in memory and in the
        // store read back below.
        g.gm.AddBombItem(_granted);
        g.gm.AddMoneyItem(_granted);
        Assert.Equal(_expected, g.gm.bombNumber);
        Assert.Equal(_expected, g.gm.moneyNumber);
        var back = new KeyValueStore(g.dataDir, new Log());
        Assert.Equal(_expected, back.GetInt(GameConstant.keyItemBomb, 0));
        Assert.Equal(_expected, back.GetInt(GameConstant.keyItemMoney, 0));
    }
}

public sealed class StateDumpTests
{
    [Fact]
    public void TheStateDump_NeverThrows_AndWritesANumberItCannotWriteAsNull()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        var cube = g.spawner.SpawnCube(new Vector3(0, 0.55f, 3), 8);
        // JSON has no number for infinity or NaN, so x and y must come out as null while the
        // finite z is still written as 3.
        cube.transform.position = new Vector3(float.PositiveInfinity, float.NaN, 3);

        var json = StateDump.ToJson(g.app);

        using var doc = JsonDocument.Parse(json);
        // Finds the cube by its value, so it has to be the only 8 on the board.
        var dumped = doc.RootElement.GetProperty("cubes").EnumerateArray().Single(c => c.GetProperty("value").GetInt64() == 8);
        var position = dumped.GetProperty("position").EnumerateArray().ToArray();
        Assert.Equal(JsonValueKind.Null, position[0].ValueKind);
        Assert.Equal(JsonValueKind.Null, position[1].ValueKind);
        Assert.Equal(3, position[2].GetSingle());
    }
}
