using System.Numerics;
using Twofold.Runtime;
using Xunit.Abstractions;

namespace Twofold.Game.Tests;

/// <summary>No cube ever leaves the board: not flung by the physics, and not kept off it if something else puts it there.</summary>
public sealed class OffTheBoardTests
{
    readonly ITestOutputHelper _out;

    public OffTheBoardTests(ITestOutputHelper _output) { _out = _output; }

    /// <summary>Twenty bombs and twenty magic cubes in stock.</summary>
    const string _stockedPrefs = "{\"version\":1,\"ints\":{\"vd@12&gf\":20,\"as75a%$gf\":20},\"floats\":{},\"strings\":{}}";

    /// <summary>
    /// Recorded long games (shots, power-ups, continues after losses) in which a cube was flung off the board:
    /// in the first, at frame 9722, an 8 landing slowly near the right wall went through it at 276 units a
    /// second; in the second, at frame 10212, a 16 went over the barriers at 657. Each had been tossed from a
    /// merge while the size of a speck. Played through the host's own loop as the executable plays them, with
    /// the ads the recordings had, and checked after every frame. Where such a game goes depends on every rule
    /// and every bit of the physics: once those change, they are two more long games that must stay on the board.
    /// </summary>
    [Theory]
    [InlineData("fling-seed6.txt", 6ul, 9800, false)]
    [InlineData("fling-seed87.txt", 87ul, 10300, true)]
    public void TheRecordedGamesWhereACubeWasFlung_KeepEveryCubeOnTheBoard_FrameByFrame(string _script, ulong _seed, int _frames, bool _readyAds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), _stockedPrefs);
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "board", _script));
        Assert.Null(script.Error);
        // As the long-game runs have them: a video always ready at once.
        var options = _readyAds ? new GameSceneOptions { adFillRate = 1f, adLatency = 0.2f } : new GameSceneOptions();
        var app = GameApp.Create(new SceneServices { seed = _seed, dataDir = dir }, options);
        try
        {
            var guard = app.Scene.FindComponent<BoardGuard>()!;
            var faults = new List<string>();
            var fastest = 0f;
            var mostCubes = 0;
            void Check(int _frame)
            {
                mostCubes = Math.Max(mostCubes, app.Game.CubeSpawner!.existCubes.Count);
                foreach (var c in app.Game.CubeSpawner!.existCubes)
                {
                    var p = c.Transform.Position;
                    var speed = c.rid!.Velocity.Length();
                    fastest = MathF.Max(fastest, speed);
                    if (!BoardBounds.IsOnBoard(p)) faults.Add($"frame {_frame}: a {c.point} off the board at {p}");
                    // A shot leaves at about 12 units a second and a toss at 7; a fling is ten times that.
                    if (speed > 40f) faults.Add($"frame {_frame}: a {c.point} at {p} moving {c.rid.Velocity}, spinning {c.rid.AngularVelocity}");
                }
                if (guard.PutBackCount > 0) faults.Add($"frame {_frame}: the guard had to put a body back");
            }
            var code = GameHost.Run(app.Scene, new HeadlessBackend(), new GameHostOptions
            {
                frames = _frames, fixedClock = true, script = script.Commands, output = TextWriter.Null, errors = TextWriter.Null,
                // Before each frame: what the last one left.
                beforeFrame = _next => Check(_next - 1),
            });
            Check(_frames);

            Assert.Equal(0, code);
            _out.WriteLine($"{_frames} frames, at most {mostCubes} cubes, fastest cube {fastest:F1} units/s");
            Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
            // Whatever the rules and the physics are now, the script still fills the board.
            Assert.True(mostCubes >= 12, "at most " + mostCubes + " cubes on the board");
        }
        finally
        {
            app.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Theory]
    [InlineData(5.5f, 0.6f, 4f)]
    [InlineData(-3.8f, 3f, 7f)]
    [InlineData(1f, -9f, 2f)]
    [InlineData(0f, 14f, 5f)]
    [InlineData(0.5f, 0.6f, -6f)]
    [InlineData(-1f, 0.6f, 12f)]
    public void ACubeOutsideTheBoardsBox_IsSetDownAtRest_OnAFreeSpotAheadOfTheLine_AndTheGameGoesOn(float _x, float _y, float _z)
    {
        using var g = new TestGame(_options: TestLevels.Level((4, 2.4f, 4), (8, 0, -0.1f)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        var cube = g.Spawner.SpawnCube(new Vector3(_x, _y, _z), 32).GetComponent<Cube>()!;
        cube.Transform.LocalScale = new Vector3(BoardLayout.cubeScale);
        cube.rid!.Velocity = new Vector3(200, 50, -80);
        g.Frames(1);

        var p = cube.Transform.Position;
        Assert.True(BoardBounds.IsOnBoard(p), "still off the board at " + p);
        Assert.False(g.Gm.checkEndGame!.Reaches(cube.Transform), "put back on the line at " + p);
        Assert.Equal(Vector3.Zero, cube.rid.Velocity);
        foreach (var other in g.Spawner.existCubes)
            if (other != cube) Assert.True(WorldBox.Of(cube).Penetration(WorldBox.Of(other)) < 0.05f, $"put back into the {other.point} at {other.Transform.Position}");
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains(BoardGuard.logMark, StringComparison.Ordinal));

        g.Frames(120);
        Assert.True(g.Gm.isPlaying, "putting it back ended the game");
        Assert.True(BoardBounds.IsOnBoard(cube.Transform.Position));
        Assert.Equal(1, g.app.Scene.FindComponent<BoardGuard>()!.PutBackCount);
    }
}
