using System.Globalization;

namespace Twofold.Bench;

/// <summary>
/// What single-threaded stepping costs against Jitter's workers, and whether each replays: the game plays
/// one board several times per threading; distinct_ends=1 means every run ended bit-identical.
/// </summary>
internal static class ThreadsCase
{
    /// <summary>RUNS sets how many times each board is played per threading.</summary>
    static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("RUNS"), out var r) ? Math.Max(1, r) : 3;

    public static void Run(int _warmup, int _measured)
    {
        foreach (var n in new[] { 150, 300, 1000 })
        {
            var plan = BoardPlan.Make(n);
            foreach (var multi in new[] { false, true })
            {
                var games = new List<RealGame.Result>();
                for (var i = 0; i < Runs; i++) games.Add(RealGame.Run(plan, _warmup, _measured, multi));
                var ms = games.Select(g => g.medianMs).Order().ToArray();
                var ends = games.Select(g => g.endState).Distinct().Count();
                var cubes = string.Join('/', games.Select(g => g.cubesAtEnd));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"case=threads cubes={n} threading={(multi ? "multi" : "single")} game_ms={ms[ms.Length / 2]:F3} runs={Runs} distinct_ends={ends} cubes_at_end={cubes}"));
            }
        }
    }
}
