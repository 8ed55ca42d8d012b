using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class RepeatabilityTests
{
    /// <summary>
    /// The whole game with 150 cubes on a wide board beside the real one, shot into every few frames:
    /// merges, tosses, pooled cubes coming back, bodies falling asleep and woken. Every cube's value
    /// and exact pose at the end.
    /// </summary>
    static List<(long, Vector3, Quaternion)> PlayBusyBoard()
    {
        using var g = new TestGame(5, new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying), "the game did not start");
        // Keeps the reward screen for a new big cube shut: it would stop time.
        g.Gm.isPause = true;

        var offset = new Vector3(60, 0, 0);
        foreach (var (position, size) in new[]
                 {
                     (new Vector3(0, -1, 10), new Vector3(15, 2, 40)), (new Vector3(-6.5f, 1, 10), new Vector3(2, 2, 40)),
                     (new Vector3(6.5f, 1, 10), new Vector3(2, 2, 40)), (new Vector3(0, 1, 29), new Vector3(15, 2, 2)),
                 })
        {
            var wall = g.Scene.CreateObject("wall");
            wall.Transform.Position = position + offset;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        var cubes = new List<GameObject>();
        for (var i = 0; i < 150; i++)
        {
            // Neighbours often share a value, so shots and tosses merge.
            var at = i < 100
                ? new Vector3(-4.4f + i % 8 * 1.25f, 0.6f, 6 + i / 8 * 1.25f)
                : new Vector3(-4.4f + i % 8 * 1.25f, 0.6f + (i - 100) / 8 * 1.2f, -4);
            var cube = g.Spawner.SpawnCube(at + offset, 2L << (i * 7 % 5));
            cube.Transform.LocalScale = new Vector3(BoardLayout.cubeScale);
            cubes.Add(cube);
        }

        for (var frame = 0; frame < 1200; frame++)
        {
            if (frame % 10 == 0)
            {
                var k = frame / 10;
                var cube = cubes[100 + k % 50];
                if (cube.ActiveSelf)
                {
                    cube.Transform.Position = new Vector3((k * 7 % 9 - 4) * 1.1f, 0.6f, 0) + offset;
                    cube.Transform.Rotation = Quaternion.Identity;
                    var body = cube.GetComponent<Rigidbody>()!;
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                    body.AddForce(new Vector3((k % 3 - 1) * 0.5f, 0, 20) * BoardLayout.cubeMass);
                }
            }
            g.Frames(1);
        }
        return g.Spawner.existCubes.Select(_c => (_c.point, position: _c.Transform.Position, rotation: _c.Transform.Rotation)).ToList();
    }

    [Fact]
    public void BusyBoardOf150Cubes_PlayedThreeTimes_EndsBitIdentical()
    {
        var first = PlayBusyBoard();
        Assert.True(first.Count < 150, "no cube merged");
        for (var run = 2; run <= 3; run++)
        {
            var again = PlayBusyBoard();
            Assert.True(first.SequenceEqual(again), $"run {run} ended with {again.Count} cubes against {first.Count}, or with other poses");
        }
    }
}
