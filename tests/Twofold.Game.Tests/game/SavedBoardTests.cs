/*
 * Checks how a board is written to the store and rebuilt from it. The text holds one record per
 * cube, position:angles:value, joined by '|', while the waiting cube and the score have keys of
 * their own. Most tests either write such text before the game starts and look at what is rebuilt,
 * or play, save and read the text back. The classes cover the format and damaged input, the
 * promise that a rebuilt game is not lost at once, and the diagnostic save button.
 */
using System.Globalization;
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class SavedBoardTests
{
    /// <summary>
    /// Gives the action that fills the data directory before the game reads it. The three strings
    /// go in unchecked, so a test can hand the loader malformed text as easily as good text.
    /// </summary>
    static Action<string> StoredBoard(string _board, string _target, string _score) => _dir =>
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
        using var g = new TestGame(_prepare: StoredBoard("(-1.2, 0.5, 3.4):(0.0, 0.0, 0.0):16|(0.8, 0.5, 6.1):(0.0, 90.0, 0.0):128", "32", "560"));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var cubes = g.Spawner.existCubes;
        // Two cubes from the text plus the waiting one; the rebuilt cubes keep the order of their
        // records.
        Assert.Equal(3, cubes.Count);
        Assert.Equal(16, cubes[0].point);
        // The margin of 0.06 around y 0.55 accepts the stored 0.5 as well as a cube that has
        // settled at 0.55.
        Assert.True(Vector3.Distance(new Vector3(-1.2f, 0.55f, 3.4f), cubes[0].Transform.Position) < 0.06f);
        Assert.Equal(128, cubes[1].point);
        Assert.Equal(90f, cubes[1].Transform.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(1.1f), cubes[1].Transform.LocalScale);
        Assert.Equal(32, g.Touch.targetCube!.GetComponent<Cube>()!.point);
        Assert.Equal(560, g.Gm.curScore);
        // No best score was stored, so the restored score of 560 has to raise it.
        Assert.Equal(560, g.Gm.bestScore);
    }

    /// <summary>
    /// The number is how many records survive, since a bad record is skipped without losing its
    /// neighbours. Rejected are missing or unreadable fields, values that are no power of two (12),
    /// negative (-8) or too large for a long, places far off the board (x 40), and numbers that are
    /// not finite: 1e39 overflows a float. In the seventh board three records fail that way and the
    /// last one is rebuilt, hence 1.
    /// </summary>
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
        using var g = new TestGame(_prepare: StoredBoard(_board, "x7", "not a number"));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        // The waiting cube is placed by the spawner when the saved one cannot be read.
        Assert.NotNull(g.Touch.targetCube);
        Assert.Equal(_rebuilt + 1, g.Spawner.existCubes.Count);
        // The stored score "not a number" must fall back to 0 instead of throwing.
        Assert.Equal(0, g.Gm.curScore);
    }

    /// <summary>
    /// The text is compared after a full trip through a second game. Positions are rounded to a
    /// tenth in the first save, so the second save must reproduce those tenths exactly, with no
    /// drift.
    /// </summary>
    [Fact]
    public void SaveRestoreSave_GivesTheSameText_ForRandomBoards_OnAnyCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // French writes a decimal comma, which would clash with the commas between components
            // if the current culture leaked into the text.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            var rng = new Random(7);
            for (var round = 0; round < 5; round++)
            {
                string text;
                // Both games of a round share this directory, so the test names it itself and
                // deletes it only after the second game is disposed.
                var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
                using (var g = new TestGame(_dataDir: dir))
                {
                    Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
                    for (var i = 0; i < 6; i++)
                    {
                        // The value runs from 2 << 0 = 2 to 2 << 9 = 1024, so it is a power of two
                        // as the loader demands.
                        var go = g.Spawner.SpawnCube(new Vector3(rng.NextSingle() * 4 - 2, 0.55f, rng.NextSingle() * 8), 2L << rng.Next(10));
                        go.Transform.EulerAngles = new Vector3(0, rng.NextSingle() * 360, 0);
                    }
                    g.Gm.UpdateScore(1234);
                    // Saves before another frame runs, so the physics cannot move the new cubes
                    // first.
                    g.Spawner.SaveGame();
                    text = g.Scene.Store.GetString(GameConstant.keySaveGame, "");
                    // Dropping each ", 0" removes the proper separators that stand before a zero;
                    // a ",0" still left would be a decimal comma, as in "1,0".
                    Assert.DoesNotContain(",0", text.Replace(", 0", ""));
                }
                using (var g2 = new TestGame(_dataDir: dir))
                {
                    Assert.True(g2.RunUntil(() => g2.Touch.targetCube != null));
                    g2.Spawner.SaveGame();
                    Assert.Equal(text, g2.Scene.Store.GetString(GameConstant.keySaveGame, ""));
                }
                Directory.Delete(dir, true);
            }
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// A small negative such as -0.04 loses its sign when it rounds to zero, so the same place does
    /// not yield two texts. Angles are rounded but not wrapped: 359.96 gives 360.0, not 0.0.
    /// </summary>
    [Theory]
    [InlineData(0.04f, "0.0")]
    [InlineData(-0.04f, "0.0")]
    [InlineData(-0.1f, "-0.1")]
    [InlineData(-2.26f, "-2.3")]
    [InlineData(359.96f, "360.0")]
    [InlineData(90f, "90.0")]
    public void VectorComponents_HaveOneDecimal_AndAPoint(float _value, string _text) =>
        Assert.Equal(_text, CubeSpawner.Component(_value));

    /// <summary>
    /// Brackets and spaces are optional, and a fourth number is ignored.
    /// </summary>
    [Theory]
    [InlineData("(1.5, -2.0, 3.25)", 1.5f, -2f, 3.25f)]
    [InlineData(" 1.5 ,  -2 , 3.25 , 9", 1.5f, -2f, 3.25f)]
    public void StringToVector3_ReadsThreeNumbers(string _text, float _x, float _y, float _z) =>
        Assert.Equal(new Vector3(_x, _y, _z), CubeSpawner.StringToVector3(_text));

    [Fact]
    public void LosingTheGame_DiscardsTheSavedBoard_ButKeepsTheSavedScore()
    {
        using var g = new TestGame(_prepare: StoredBoard("(0.8, 0.5, 6.1):(0.0, 0.0, 0.0):8", "4", "30"));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        // Puts a cube of full board size on the end line (z -1.05), which loses the game once the
        // line has been reached for long enough.
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        // The fallback "x" tells a key that holds an empty text from one that is missing.
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keySaveGame, "x"));
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keyTargetCube, "x"));
        Assert.Equal("30", g.Scene.Store.GetString(GameConstant.keySaveScore, ""));
    }

    [Fact]
    public void LeavingTheForeground_DuringPlay_SavesTheBoardWithoutTheWaitingCube()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        g.Spawner.SpawnCube(new Vector3(1f, 0.55f, 5f), 64);
        g.Gm.UpdateScore(99);
        g.Scene.SendApplicationPause(true);
        var store = new KeyValueStore(g.dataDir, new Log());
        // The height 0.55 is written as 0.6, and the waiting cube of value 2 appears only under
        // its own key, checked next.
        Assert.Equal("(1.0, 0.6, 5.0):(0.0, 0.0, 0.0):64", store.GetString(GameConstant.keySaveGame, ""));
        Assert.Equal("2", store.GetString(GameConstant.keyTargetCube, ""));
        Assert.Equal("99", store.GetString(GameConstant.keySaveScore, ""));
        Assert.Equal("99", store.GetString(GameConstant.keyBestScore, ""));
    }
}

