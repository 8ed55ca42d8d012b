using System.Globalization;
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class SavedBoardTests
{
    static Action<string> Store(string _board, string _target, string _score) => _dir =>
    {
        var log = new Log();
        var store = new KeyValueStore(_dir, log);
        store.SetString(GameConstant.keySaveGame, _board);
        store.SetString(GameConstant.keyTargetCube, _target);
        store.SetString(GameConstant.keySaveScore, _score);
        store.SetInt(GameConstant.keyPlayTime, 3);
        store.Save();
    };

    [Fact]
    public void FirstGame_RebuildsAHandWrittenBoard_WithItsWaitingCubeAndScore()
    {
        using var g = new TestGame(_prepare: Store("(-1.2, 0.5, 3.4):(0.0, 0.0, 0.0):16|(0.8, 0.5, 6.1):(0.0, 90.0, 0.0):128", "32", "560"));
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        var cubes = g.spawner.existCubes;
        Assert.Equal(3, cubes.Count);
        Assert.Equal(16, cubes[0].point);
        Assert.True(Vector3.Distance(new Vector3(-1.2f, 0.55f, 3.4f), cubes[0].transform.position) < 0.06f);
        Assert.Equal(128, cubes[1].point);
        Assert.Equal(90f, cubes[1].transform.eulerAngles.Y, 2);
        Assert.Equal(new Vector3(1.1f), cubes[1].transform.localScale);
        Assert.Equal(32, g.touch.targetCube!.GetComponent<Cube>()!.point);
        Assert.Equal(560, g.gm.curScore);
        Assert.Equal(560, g.gm.bestScore);
    }

    [Theory]
    [InlineData("(1.0, 0.5):(0.0, 0.0, 0.0):16|(0.8, 0.5, 6.1):(0.0, 0.0, 0.0):8", 1)]
    [InlineData("(a, 0.5, 1.0):(0.0, 0.0, 0.0):16|(0.8, 0.5, 6.1):(0.0, 0.0, 0.0):8", 1)]
    [InlineData("(1.0, 0.5, 2.0):(0.0, 0.0, 0.0)||(0.8, 0.5, 6.1):(0.0, 0.0, 0.0):8|", 1)]
    [InlineData("(1.0, 0.5, 2.0):(0.0, 0.0, 0.0):12|(0.8, 0.5, 6.1):(0.0, 0.0, 0.0):-8|(0.0, 0.5, 5.0):(0.0, 0.0, 0.0):99999999999999999999", 0)]
    [InlineData("(40.0, 0.5, 2.0):(0.0, 0.0, 0.0):16|(0.8, 0.5, 6.1):(0.0, 0.0, 0.0):8", 1)]
    [InlineData("(0.0, 0.5, 1e30):(0.0, 0.0, 0.0):16|(0.0, -80.0, 2.0):(0.0, 0.0, 0.0):16|(0.0, 9000.0, 2.0):(0.0, 0.0, 0.0):16|(0.0, 0.5, -30.0):(0.0, 0.0, 0.0):4", 0)]
    [InlineData("(1e39, 0.5, 2.0):(0.0, 0.0, 0.0):16|(NaN, 0.5, 2.0):(0.0, 0.0, 0.0):16|(0.0, 0.5, 2.0):(Infinity, 0.0, 0.0):16|(0.0, 0.5, 2.0):(0.0, 0.0, 0.0):16", 1)]
    [InlineData("||||", 0)]
    [InlineData("garbage without any structure", 0)]
    public void ADamagedBoardText_RebuildsWhatItCan_AndNeverCrashes(string _board, int _rebuilt)
    {
        using var g = new TestGame(_prepare: Store(_board, "x7", "not a number"));
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        // The waiting cube is placed by the spawner when the saved one cannot be read.
        Assert.NotNull(g.touch.targetCube);
        Assert.Equal(_rebuilt + 1, g.spawner.existCubes.Count);
        Assert.Equal(0, g.gm.curScore);
    }

    [Fact]
    public void SaveRestoreSave_GivesTheSameText_ForRandomBoards_OnAnyCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            var rng = new Random(7);
            for (var round = 0; round < 5; round++)
            {
                string text;
                var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
                using (var g = new TestGame(_dataDir: dir))
                {
                    Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
                    for (var i = 0; i < 6; i++)
                    {
                        var go = g.spawner.SpawnCube(new Vector3(rng.NextSingle() * 4 - 2, 0.55f, rng.NextSingle() * 8), 2L << rng.Next(10));
                        go.transform.eulerAngles = new Vector3(0, rng.NextSingle() * 360, 0);
                    }
                    g.gm.UpdateScore(1234);
                    g.spawner.SaveGame();
                    text = g.scene.store.GetString(GameConstant.keySaveGame, "");
                    Assert.DoesNotContain(",0", text.Replace(", 0", ""));
                }
                using (var g2 = new TestGame(_dataDir: dir))
                {
                    Assert.True(g2.RunUntil(() => g2.touch.targetCube != null));
                    g2.spawner.SaveGame();
                    Assert.Equal(text, g2.scene.store.GetString(GameConstant.keySaveGame, ""));
                }
                Directory.Delete(dir, true);
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(0.04f, "0.0")]
    [InlineData(-0.04f, "0.0")]
    [InlineData(-0.1f, "-0.1")]
    [InlineData(-2.26f, "-2.3")]
    [InlineData(359.96f, "360.0")]
    [InlineData(90f, "90.0")]
    public void VectorComponents_HaveOneDecimal_AndAPoint(float _value, string _text) =>
        Assert.Equal(_text, CubeSpawner.Component(_value));

    [Theory]
    [InlineData("(1.5, -2.0, 3.25)", 1.5f, -2f, 3.25f)]
    [InlineData(" 1.5 ,  -2 , 3.25 , 9", 1.5f, -2f, 3.25f)]
    public void StringToVector3_ReadsThreeNumbers(string _text, float _x, float _y, float _z) =>
        Assert.Equal(new Vector3(_x, _y, _z), CubeSpawner.StringToVector3(_text));

    [Fact]
    public void LosingTheGame_DiscardsTheSavedBoard_ButKeepsTheSavedScore()
    {
        using var g = new TestGame(_prepare: Store("(0.8, 0.5, 6.1):(0.0, 0.0, 0.0):8", "4", "30"));
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        Assert.Equal("", g.scene.store.GetString(GameConstant.keySaveGame, "x"));
        Assert.Equal("", g.scene.store.GetString(GameConstant.keyTargetCube, "x"));
        Assert.Equal("30", g.scene.store.GetString(GameConstant.keySaveScore, ""));
    }

    [Fact]
    public void LeavingTheForeground_DuringPlay_SavesTheBoardWithoutTheWaitingCube()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        g.spawner.SpawnCube(new Vector3(1f, 0.55f, 5f), 64);
        g.gm.UpdateScore(99);
        g.scene.SendApplicationPause(true);
        var store = new KeyValueStore(g.dataDir, new Log());
        Assert.Equal("(1.0, 0.6, 5.0):(0.0, 0.0, 0.0):64", store.GetString(GameConstant.keySaveGame, ""));
        Assert.Equal("2", store.GetString(GameConstant.keyTargetCube, ""));
        Assert.Equal("99", store.GetString(GameConstant.keySaveScore, ""));
        Assert.Equal("99", store.GetString(GameConstant.keyBestScore, ""));
    }
}

public sealed class SavedBoardDiagnosticsTests
{
    [Fact]
    public void TestBtnSave_SavesThenDoublesTheSavedCubes_WithoutWaitingCubeOrScore()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        g.spawner.SpawnCube(new System.Numerics.Vector3(-1f, 0.55f, 5f), 16);
        g.gm.UpdateScore(40);
        var before = g.spawner.existCubes.Count;
        g.gm.uiManagerScript!.TestBtnSave();
        Assert.Equal(before + 1, g.spawner.existCubes.Count);
        Assert.Equal(2, g.spawner.existCubes.Count(c => c.point == 16));
        Assert.Equal(40, g.gm.curScore);
        g.gm.TestSpawn("");
        Assert.Equal(before + 1, g.spawner.existCubes.Count);
    }
}
