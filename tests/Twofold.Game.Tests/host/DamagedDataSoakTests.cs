/*
 * Feeds the game seeded random damage and checks that it survives and leaves a readable store.
 * Each launch gets its own level and data folders, filled by DataFuzzer; a TestGame then goes
 * through three games of random moves in PlayAGame, is told to quit and is disposed. After that
 * the settings and the leaderboard are opened again from the same folder, so the checks see what
 * reached the disk. The live heap is weighed at the end of each launch, and its growth since the
 * fifth is bounded after the last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Twofold.Runtime;
using Xunit.Abstractions;

namespace Twofold.Game.Tests;

/// <summary>
/// Launch after launch over damaged level files, saved boards, leaderboards and settings, with random shots,
/// focus losses, lost games and restarts: nothing throws, the store always reads back whole, memory stays flat.
/// TWOFOLD_SOAK_GAMES sets the number of launches for a long run. Alone: the live heap it weighs is the whole
/// process's, which tests beside it would fill.
/// </summary>
[Collection(AloneCollection.name)]
public sealed class DamagedDataSoakTests
{
    readonly ITestOutputHelper _output;

    public DamagedDataSoakTests(ITestOutputHelper _output) { this._output = _output; }

    /// <summary>
    /// NumberStyles.None takes bare digits, so a sign, a space, an overflow, a zero or an unset
    /// variable all give the default.
    /// </summary>
    static int Launches(int _default) =>
        int.TryParse(Environment.GetEnvironmentVariable("TWOFOLD_SOAK_GAMES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : _default;

    [Fact]
    public void DamagedData_NeverCrashesTheGame_AndTheStoreAlwaysReadsBackWhole()
    {
        var launches = Launches(20);
        var fuzz = new DataFuzzer(8);
        // The planting below and the moves in PlayAGame draw from this one generator, so an added
        // or removed draw changes every later launch. The fixed seed makes a failing launch come
        // back on the next run.
        var rng = new Random(8);
        var root = Path.Combine(Path.GetTempPath(), "twofold-soak-" + Guid.NewGuid().ToString("N"));
        var games = 0;
        var saves = 0;
        var baseline = 0L;
        var heaviest = 0L;
        try
        {
            for (var launch = 0; launch < launches; launch++)
            {
                var levelDir = Path.Combine(root, "levels-" + launch);
                Directory.CreateDirectory(levelDir);
                for (var i = 0; i < 4; i++) File.WriteAllBytes(Path.Combine(levelDir, LevelDataAsset.FileName(i)), fuzz.Level());
                var levels = LevelFiles.LoadFolder(levelDir);
                var dataDir = Path.Combine(root, "data-" + launch);
                byte[]? planted = null;
                var what = "launch " + launch;

                // The callback fills the data folder for the game to find. It also sets planted,
                // which the checks after the game's disposal need.
                using (var g = new TestGame(_seed: (ulong)launch + 1, _dataDir: dataDir, _options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = levels }, _prepare: _d =>
                {
                    var store = new KeyValueStore(_d, new Log());
                    fuzz.Store(store);
                    store.Save();
                    // One launch in eight has its saved file damaged as bytes, on top of the odd
                    // values fuzz.Store put in it. The file must be saved first, as the damage
                    // starts from its text.
                    if (rng.Next(8) == 0) File.WriteAllBytes(store.Path!, fuzz.Damage(File.ReadAllText(store.Path!)));
                    // Three launches in four plant a leaderboard; the rest start without one.
                    planted = rng.Next(4) != 0 ? fuzz.Leaderboard() : null;
                    if (planted != null) File.WriteAllBytes(Path.Combine(_d, "leaderboard.json"), planted);
                }))
                {
                    for (var game = 0; game < 3; game++)
                    {
                        games++;
                        saves += PlayAGame(g, rng, what + " game " + game);
                        using var state = JsonDocument.Parse(StateDump.ToJson(g.app));
                        Assert.Equal(JsonValueKind.Array, state.RootElement.GetProperty("cubes").ValueKind);
                        g.Gm.UiManagerScript!.ForceCloseAllPopupExcept(-1);
                        g.Spawner.ResetSaveGameData();
                        // Starts the game that the next round plays. The one started after the
                        // third round is what the quit notice below finds.
                        g.Gm.StartGame(0);
                    }
                    g.Scene.SendApplicationQuit();
                }

                var log = new Log();
                var back = new KeyValueStore(dataDir, log);
                // This holds for a settings file damaged before the launch too: by now the game
                // must have left one that loads without a message.
                Assert.True(back.LoadMessage == null, what + ": " + back.LoadMessage);
                using var scene = new Scene(new SceneServices { dataDir = dataDir });
                var services = new LocalGameServices(scene);
                var board = Path.Combine(dataDir, "leaderboard.json");
                // One the game never opened is left as it was planted.
                var untouched = planted != null && File.Exists(board) && File.ReadAllBytes(board).AsSpan().SequenceEqual(planted);
                var told = new List<string>();
                // Has to be set before ReadScores, which reports a damaged file through it. A
                // message is excused where the file still holds the planted bytes.
                services.tellPlayer = told.Add;
                services.ReadScores();
                Assert.True(untouched || told.Count == 0, what + ": the leaderboard the game wrote reads back as damaged");
                // Clears up launch by launch, so a long run does not fill the disk; the finally
                // block takes what a failed launch leaves.
                Directory.Delete(dataDir, true);
                Directory.Delete(levelDir, true);

                var live = GC.GetTotalMemory(true);
                // Launches 0 to 3 are warm-up. The fifth sets the baseline and also counts for
                // heaviest, so the difference checked at the end is never negative.
                if (launch == 4) baseline = live;
                if (launch >= 4) heaviest = Math.Max(heaviest, live);
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
        // Reported for the reader of a long run; the check below weighs the live heap alone.
        var peak = Process.GetCurrentProcess().PeakWorkingSet64;
        _output.WriteLine($"launches={launches} games={games} saves={saves} live_after_5={baseline / 1048576.0:F1}MB live_max={heaviest / 1048576.0:F1}MB peak_working_set={peak / 1048576.0:F0}MB");
        // Nothing a launch leaves behind piles up.
        Assert.InRange(heaviest - baseline, long.MinValue, 24L * 1024 * 1024);
    }

    /// <summary>A short game of random moves; returns how many times the board was saved.</summary>
    static int PlayAGame(TestGame _g, Random _rng, string _what)
    {
        var saves = 0;
        // A game that has not begun within 200 frames gets no moves; the caller still dumps its
        // state and starts the next.
        if (!_g.RunUntil(() => _g.Gm.isPlaying, 200)) return 0;
        for (var move = 0; move < 10; move++)
        {
            // Of ten equally likely draws, 0 to 4 shoot, 5 to 8 are a focus loss, a pause, the
            // leaderboard and a loss, and 9 hands out items. A break leaves the switch, not the
            // loop, so the frames and checks below follow every move.
            switch (_rng.Next(10))
            {
                case <= 4:
                    // Skips the shot if the game has ended or if no cube is ready after 120
                    // frames.
                    if (!_g.RunUntil(() => !_g.Gm.isPlaying || (_g.Touch.targetCube != null && !_g.Touch.isBusy), 120) || !_g.Gm.isPlaying) break;
                    var to = _rng.Next(-100, 1200);
                    _g.Press(_rng.Next(100, 980), _rng.Next(50, 900));
                    _g.Move(to, 300);
                    _g.Release(to, 300);
                    break;
                case 5:
                    _g.Scene.SendApplicationFocus(false);
                    _g.Frames(_rng.Next(1, 10));
                    _g.Scene.SendApplicationFocus(true);
                    // Counts the notice sent; the store itself is not looked at here.
                    saves++;
                    break;
                case 6:
                    _g.Scene.SendApplicationPause(true);
                    _g.Scene.SendApplicationPause(false);
                    saves++;
                    break;
                case 7:
                    _g.Gm.LeaderboardManager!.services!.ShowLeaderboardUI();
                    _g.Frames(20);
                    // Set after the 20 frames, so the first frame stepped below the switch is the
                    // one that sees the back press.
                    _g.Scene.Input.backPressedThisFrame = true;
                    break;
                case 8:
                    // Lose: a cube comes to rest in the end zone; the game-over screen stores and posts the best.
                    if (!_g.Gm.isPlaying) break;
                    _g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
                    _g.RunUntil(() => !_g.Gm.isPlaying, 60);
                    break;
                default:
                    // Draws -1, 0, 1 or 2, so taking away and adding nothing are tried as well.
                    _g.Gm.AddBombItem(_rng.Next(-1, 3));
                    _g.Gm.AddMoneyItem(_rng.Next(-1, 3));
                    break;
            }
            _g.Frames(_rng.Next(10, 60));
            foreach (var c in _g.Spawner.existCubes)
            {
                var p = c.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), _what + ": a cube at " + p);
                Assert.True(c.point > 0, _what + ": a cube of value " + c.point);
            }
            // Leaves room for 30 cubes above the board's own limit; more than that counts as a
            // runaway.
            Assert.True(_g.Spawner.existCubes.Count <= CubeSpawner.maxBoardCubes + 30, _what + ": " + _g.Spawner.existCubes.Count + " cubes");
        }
        return saves;
    }
}
