/*
 * Feeds damaged and borderline level files to LevelFiles.LoadFolder and starts games on what it
 * returns. The DamagedLevels rows serve two theories: one checks the loader's result and warning,
 * the other that a game still starts on a sound level. Write puts a file in the test's own
 * temporary folder under the name for its index, so the index in the file name decides the level's
 * place. The remaining tests cover a folder with no sound level, an oversized file and values at
 * the edge of what is accepted.
 */
using System.Numerics;
using System.Text;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class LevelDataDamageTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "twofold-levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder. It is
    /// created here because Write does not create it.
    /// </summary>
    public LevelDataDamageTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    const string _goodLevel = "{\"version\":1,\"infos\":[[8,0,0.55,3],[4,1.5,0.55,6]]}";

    /// <summary>
    /// The first string names the case and is shown when an assertion fails; the second is the
    /// whole file. In the last row each entry is sound by itself, so only their number, one above
    /// maxBoardCubes, makes the file damaged.
    /// </summary>
    public static TheoryData<string, string> DamagedLevels => new()
    {
        { "a value as text", "{\"infos\":[[\"8\",0,0.55,3]]}" },
        { "a position as text", "{\"infos\":[[8,\"0\",0.55,3]]}" },
        { "a position as null", "{\"infos\":[[8,null,0.55,3]]}" },
        { "a value as true", "{\"infos\":[[true,0,0.55,3]]}" },
        { "top level array", "[[8,0,0.55,3]]" },
        { "top level number", "42" },
        { "top level string", "\"infos\"" },
        { "null", "null" },
        { "empty", "" },
        { "garbage", "not json" },
        { "cut short", "{\"infos\":[[8,0,0.55," },
        { "infos as an object", "{\"infos\":{\"a\":[8,0,0.55,3]}}" },
        { "infos as null", "{\"infos\":null}" },
        { "no infos", "{\"version\":1}" },
        { "an entry of three", "{\"infos\":[[8,0,0.55]]}" },
        { "an entry of five", "{\"infos\":[[8,0,0.55,3,1]]}" },
        { "an entry as an object", "{\"infos\":[{\"x\":8}]}" },
        { "a position past the float range", "{\"infos\":[[8,1e39,0.55,3]]}" },
        { "a value past the float range", "{\"infos\":[[1e39,0,0.55,3]]}" },
        { "a value past 64 bits", "{\"infos\":[[1e30,0,0.55,3]]}" },
        { "a value not a power of two", "{\"infos\":[[3,0,0.55,3]]}" },
        { "a negative value", "{\"infos\":[[-8,0,0.55,3]]}" },
        { "a position beside the board", "{\"infos\":[[8,40,0.55,3]]}" },
        { "a position beyond the far wall", "{\"infos\":[[8,0,0.55,1e30]]}" },
        { "a position under the floor", "{\"infos\":[[8,0,-30,3]]}" },
        { "a position high above the board", "{\"infos\":[[8,0,3e4,3]]}" },
        { "more cubes than the board holds", "{\"infos\":[" + string.Join(",", Enumerable.Repeat("[8,0,0.55,3]", CubeSpawner.maxBoardCubes + 1)) + "]}" },
    };

    void Write(int _index, string _json) => File.WriteAllText(Path.Combine(_dir, LevelDataAsset.FileName(_index)), _json);

    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void ADamagedLevel_IsSkippedWithAMessage_AndTheLevelsAfterItKeepTheirNumbers(string _case, string _json)
    {
        // The damaged file sits between two sound ones, so the 16 is found at index 2 only if the
        // damaged level keeps its place.
        Write(0, _goodLevel);
        Write(1, _json);
        Write(2, "{\"infos\":[[16,-1,0.55,4]]}");
        var warnings = new List<string>();

        var levels = LevelFiles.LoadFolder(_dir, warnings.Add);

        Assert.Equal(3, levels.Length);
        Assert.Null(levels[0].damage);
        Assert.NotNull(levels[1].damage);
        // A damaged level has an empty array, not null, so code that walks infos needs no special
        // case.
        Assert.Empty(levels[1].infos);
        Assert.Equal(new Vector4(16, -1, 0.55f, 4), Assert.Single(levels[2].infos));
        var warning = Assert.Single(warnings);
        Assert.Contains(LevelDataAsset.FileName(1), warning);
        // More than 20 characters beyond the file name means that the warning also has to say
        // something about the damage.
        Assert.True(warning.Length > LevelDataAsset.FileName(1).Length + 20, _case);
    }

    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void AGameWhoseLevelIsDamaged_StartsOnAnotherLevel(string _case, string _json)
    {
        Write(0, _goodLevel);
        Write(1, _json);
        var log = new Log();
        var levels = LevelFiles.LoadFolder(_dir, log.Warning);
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = levels }, _prepare: _d =>
        {
            // This store is separate from the game's own, so the play count has to be saved before
            // the game can read it. With a count of 1, the game is expected to reach for level 1,
            // the damaged one.
            var s = new KeyValueStore(_d, new Log());
            s.SetInt(GameConstant.keyPlayTime, 1);
            s.Save();
        });

        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null), _case);

        // Level 0 is the one left; the waiting cube comes on top of it.
        Assert.Equal(new long[] { 8, 4 }, g.Spawner.existCubes.Where(_c => _c.GameObject != g.Touch.targetCube).Select(_c => _c.point));
        // The scene's log is searched, not the one given to LoadFolder, so the game itself has to
        // report the level it passed over.
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains("Level 1 "));
        // A NaN or infinite coordinate makes the sum non-finite, so one check covers all three.
        Assert.All(g.Spawner.existCubes, _c => Assert.True(float.IsFinite(_c.Transform.Position.X + _c.Transform.Position.Y + _c.Transform.Position.Z)));
        // Nothing is asserted afterwards; the extra frames fail the test only if stepping the game
        // throws.
        g.Frames(60);
    }

    [Fact]
    public void WhenEveryLevelIsDamaged_TheGameStartsOnAnEmptyBoard()
    {
        Write(0, "null");
        Write(1, "[1]");
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = LevelFiles.LoadFolder(_dir) });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        // The single cube is the waiting one, so neither damaged level added any.
        Assert.Single(g.Spawner.existCubes);
    }

    [Fact]
    public void ALevelFileFarTooLargeToBeOurs_IsSkipped_WithoutReadingIt()
    {
        // SetLength makes the file one byte longer than the limit without writing content. The
        // inner using closes it before LoadFolder opens the folder.
        using (var f = File.Create(Path.Combine(_dir, LevelDataAsset.FileName(0)))) f.SetLength(LevelDataAsset.maxFileBytes + 1L);
        Write(1, _goodLevel);
        var levels = LevelFiles.LoadFolder(_dir);
        Assert.NotNull(levels[0].damage);
        Assert.Equal(2, levels[1].infos.Length);
    }

    /// <summary>
    /// Zero is allowed as a value, a fraction is accepted, and 4611686018427387904 is 2 to the
    /// power 62, which a float holds exactly. The cast in the last assertion drops the fraction, so
    /// 8.9 compares as 8.
    /// </summary>
    [Theory]
    [InlineData("{\"infos\":[[0,0,0.55,3]]}", 0L)]
    [InlineData("{\"infos\":[[8.9,0,0.55,3]]}", 8L)]
    [InlineData("{\"infos\":[[4611686018427387904,2.9,0,9.9]]}", 1L << 62)]
    [InlineData("{\"infos\":[[2,-2.9,0,-3.9]]}", 2L)]
    public void ASoundLevel_AtTheEdgesOfWhatIsAllowed_IsRead(string _json, long _value)
    {
        Write(0, _json);
        var level = Assert.Single(LevelFiles.LoadFolder(_dir));
        Assert.Null(level.damage);
        Assert.Equal(_value, (long)Assert.Single(level.infos).X);
    }
}
