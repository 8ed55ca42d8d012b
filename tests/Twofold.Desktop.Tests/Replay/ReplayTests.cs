/*
 * Checks that the game is deterministic, in two ways. One test plays the same script, board and
 * seed in four processes and compares their state dumps as text; the other plays a shorter game
 * without a saved board and compares the SHA-256 of its dump with a constant kept in the source.
 * Both take their input and processes from ReplayRun and share the shot timing constants, so a
 * change to those constants changes the golden game too.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Twofold.Desktop.Tests.Replay;

/// <summary>One seed and one script give one game, in any process, on any run.</summary>
public sealed partial class ReplayTests
{
    const int _shots = 40;
    const int _firstShot = 70;
    // The next cube needs a second after a shot, and a little more to grow in.
    const int _shotSpacing = 80;

    [Fact]
    public void FourProcesses_ReplayA150CubeBoardWith40Shots_Alike()
    {
        // 70 + 40 * 80 = 3270 frames. The last shot is pressed at 3190 and released at 3194, which
        // leaves 76 frames for it to play out.
        const int frames = _firstShot + _shots * _shotSpacing;
        var script = ReplayRun.ShotScript(_shots, _firstShot, _shotSpacing);
        var board = ReplayRun.StackedBoard(150);
        // The list is built at once because a lazy query would make new folders each time it is
        // walked, and the finally block must dispose the very runs that were started.
        var runs = Enumerable.Range(0, 4).Select(_ => new ReplayRun(script, board)).ToList();
        try
        {
            // ToList starts all four games before the first one is waited for, so they run side by
            // side.
            var games = runs.Select(_r => _r.Start(frames, 7)).ToList();
            var dumps = games.Select(ReplayRun.Finish).ToList();

            using var first = JsonDocument.Parse(dumps[0]);
            // Four dumps could also agree because nothing was played, so the first must have
            // reached the last frame and still hold cubes.
            Assert.Equal(frames, first.RootElement.GetProperty("frame").GetInt32());
            Assert.True(first.RootElement.GetProperty("cubes").GetArrayLength() > 0, "the board is empty");
            for (var i = 1; i < dumps.Count; i++)
                Assert.True(dumps[0] == dumps[i], $"process {i + 1} ended in another state than process 1:\n{FirstDifference(dumps[0], dumps[i])}");
        }
        finally
        {
            foreach (var r in runs) r.Dispose();
        }
    }

    // The state dump of the game below, as SHA-256. It changes only when the game's rules or physics
    // change on purpose; then update it with
    //   TWOFOLD_UPDATE_GOLDEN=1 dotnet test tests/Twofold.Desktop.Tests -c Release --filter GoldenReplay
    const string _goldenHash = "92b9b5de69c9552f645717d4e258bed566b5607f82b38a91314fa326013ff6f2";

    [Fact]
    public void GoldenReplay_SeededScriptedGame_EndsInTheCheckedInState()
    {
        const int goldenShots = 20;
        const int frames = _firstShot + goldenShots * _shotSpacing;
        using var run = new ReplayRun(ReplayRun.ShotScript(goldenShots, _firstShot, _shotSpacing));
        var dump = ReplayRun.Finish(run.Start(frames, 11));
        var hash = ReplayRun.Sha256(dump);
        if (hash == _goldenHash) return;

        if (Environment.GetEnvironmentVariable("TWOFOLD_UPDATE_GOLDEN") == "1")
        {
            var source = ThisFile();
            Assert.True(File.Exists(source), $"cannot find {source} to update; set goldenHash to \"{hash}\" by hand");
            var text = File.ReadAllText(source);
            File.WriteAllText(source, GoldenLine().Replace(text, $"const string goldenHash = \"{hash}\";", 1));
            return;
        }

        // The dump goes outside the run's own folder, which is deleted when the test ends. The
        // first 12 hash digits in the name keep different end states apart, while a repeat of the
        // same state overwrites its file.
        var saved = Path.Combine(Path.GetTempPath(), "twofold-golden-" + hash[..12] + ".json");
        File.WriteAllText(saved, dump);
        Assert.Fail($"The replay ended in another state (SHA-256 {hash}, expected {_goldenHash}); the dump is in {saved}.\n"
            + "If the game's rules or physics changed on purpose, update the checked-in hash with\n"
            + "  TWOFOLD_UPDATE_GOLDEN=1 dotnet test tests/Twofold.Desktop.Tests -c Release --filter GoldenReplay\n"
            + "Otherwise something made the game play differently.");
    }

    [GeneratedRegex("const string goldenHash = \"[0-9a-f]{64}\";")]
    private static partial Regex GoldenLine();

    /// <summary>
    /// The compiler fills in the path when the argument is left out, so this is where the source
    /// lay at build time.
    /// </summary>
    static string ThisFile([CallerFilePath] string _path = "") => _path;

    static string FirstDifference(string _a, string _b)
    {
        var a = _a.Split('\n');
        var b = _b.Split('\n');
        // If the shorter text matches the start of the longer, no line differs and the line counts
        // are reported instead.
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return $"line {i + 1}: {a[i].Trim()}  against  {b[i].Trim()}";
        return $"{a.Length} lines against {b.Length}";
    }
}
