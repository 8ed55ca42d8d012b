using System.Globalization;

namespace Twofold.Bench;

/// <summary>
/// What single-threaded stepping costs against Jitter's workers, and whether each replays: the game plays
/// one board several times per threading; distinct_ends=1 means every run ended bit-identical.
/// </summary>
internal static class ThreadsCase
{
    /// <summary>RUNS sets how many times each board is played per threading.</summary>
    static readonly int _runs = int.TryParse(Environment.GetEnvironmentVariable("RUNS"), out var r) ? Math.Max(1, r) : 3;

    public static void Run(int _warmup, int _measured)
    {
        foreach (var n in new[] { 150, 300, 1000 })
        {
            var plan = BoardPlan.Make(n);
            foreach (var multi in new[] { false, true })
            {
                var games = new List<RealGame.Result>();
                for (var i = 0; i < _runs; i++) games.Add(RealGame.Run(plan, _warmup, _measured, multi));
                var ms = games.Select(_g => _g.MedianMs).Order().ToArray();
                var ends = games.Select(_g => _g.EndState).Distinct().Count();
                var cubes = string.Join('/', games.Select(_g => _g.CubesAtEnd));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"case=threads cubes={n} threading={(multi ? "multi" : "single")} game_ms={ms[ms.Length / 2]:F3} runs={_runs} distinct_ends={ends} cubes_at_end={cubes}"));
            }
        }
    }
}