/// <summary>A board saved at any moment of play comes back playable: loading it never loses the game.</summary>
public sealed class SavedBoardNeverLosesTests
{
    /// <summary>
    /// A new name per call keeps tests that run at the same time out of each other's saves. The
    /// directory is the caller's to delete.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Frames the rebuilt game ran before it ended, or -1 when it played on throughout.</summary>
    static int PlayOn(TestGame _g, int _frames)
    {
        Assert.True(_g.RunUntil(() => _g.Gm.isPlaying, 120), "the rebuilt game never started");
        return PlayWatch.FramesUntilLost(_g, _frames);
    }

    /// <summary>
    /// A shot that has not yet cleared the line would lose the rebuilt game if it were saved as a
    /// board cube. The save therefore hands it back as the waiting cube, with its own value, to be
    /// shot again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void ASaveJustAfterAShot_GivesTheShotBackAsTheWaitingCube_AndTheRebuiltGameGoesOn(int _framesAfterRelease)
    {
        var dir = NewDir();
        long shot;
        using (var g = new TestGame(_dataDir: dir))
        {
            var cube = g.Shoot();
            shot = cube.GetComponent<Cube>()!.point;
            g.Frames(_framesAfterRelease);
            // Guards the premise: if the shot had already passed the line, the save would rightly
            // keep it on the board and the test would prove nothing.
            Assert.True(g.Gm.checkEndGame!.Reaches(cube.Transform), "the shot has already crossed the line");
            g.Scene.SendApplicationPause(true);
        }
        using (var g2 = new TestGame(_dataDir: dir))
        {
            Assert.Equal(-1, PlayOn(g2, 180));
            Assert.Equal(shot, g2.Touch.targetCube!.GetComponent<Cube>()!.point);
            // The waiting cube is left out of this check; what counts is that no board cube
            // touches the line.
            Assert.DoesNotContain(g2.Spawner.existCubes, _c => _c.GameObject != g2.Touch.targetCube && g2.Gm.checkEndGame!.Reaches(_c.Transform));
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Stores a board and a waiting cube of value 2 but no score, which these tests do not look at.
    /// </summary>
    static Action<string> Board(string _board) => _dir =>
    {
        var store = new KeyValueStore(_dir, new Log());
        store.SetString(GameConstant.keySaveGame, _board);
        store.SetString(GameConstant.keyTargetCube, "2");
        store.SetInt(GameConstant.keyPlayTime, 3);
        store.Save();
    };

    [Theory]
    [InlineData("(0.0, 0.6, -1.0):(0.0, 0.0, 0.0):16")]
    [InlineData("(1.0, 0.6, -0.1):(0.0, 30.0, 0.0):32")]
    [InlineData("(-2.0, 0.6, -1.8):(0.0, 45.0, 0.0):8|(-1.0, 0.6, -0.4):(0.0, 0.0, 0.0):64")]
    public void ABoardTextWithCubesOnTheLine_IsRebuiltPastIt_AndTheGameGoesOn(string _board)
    {
        using var g = new TestGame(_prepare: Board(_board));
        Assert.Equal(-1, PlayOn(g, 180));
        // The cubes on the line are moved, not dropped: the third board has two records, so three
        // cubes with the waiting one.
        Assert.Equal(_board.Split('|').Length + 1, g.Spawner.existCubes.Count);
    }

    /// <summary>Each rebuilt cube against every other, and against the line.</summary>
    static void AssertApartAndOffTheLine(TestGame _g, IReadOnlyList<(Vector3 pos, Vector3 angles)> _cubes, float _slop)
    {
        var line = _g.Gm.checkEndGame!;
        // WorldBox takes half extents, hence the factor 0.5, while Reaches below is given the full
        // scale. Mixing them up would halve or double the boxes.
        var boxes = _cubes.Select(_c => new WorldBox(_c.pos, Euler.ToQuaternion(_c.angles), new Vector3(BoardLayout.cubeScale * 0.5f))).ToList();
        for (var i = 0; i < boxes.Count; i++)
        {
            Assert.False(line.Reaches(boxes[i].Center, boxes[i].Rotation, new Vector3(BoardLayout.cubeScale)), $"cube at {boxes[i].Center} reaches the line");
            // Starting at i + 1 tests each pair once, so four cubes give six pairs. A shared depth
            // below the slop counts as touching, not as cutting in.
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.True(boxes[i].Penetration(boxes[j]) < _slop, $"cube at {boxes[i].Center} cuts {boxes[i].Penetration(boxes[j]):0.00} into the one at {boxes[j].Center}");
        }
    }

    // On the line with a neighbour just past it; two on the line side by side; one turned on the line before a row.
    public static TheoryData<string> BoardsCrowdedPastTheLine => new()
    {
        "(0.0, 0.6, -1.0):(0.0, 0.0, 0.0):16|(0.0, 0.6, 0.3):(0.0, 0.0, 0.0):32",
        "(-0.45, 0.6, -1.0):(0.0, 0.0, 0.0):16|(0.45, 0.6, -1.1):(0.0, 0.0, 0.0):8",
        "(1.0, 0.6, -0.9):(0.0, 30.0, 0.0):4|(0.4, 0.6, 0.5):(0.0, 0.0, 0.0):64|(1.6, 0.6, 0.5):(0.0, 0.0, 0.0):2|(1.6, 0.6, 1.7):(0.0, 0.0, 0.0):8",
    };

    [Theory]
    [MemberData(nameof(BoardsCrowdedPastTheLine))]
    public void ACubeRebuiltOnTheLine_IsMovedPastIt_IntoAFreeSpot_NotIntoItsNeighbour(string _board)
    {
        using var g = new TestGame(_prepare: Board(_board));
        var count = _board.Split('|').Length;
        // Waits only for the cubes, not for play to start, so that the places are read as early as
        // possible.
        Assert.True(g.RunUntil(() => g.Spawner.existCubes.Count >= count, 120), "the board was never rebuilt");
        // As rebuilt, before the physics has had a step to push anything apart.
        var rebuilt = g.Spawner.existCubes.Take(count).Select(_c => (position: _c.Transform.Position, eulerAngles: _c.Transform.EulerAngles)).ToList();
        AssertApartAndOffTheLine(g, rebuilt, 0.05f);
        Assert.Equal(-1, PlayOn(g, 180));
    }

    /// <summary>
    /// The counterpart of the test above: here the crowded board stands in a live game and it is
    /// the save that must write the corrected places.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardsCrowdedPastTheLine))]
    public void ACubeSavedOnTheLine_IsWrittenPastIt_IntoAFreeSpot_NotIntoItsNeighbour(string _board)
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        foreach (var record in _board.Split('|'))
        {
            var f = record.Split(':');
            var go = g.Spawner.SpawnCube(CubeSpawner.StringToVector3(f[0]), long.Parse(f[2], CultureInfo.InvariantCulture));
            // Sets the full board size at once, since the size decides whether a cube reaches the
            // line or its neighbour.
            go.Transform.LocalScale = new Vector3(BoardLayout.cubeScale);
            go.Transform.EulerAngles = CubeSpawner.StringToVector3(f[1]);
        }

        // No frame runs between the spawning and this save, so the overlaps are still there for
        // the save to resolve.
        g.Spawner.SaveGame();

        var saved = g.Scene.Store.GetString(GameConstant.keySaveGame, "").Split('|')
            .Select(_r => _r.Split(':')).Select(_f => (CubeSpawner.StringToVector3(_f[0]), CubeSpawner.StringToVector3(_f[1]))).ToList();
        Assert.Equal(_board.Split('|').Length, saved.Count);
        // Written to a tenth: neighbours may come back that much closer.
        AssertApartAndOffTheLine(g, saved, 0.1f);
    }

    /// <summary>
    /// Each cube of value 16 starts tilted, so it falls towards the line only after the rebuild,
    /// when moving it at load can no longer help. The value 16 marks it: its absence at the end
    /// shows that the game cleared it instead of ending.
    /// </summary>
    [Theory]
    [InlineData("(0.0, 0.8, -0.4):(35.0, 0.0, 0.0):16")]
    [InlineData("(0.0, 0.6, 0.6):(0.0, 0.0, 0.0):32|(0.0, 1.9, -0.1):(20.0, 0.0, 0.0):16")]
    public void ARebuiltCubeThatTopplesIntoTheZone_IsClearedLikeTheLine_AndTheGameGoesOn(string _board)
    {
        using var g = new TestGame(_prepare: Board(_board));
        Assert.Equal(-1, PlayOn(g, 240));
        Assert.DoesNotContain(g.Spawner.existCubes, _c => _c.point == 16);
    }

    /// <summary>
    /// For each of 30 seeds, plays one to five random shots, saves at a random moment and runs the
    /// rebuilt game for 240 frames. Failures are gathered rather than thrown, so one run names each
    /// losing seed with its board.
    /// </summary>
    [Fact]
    public void SavesAtRandomMomentsOfRandomPlay_AreRebuilt_WithoutEverEndingTheGame()
    {
        var lost = new List<string>();
        var shotsBack = 0;
        for (var seed = 1; seed <= 30; seed++)
        {
            var rng = new Random(seed);
            var dir = NewDir();
            string board;
            using (var g = new TestGame((ulong)seed, _dataDir: dir))
            {
                Assert.True(g.RunUntil(() => g.Gm.isPlaying));
                for (var shot = rng.Next(1, 6); shot > 0; shot--)
                {
                    // Waits until the next cube can be shot, and gives up on this game if it was
                    // lost or no cube came.
                    if (!g.RunUntil(() => !g.Gm.isPlaying || (g.Touch.targetCube != null && !g.Touch.isBusy), 200) || !g.Gm.isPlaying) break;
                    var to = rng.Next(100, 980);
                    g.Press(540, 300);
                    g.Move(to, 300);
                    g.Release(to, 300);
                    // After the last shot only 0 to 11 frames pass, so the save often catches the
                    // cube short of the line. Earlier shots get 20 to 69 frames to travel.
                    g.Frames(shot == 1 ? rng.Next(0, 12) : rng.Next(20, 70));
                }
                // A lost game has no board to bring back, so the seed is skipped and its directory
                // deleted here.
                if (!g.Gm.isPlaying) { Directory.Delete(dir, true); continue; }
                var onBoard = g.Spawner.existCubes.Count(_c => _c.GameObject != g.Touch.targetCube);
                g.Scene.SendApplicationPause(true);
                board = g.Scene.Store.GetString(GameConstant.keySaveGame, "");
                // Fewer records than board cubes means the save took a shot back as the waiting
                // cube: four cubes but three records count once. The empty text is handled apart
                // because Split would still return one piece.
                if ((board.Length == 0 ? 0 : board.Split('|').Length) < onBoard) shotsBack++;
            }
            // Another seed gives the rebuilt game a random course of its own, so the result does
            // not hang on the first game's sequence.
            using (var g2 = new TestGame((ulong)seed + 1000, _dataDir: dir))
            {
                var ended = PlayOn(g2, 240);
                if (ended >= 0) lost.Add("seed " + seed + ": ended " + ended + " frames after the rebuild of " + board);
            }
            Directory.Delete(dir, true);
        }
        Assert.True(lost.Count == 0, lost.Count + " rebuilt games ended:\n" + string.Join("\n", lost));
        // Some saves must have caught a shot short of the line, or the check shows nothing.
        Assert.True(shotsBack > 3, "only " + shotsBack + " saves caught a shot in flight");
    }
}

public sealed class SavedBoardDiagnosticsTests
{
    /// <summary>
    /// The button saves and then spawns the saved text on top of the living board. The waiting cube
    /// is not in that text, so only the 16 is doubled and the count grows by one.
    /// </summary>
    [Fact]
    public void TestBtnSave_SavesThenDoublesTheSavedCubes_WithoutWaitingCubeOrScore()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        g.Spawner.SpawnCube(new System.Numerics.Vector3(-1f, 0.55f, 5f), 16);
        g.Gm.UpdateScore(40);
        var before = g.Spawner.existCubes.Count;
        g.Gm.UiManagerScript!.TestBtnSave();
        Assert.Equal(before + 1, g.Spawner.existCubes.Count);
        Assert.Equal(2, g.Spawner.existCubes.Count(_c => _c.point == 16));
        Assert.Equal(40, g.Gm.curScore);
        // An empty text must spawn nothing and leave the board as it is.
        g.Gm.TestSpawn("");
        Assert.Equal(before + 1, g.Spawner.existCubes.Count);
    }
}
