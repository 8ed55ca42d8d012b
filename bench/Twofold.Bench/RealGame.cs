using System.Numerics;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Bench;

/// <summary>
/// The whole game's frame loop (controller, spawner, cubes with their labels and merges, screens)
/// with the plan's cubes spawned through the game's own spawner on a board beside the real one.
/// </summary>
internal static class RealGame
{
    public const float cubeSize = BoardLayout.cubeScale;
    public const float cubeMass = BoardLayout.cubeMass;
    /// <summary>Where the bench's board stands, beside the real one.</summary>
    public static readonly Vector3 offset = new(60, 0, 0);

    public readonly record struct Result(double MedianMs, double ThreadBytesPerFrame, double TotalBytesPerFrame, int Merges, int CubesAtEnd, string EndState);

    /// <summary>
    /// A running game on an empty level, with the plan's walls standing beside the real board at
    /// <see cref="offset"/>. Play is paused for its screens: the reward screen for a new big cube would
    /// stop time and the bench with it, so the bench gives its bodies their shots itself.
    /// </summary>
    public static GameApp Open(BoardPlan _plan, bool _multiThreaded = false)
    {
        // Ads as a player has them: on, so no load fails and retries in the background every few seconds.
        var app = GameApp.Create(new SceneServices { seed = 5 }, new GameSceneOptions { analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        app.Scene.Physics.multiThreaded = _multiThreaded;
        while (!app.GameManager.isPlaying) app.StepFrame();
        app.GameManager.isPause = true;
        foreach (var wall in _plan.statics)
        {
            var go = app.Scene.CreateObject(wall.Name);
            go.Transform.Position = wall.Position + offset;
            go.AddComponent<BoxCollider>().Size = wall.Size;
        }
        // Merged cubes keep clear of this board's walls, not the game's own.
        var spawner = app.Game.CubeSpawner!;
        spawner.leftWall = offset.X - _plan.HalfWidth;
        spawner.rightWall = offset.X + _plan.HalfWidth;
        return app;
    }

    public static Result Run(BoardPlan _plan, int _warmup, int _measured, bool _multiThreaded = false)
    {
        using var app = Open(_plan, _multiThreaded);
        var scene = app.Scene;
        var spawner = app.Game.CubeSpawner!;
        var cubes = new List<GameObject>();
        for (var i = 0; i < _plan.cubes.Count; i++)
        {
            // Neighbours often share a value, so shots and tosses merge.
            var value = 2L << (i * 7 % 5);
            var go = spawner.SpawnCube(_plan.cubes[i] * new Vector3(1, 1.1f, 1) + offset, value);
            go.Transform.LocalScale = new Vector3(cubeSize);
            cubes.Add(go);
        }

        var score0 = 0L;
        var merges = 0;
        var t = Program.Measure(_warmup, _measured, _frame =>
        {
            if (_plan.TryThrow(_frame, out var index, out var from, out var impulse))
            {
                // A merged-away cube is gone; the throw takes the next one still on the board.
                var cube = cubes[index % cubes.Count];
                if (cube.ActiveSelf)
                {
                    cube.Transform.Position = from * new Vector3(1, 1.1f, 1) + offset;
                    cube.Transform.Rotation = Quaternion.Identity;
                    var body = cube.GetComponent<Rigidbody>()!;
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                    body.AddForce(impulse * cubeMass);
                }
            }
            app.StepFrame();
            // Counted inside the timed frame, as the game would read its score.
            var score = app.GameManager.curScore;
            if (score != score0) { merges++; score0 = score; }
        }, () => 0);
        return new Result(t.Times.Median, t.ThreadBytesPerFrame, t.TotalBytesPerFrame, merges, spawner.existCubes.Count, EndStateOf(spawner));
    }

    /// <summary>Every cube's value and exact pose, as a short hash: equal only for bit-identical boards.</summary>
    static string EndStateOf(CubeSpawner _spawner)
    {
        var bytes = new List<byte>();
        foreach (var cube in _spawner.existCubes)
        {
            var t = cube.Transform;
            bytes.AddRange(BitConverter.GetBytes(cube.point));
            foreach (var f in new[] { t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W })
                bytes.AddRange(BitConverter.GetBytes(f));
        }
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes.ToArray()))[..12];
    }
}
