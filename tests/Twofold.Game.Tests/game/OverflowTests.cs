/*
 * Checks that play time, cube values, scores and item counts stop at the limits of their types
 * instead of wrapping to the other sign. Extreme values are put in through the saved store, the
 * level data or direct calls, and a normal game step such as a start, a shot or a grant is then
 * run on top of them. A separate class at the end checks that the state dump stays valid JSON when
 * a cube's position is not finite.
 */
using System.Numerics;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Values an edited store can hold at the very top of their range never wrap around.</summary>
public sealed class OverflowTests
{
    /// <summary>
    /// The largest power of two a long can hold: doubling it gives 2^63, one more than
    /// long.MaxValue, so a merge of two such cubes would wrap to a negative value.
    /// </summary>
    const long _top = 1L << 62;

    /// <summary>
    /// Builds a level with a single cube whose value travels in the X component. That is a float,
    /// but powers of two such as 2^62 and 2^61 pass through it exactly.
    /// </summary>
    static GameSceneOptions Level(long _value) => new()
    {
        adsEnabled = false,
        analyticsAvailable = false,
        levels = new[] { new LevelDataAsset { infos = new[] { new Vector4(_value, 0, 0.55f, 3) } } },
    };

    /// <summary>
    /// Turns a fill action into the callback TestGame runs on its data directory, and saves
    /// afterwards so that the game finds the values on disk.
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
        // A game start adds one to the play time, which from int.MaxValue would wrap to
        // int.MinValue.
        using var g = new TestGame(_prepare: Stored(_s => _s.SetInt(GameConstant.keyPlayTime, int.MaxValue)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        Assert.Equal(int.MaxValue, g.Gm.playTime);
        Assert.Equal(int.MaxValue, new KeyValueStore(g.dataDir, new Log()).GetInt(GameConstant.keyPlayTime, 0));
        g.Spawner.ResetSaveGameData();
        g.Gm.StartGame(0);
        Assert.Equal(int.MaxValue, g.Gm.playTime);
    }

    [Fact]
    public void TwoCubesOfTheTopValue_DoNotMerge_AndTheScoreStays()
    {
        using var g = new TestGame(_options: Level(_top), _prepare: Stored(_s => _s.SetString(GameConstant.keyBestScore, "10")));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        var shot = g.Touch.targetCube!.GetComponent<Cube>()!;
        // Gives the shot the same value as the level's cube, so only the limit on the value can
        // keep the two from merging.
        shot.SetPoint(_top);
        g.Shoot();
        g.Frames(150);
        Assert.Equal(0, g.Gm.curScore);
        Assert.Equal(10, g.Gm.bestScore);
        // The next cube waiting at the launch point is left out of the count; the two that met
        // must both remain.
        Assert.Equal(2, g.Spawner.existCubes.Count(_c => _c.point == _top && _c.GameObject != g.Touch.targetCube));
        Assert.All(g.Spawner.existCubes, _c => Assert.True(_c.point > 0));
    }

    [Fact]
    public void AMergeOnTopOfAHugeScore_StopsAtTheLargestScore()
    {
        // Two cubes of 2^61 merge into 2^62, which still fits, so here the merge goes ahead and
        // the score is what meets its limit.
        using var g = new TestGame(_options: Level(_top / 2));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        // Leaves room for only 5 more points, fewer than the merge brings.
        g.Gm.UpdateScore(long.MaxValue - 5);
        g.Touch.targetCube!.GetComponent<Cube>()!.SetPoint(_top / 2);
        g.Shoot();
        Assert.True(g.RunUntil(() => g.Spawner.existCubes.Any(_c => _c.point == _top), 240), "no merge");
        Assert.Equal(long.MaxValue, g.Gm.curScore);
        Assert.Equal(long.MaxValue, g.Gm.bestScore);
    }

    [Fact]
    public void AMagicCubeOnACubeOfTheTopValue_LeavesItAlone()
    {
        using var g = new TestGame(_options: Level(_top));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        // Set in memory only; UsingMoney needs one in stock to put the magic cube at the launch
        // point.
        g.Gm.moneyNumber = 1;
        g.Gm.UiManagerScript!.UsingMoney();
        var magic = g.Touch.targetCube!;
        g.Frames(20);
        g.Shoot();
        // The magic cube is used up even though it must not double the cube it hits.
        Assert.True(g.RunUntil(() => !magic.ActiveSelf, 120), "the magic cube never acted");
        g.Frames(30);
        Assert.Equal(0, g.Gm.curScore);
        Assert.Single(g.Spawner.existCubes, _c => _c.point == _top);
        Assert.All(g.Spawner.existCubes, _c => Assert.True(_c.point > 0));
    }

    /// <summary>
    /// The first row would pass the top by 7 and stops at long.MaxValue; the third does the same at
    /// the bottom. The last two stay in range and must add exactly: -5 + 8 = 3.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue - 1, 8, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(long.MinValue + 1, -8, long.MinValue)]
    [InlineData(-5, 8, 3)]
    [InlineData(100, -30, 70)]
    public void PointsAddedToAScore_Saturate(long _score, long _points, long _expected) =>
        Assert.Equal(_expected, GameManager.AddPoints(_score, _points));

    /// <summary>
    /// Grants can be negative, so both ends are tried: int.MaxValue - 1 plus 4 stops at the top,
    /// and int.MinValue minus 1 stays put.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 4, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(3, -1, 2)]
    public void ItemCountsAtTheirTop_DoNotWrap(int _stored, int _granted, int _expected)
    {
        using var g = new TestGame(_prepare: Stored(_s =>
        {
            _s.SetInt(GameConstant.keyItemBomb, _stored);
            _s.SetInt(GameConstant.keyItemMoney, _stored);
        }));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        g.Gm.AddBombItem(_granted);
        g.Gm.AddMoneyItem(_granted);
        Assert.Equal(_expected, g.Gm.bombNumber);
        Assert.Equal(_expected, g.Gm.moneyNumber);
        // Read through a second store with no save in the test, so the two add methods must have
        // written the counts themselves.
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
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        var cube = g.Spawner.SpawnCube(new Vector3(0, 0.55f, 3), 8);
        // JSON has no form for infinity or NaN. The dump is taken before another frame runs, so
        // these values reach it unchanged.
        cube.Transform.Position = new Vector3(float.PositiveInfinity, float.NaN, 3);

        var json = StateDump.ToJson(g.app);

        using var doc = JsonDocument.Parse(json);
        // Single relies on this being the one cube of value 8 on the board.
        var dumped = doc.RootElement.GetProperty("cubes").EnumerateArray().Single(_c => _c.GetProperty("value").GetInt64() == 8);
        var position = dumped.GetProperty("position").EnumerateArray().ToArray();
        Assert.Equal(JsonValueKind.Null, position[0].ValueKind);
        Assert.Equal(JsonValueKind.Null, position[1].ValueKind);
        Assert.Equal(3, position[2].GetSingle());
    }
}
