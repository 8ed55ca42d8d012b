using System.Globalization;
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Bench;

/// <summary>
/// The worst case for the step: the board case's cubes with sleep off, so every cube stays awake and in
/// the solver, with the game's own physics settings.
/// </summary>
internal static class AwakeCase
{
    public static void Run(int _cubes, int _warmup, int _measured)
    {
        using var scene = new Scene();
        var plan = BoardPlan.Make(_cubes, Twofold.Game.BoardLayout.cubeScale);
        var cubes = Program.SetUpBoard(scene, plan, Program.DefaultCube);
        var bodies = cubes.ConvertAll(c => c.GetComponent<Rigidbody>()!);
        var physics = scene.physics;
        physics.allowSleep = false;
        var t = Program.Measure(_warmup, _measured, frame =>
        {
            if (plan.TryThrow(frame, out var index, out var from, out var impulse))
            {
                cubes[index].transform.position = from;
                cubes[index].transform.rotation = Quaternion.Identity;
                bodies[index].velocity = Vector3.Zero;
                bodies[index].angularVelocity = Vector3.Zero;
                bodies[index].AddForce(impulse * Twofold.Game.BoardLayout.cubeMass);
            }
            scene.Step(PhysicsWorld.fixedDeltaTime);
        }, () =>
        {
            var awake = 0;
            foreach (var b in bodies) if (!b.IsSleeping()) awake++;
            return awake;
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"case=awake cubes={_cubes} step_ms={t.times.median:F3} p90_ms={t.times.p90:F3} max_ms={t.times.max:F3} awake={t.awake:F0} frame_budget_ms={PhysicsWorld.fixedDeltaTime * 1000:F1} ccd_iterations={physics.ccdIterations} ccd_threshold={physics.ccdVelocityThreshold:0.##} ccd_speed={physics.ccdSpeed:0.##}"));
    }
}
