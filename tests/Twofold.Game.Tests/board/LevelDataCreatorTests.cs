/*
 * Drives the level authoring tool's save and reads the results back through LevelFiles.LoadFolder.
 * Creator builds a tool on a bare Scene, with two level assets and named child objects as the
 * layout; a test then types a level number and calls OnClickSave. Saved files go to a temporary
 * folder unique to the test instance, which Dispose removes after the scene. Other tests load the
 * shipped levels or damaged files directly.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class LevelDataCreatorTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "twofold-levels-" + Guid.NewGuid().ToString("N"));
    readonly Scene _scene = new();

    public void Dispose()
    {
        _scene.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Children are created in argument order, which is the order the saved entries must have. The
    /// output folder is only named here, not created, so a save has to make it and a refused save
    /// can be seen to leave nothing behind.
    /// </summary>
    LevelDataCreator Creator(params (string name, Vector3 at)[] _children)
    {
        var go = _scene.CreateObject("Tool");
        var creator = go.AddComponent<LevelDataCreator>();
        creator.lvDatas = new[] { new LevelDataAsset { name = "level_00" }, new LevelDataAsset { name = "level_01" } };
        creator.cubeParent = _scene.CreateObject("Cubes");
        foreach (var (name, at) in _children)
            _scene.CreateObject(name, at, creator.cubeParent.Transform);
        creator.inputLevel = go.AddComponent<TextField>();
        creator.outputDirs = new[] { _dir };
        return creator;
    }

    [Fact]
    public void Save_CapturesEveryChild_InOrder_AndWritesTheFile()
    {
        var c = Creator(("2", new Vector3(0, 0, 1)), ("4", new Vector3(1, 0, 2)), ("2", new Vector3(-1, 0, 3)));
        c.inputLevel!.text = "0";
        Assert.True(c.OnClickSave());
        // An entry is the value followed by the position: the child "4" at (1, 0, 2) becomes (4,
        // 1, 0, 2). The two children named "2" show that equal names are not folded together.
        Assert.Equal(new[] { new Vector4(2, 0, 0, 1), new Vector4(4, 1, 0, 2), new Vector4(2, -1, 0, 3) }, c.lvDatas[0].infos);
        var back = LevelFiles.LoadFolder(_dir);
        Assert.Equal(c.lvDatas[0].infos, back[0].infos);
    }

    [Fact]
    public void Save_OfAnEmptyLayout_GivesALevelWithNoEntries()
    {
        var c = Creator();
        c.inputLevel!.text = "1";
        // The old entry has to go, which shows that an empty layout replaces the level's contents
        // instead of leaving them alone.
        c.lvDatas[1].infos = new[] { new Vector4(8, 0, 0, 0) };
        Assert.True(c.OnClickSave());
        Assert.Empty(c.lvDatas[1].infos);
    }

    [Theory]
    [InlineData("7", "2")]
    [InlineData("-1", "2")]
    [InlineData("one", "2")]
    [InlineData("", "2")]
    [InlineData("0", "cube")]
    [InlineData("0", "3")]
    [InlineData("0", "2.5")]
    public void Save_WithABadLevelNumberOrCubeName_WritesNothing_AndSaysWhy(string _level, string _name)
    {
        // The sound cube "4" comes before the doubtful one, so a save that stored entries while
        // still checking would be caught. The first four rows fail on the level number, as only 0
        // and 1 exist; the last three fail on the name, for example 3, which is no power of two.
        var c = Creator(("4", Vector3.Zero), (_name, Vector3.One));
        c.inputLevel!.text = _level;
        var before = c.lvDatas[0].infos;
        Assert.False(c.OnClickSave());
        Assert.Same(before, c.lvDatas[0].infos);
        // A missing folder and an empty one both pass; only a file in it fails.
        Assert.False(Directory.Exists(_dir) && Directory.EnumerateFiles(_dir).Any());
        Assert.Contains("nothing was written", c.status);
    }

    [Fact]
    public void ShippedLevels_AreEightOrMore_AndTheFirstHoldsOnlyTwos_OneInTheLineOfAStraightShot()
    {
        var levels = LevelFiles.LoadFolder(Path.Combine(AppContext.BaseDirectory, LevelDataAsset.folderName));
        Assert.True(levels.Length >= 8);
        // Only 2s, so the first waiting cube is a 2 whatever the draw.
        Assert.All(levels[0].infos, _e => Assert.Equal(2f, _e.X));
        // Y of an entry is the cube's sideways position, since X holds the value.
        Assert.Contains(levels[0].infos, _e => MathF.Abs(_e.Y) < 0.3f);
        foreach (var l in levels)
        {
            Assert.NotEmpty(l.infos);
            // Entries hold cube centres, so half a unit is kept free between the centre and the
            // side wall.
            Assert.All(l.infos, _e => Assert.InRange(MathF.Abs(_e.Y), 0, BoardLayout.innerHalfWidth - 0.5f));
        }
    }

    [Fact]
    public void Save_RefusesACubeOffTheBoard_AndWritesNothing()
    {
        var c = Creator(("2", new Vector3(0, 0.55f, 1)), ("4", new Vector3(40, 0.55f, 2)));
        c.inputLevel!.text = "0";
        Assert.False(c.OnClickSave());
        // The message counts cubes from one, so the second child, at x = 40, is Cube 2.
        Assert.Contains("Cube 2", c.status);
        Assert.False(File.Exists(Path.Combine(_dir, LevelDataAsset.FileName(0))));
    }

    [Fact]
    public void ADamagedLevelFile_IsSkipped_WithAWarning()
    {
        Directory.CreateDirectory(_dir);
        // Of the three files only this one is sound: the next holds a 3, which is no power of two,
        // and the last is not JSON. That gives two warnings but still three levels.
        File.WriteAllText(Path.Combine(_dir, LevelDataAsset.FileName(0)), "{\"infos\":[[2,0,0.55,3]]}");
        File.WriteAllText(Path.Combine(_dir, LevelDataAsset.FileName(1)), "{\"infos\":[[3,0,0.55,3]]}");
        File.WriteAllText(Path.Combine(_dir, LevelDataAsset.FileName(2)), "not json");
        var warnings = new List<string>();
        var levels = LevelFiles.LoadFolder(_dir, warnings.Add);
        // The damaged ones keep their places, so the numbers of the levels after them do not move.
        Assert.Equal(3, levels.Length);
        Assert.Null(levels[0].damage);
        Assert.NotNull(levels[1].damage);
        Assert.NotNull(levels[2].damage);
        Assert.Equal(2, warnings.Count);
    }

    [UnixFact]
    public void Save_NeverFollowsALinkPlantedAtTheTempName()
    {
        var c = Creator(("2", new Vector3(0, 0, 1)));
        c.inputLevel!.text = "0";
        Directory.CreateDirectory(_dir);
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "mine");
        var level = Path.Combine(_dir, LevelDataAsset.FileName(0));
        // A save that opened the temp name and wrote through the link would replace the text in
        // victim.txt.
        File.CreateSymbolicLink(level + ".tmp", victim);

        Assert.True(c.OnClickSave());

        Assert.Equal("mine", File.ReadAllText(victim));
        // No link target means the level file is a regular file, not the planted link moved into
        // its place.
        Assert.Null(new FileInfo(level).LinkTarget);
        Assert.Equal(c.lvDatas[0].infos, LevelFiles.LoadFolder(_dir)[0].infos);
    }
}
