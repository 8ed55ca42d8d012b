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
    const string stockedPrefs = "{\"version\":1,\"ints\":{\"vd@12&gf\":20,\"as75a%$gf\":20},\"floats\":{},\"strings\":{}}";

    /// <summary>
    /// A recorded long game (shots, power-ups, a continue after every loss) in which, at frame 9722, an 8
    /// landing slowly next to the far end of the line was thrown through the right wall at 276 units a second.
    /// Played through the host's own loop as the executable plays it, and checked after every frame.
    /// </summary>
    [Fact]
    public void TheRecordedGameWhereAnEightWasFlungThroughTheWall_KeepsEveryCubeOnTheBoard_FrameByFrame()
    {
        const int frames = 9800;
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), stockedPrefs);
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "board", "fling-seed6.txt"));
        Assert.Null(script.error);
        var app = GameApp.Create(new SceneServices { seed = 6, dataDir = dir }, new GameSceneOptions());
        try
        {
            var guard = app.scene.FindComponent<BoardGuard>()!;
            var faults = new List<string>();
            var fastest = 0f;
            var losses = 0;
            var wasPlaying = false;
            void Check(int _frame)
            {
                foreach (var c in CubeSpawner.instance!.existCubes)
                {
                    var p = c.transform.position;
                    var speed = c.rid!.velocity.Length();
                    fastest = MathF.Max(fastest, speed);
                    if (!BoardBounds.IsOnBoard(p)) faults.Add($"frame {_frame}: a {c.point} off the board at {p}");
                    // A shot leaves at about 12 units a second and a toss at 7; a fling is ten times that.
                    if (speed > 40f) faults.Add($"frame {_frame}: a {c.point} at {p} moving {c.rid.velocity}, spinning {c.rid.angularVelocity}");
                }
                if (guard.putBackCount > 0) faults.Add($"frame {_frame}: the guard had to put a body back");
                var playing = app.gameManager.isPlaying;
                if (wasPlaying && !playing) losses++;
                wasPlaying = playing;
            }
            var code = GameHost.Run(app.scene, new HeadlessBackend(), new GameHostOptions
            {
                frames = frames, fixedClock = true, script = script.commands, output = TextWriter.Null, errors = TextWriter.Null,
                // Before each frame: what the last one left.
                beforeFrame = _next => Check(_next - 1),
            });
            Check(frames);

            Assert.Equal(0, code);
            _out.WriteLine($"{frames} frames, {losses} times out of play, fastest cube {fastest:F1} units/s");
            Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
            // As recorded: lost, continued after a video, and played on.
            Assert.True(losses >= 1, "never lost");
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
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        var cube = g.spawner.SpawnCube(new Vector3(_x, _y, _z), 32).GetComponent<Cube>()!;
        cube.transform.localScale = new Vector3(BoardLayout.cubeScale);
        cube.rid!.velocity = new Vector3(200, 50, -80);
        g.Frames(1);

        var p = cube.transform.position;
        Assert.True(BoardBounds.IsOnBoard(p), "still off the board at " + p);
        Assert.False(g.gm.checkEndGame!.Reaches(cube.transform), "put back on the line at " + p);
        Assert.Equal(Vector3.Zero, cube.rid.velocity);
        foreach (var other in g.spawner.existCubes)
            if (other != cube) Assert.True(WorldBox.Of(cube).Penetration(WorldBox.Of(other)) < 0.05f, $"put back into the {other.point} at {other.transform.position}");
        Assert.Contains(g.scene.log.entries, e => e.level == LogLevel.Warning && e.message.Contains(BoardGuard.logMark, StringComparison.Ordinal));

        g.Frames(120);
        Assert.True(g.gm.isPlaying, "putting it back ended the game");
        Assert.True(BoardBounds.IsOnBoard(cube.transform.position));
        Assert.Equal(1, g.app.scene.FindComponent<BoardGuard>()!.putBackCount);
    }
}
