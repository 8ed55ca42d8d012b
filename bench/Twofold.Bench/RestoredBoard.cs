using System.Diagnostics;
using System.Globalization;
using System.Text;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Bench;

/// <summary>
/// A launch over a saved board of many cubes: how long the start takes and how long the frames are after it,
/// however many cubes the store holds.
/// </summary>
internal static class RestoredBoard
{
    public readonly record struct Result(double StartMs, double MedianMs, double MaxMs, int Cubes, long PeakBytes);

    /// <summary>A data folder holding a saved board of <paramref name="_saved"/> cubes in the air.</summary>
    public static string Save(int _saved, int _seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-bench-" + Guid.NewGuid().ToString("N"));
        var rng = new Random(_seed);
        var sb = new StringBuilder();
        for (var i = 0; i < _saved; i++)
        {
            if (i > 0) sb.Append('|');
            sb.Append(CultureInfo.InvariantCulture, $"({rng.NextSingle() * 4.8f - 2.4f:F1}, {0.6f + rng.NextSingle() * 8.9f:F1}, {rng.NextSingle() * 9.5f:F1}):(0.0, 0.0, 0.0):{2L << (i % 10)}");
        }
        var store = new KeyValueStore(dir, new Log());
        store.SetString(GameConstant.keySaveGame, sb.ToString());
        store.SetInt(GameConstant.keyPlayTime, 3);
        store.Save();
        return dir;
    }

    /// <summary>The game started on the board saved in <paramref name="_dir"/>.</summary>
    public static GameApp Open(string _dir) =>
        GameApp.Create(new SceneServices { seed = 5, dataDir = _dir }, new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });

    public static Result Run(int _saved, int _frames)
    {
        string? dir = null;
        try
        {
            dir = Save(_saved, 3);
            var clock = Stopwatch.StartNew();
            using var app = Open(dir);
            while (app.Game.CubeSpawner!.existCubes.Count == 0) app.StepFrame();
            var start = clock.Elapsed.TotalMilliseconds;
            // Keeps the reward screen for a new big cube shut: it would stop time and the bench with it.
            app.GameManager.isPause = true;
            var times = new double[_frames];
            for (var f = 0; f < _frames; f++)
            {
                clock.Restart();
                app.StepFrame();
                times[f] = clock.Elapsed.TotalMilliseconds;
            }
            var cubes = app.Game.CubeSpawner!.existCubes.Count;
            var max = times.Max();
            Array.Sort(times);
            return new Result(start, times[_frames / 2], max, cubes, Process.GetCurrentProcess().PeakWorkingSet64);
        }
        finally
        {
            if (dir != null && Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
