using System.Globalization;
using Twofold.Runtime;

namespace Twofold.Bench;

/// <summary>
/// The worst case for the step: the board case's cubes with sleep off, so every cube stays awake and in
/// the solver, with the game's own physics settings.
/// </summary>
internal static class AwakeCase
{
    public static void Run(int _cubes)
    {
        var plan = BoardPlan.Make(_cubes, Twofold.Game.Board.BoardLayout.cubeScale);
        PhysicsWorld physics = null!;
        var t = Program.RunGame(plan, Program.DefaultCube, _physics =>
        {
            _physics.allowSleep = false;
            physics = _physics;
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"case=awake cubes={_cubes} step_ms={t.Times.Median:F3} p90_ms={t.Times.P90:F3} max_ms={t.Times.Max:F3} awake={t.Awake:F0} frame_budget_ms={PhysicsWorld.fixedDeltaTime * 1000:F1} ccd_iterations={physics.ccdIterations} ccd_threshold={physics.ccdVelocityThreshold:0.##} ccd_speed={physics.ccdSpeed:0.##}"));
    }
}
