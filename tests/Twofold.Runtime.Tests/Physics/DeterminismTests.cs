/*
 * Checks that the same scripted scene gives the same result when repeated, and when the solver
 * runs on one thread or several. Run plays a fixed script that depends on nothing but the frame
 * number and returns final poses and collision reports. The tests compare those lists without
 * tolerance, so a single differing bit in a coordinate can fail them.
 */
using System.Numerics;
using static Twofold.Runtime.Tests.Physics.PhysicsBoard;

namespace Twofold.Runtime.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A busy board: a grid of cubes, shots into it, tosses, a pooled cube coming and going.</summary>
    static (List<(Vector3, Quaternion)> poses, List<string> reports) Run(bool _multiThreaded)
    {
        using var board = new PhysicsBoard();
        board.scene.Physics.multiThreaded = _multiThreaded;
        board.Static("back", new Vector3(0, 1, 12), new Vector3(12, 2, 1));
        board.Static("left", new Vector3(-6, 1, 6), new Vector3(1, 2, 14));
        board.Static("right", new Vector3(6, 1, 6), new Vector3(1, 2, 14));
        var cubes = new List<GameObject>();
        var reports = new List<string>();
        for (var x = 0; x < 5; x++)
        for (var z = 0; z < 4; z++)
        {
            var c = board.Cube($"g{x}{z}", new Vector3(-3 + x * 1.5f, 0.5f, 6 + z * 1.5f), _log: true);
            cubes.Add(c);
        }
        for (var frame = 0; frame < 300; frame++)
        {
            if (frame % 30 == 0)
            {
                // Shots come every 30 frames, ten in all, with x cycling through -2, 0 and 2
                // (frame % 90 / 30 × 2 gives 0, 2, 4). Each adds a frame of its own before the
                // push, so a run lasts 310 steps.
                var shot = board.Cube($"s{frame}", new Vector3(-2 + frame % 90 / 30f * 2, 0.5f, 0), _log: true);
                cubes.Add(shot);
                board.Frames(1);
                Body(shot).AddForce(new Vector3(0.3f, 0, 20));
            }
            // The list grows in a fixed order, so the index repeats from run to run: at frame 10
            // it holds 21 cubes and picks number 10.
            if (frame % 45 == 10) Body(cubes[frame % cubes.Count]).AddForceAtPosition(new Vector3(0, 7, 0), cubes[frame % cubes.Count].Transform.Position + new Vector3(0.7f, -1, 0));
            if (frame == 150) cubes[3].SetActive(false);
            if (frame == 200) { cubes[3].Transform.Position = new Vector3(0, 3, 3); cubes[3].SetActive(true); }
            board.Frames(1);
        }
        foreach (var c in cubes)
            foreach (var r in Log(c).collisions) reports.Add($"{c.Name}<{r.other}@{r.step}:{r.point}");
        return (cubes.Select(_c => (position: _c.Transform.Position, rotation: _c.Transform.Rotation)).ToList(), reports);
    }

    [Fact]
    public void SameScene_RunTwice_GivesBitIdenticalPosesAndReports()
    {
        var first = Run(true);
        var second = Run(true);

        Assert.Equal(first.poses, second.poses);
        Assert.Equal(first.reports, second.reports);
        // Two empty lists would also be equal; this makes sure that the scene produced enough
        // collisions to mean something.
        Assert.True(first.reports.Count > 20);
    }

    [Fact]
    public void SameScene_GivesTheSamePoses_SingleOrMultiThreaded()
    {
        // Reports are left out here, so this test promises equal poses across thread modes and
        // nothing about the reports.
        Assert.Equal(Run(false).poses, Run(true).poses);
    }
}
