/*
 * Damages replay files and checks that reading them ends in a clear refusal. The first tests work
 * in memory: Sample builds a full recording as bytes, the tests change it, and Replay.Parse has to
 * return a result whatever it gets. The later ones run the whole game headless on files under a
 * temporary root, to see what happens to a broken best replay, to paths that are not plain files
 * and to start files that cannot be recorded.
 */
using System.Text;
using System.Text.Json;
using Twofold.Runtime;
using Twofold.Tests;

namespace Twofold.Game.Tests;

/// <summary>Replays damaged in every way a disk, an editor or a person can: refused with a reason, never a crash.</summary>
public sealed class ReplayDamageTests : IDisposable
{
    /// <summary>
    /// Added after the shots to leave the game through the settings; both clicks fall within the
    /// 500 frames of the runs that use it. It is joined as plain text, so the script before it has
    /// to end with a line break.
    /// </summary>
    const string _toHome = "420 click SettingsButton\n480 click SettingsHomeButton\n";
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));

    public ReplayDamageTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A folder that cannot be deleted, perhaps because a timed-out run still holds a file,
        // must not turn a finished test into a failure.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static (int code, string stdout, string stderr) Run(params string[] _args) => GameHostTests.Run(_args);

    string Script(string _text)
    {
        // A new name for each call, so two runs in one test keep separate scripts.
        var path = Path.Combine(_root, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, _text);
        return path;
    }

    /// <summary>A real recording with every part a replay has: start files, games, input and frame times.</summary>
    static byte[] Sample()
    {
        // The number of frame times matches frames, 120 each; change one and the other has to
        // follow.
        var r = new Replay { seed = 7, frames = 120, recordedUtc = new DateTime(2026, 12, 31, 0, 0, 0, DateTimeKind.Utc), frameTimes = ReplayFrameTimes.Of(Enumerable.Repeat(16667, 120)) };
        r.files["prefs.json"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{}}");
        r.files["leaderboard.json"] = Encoding.UTF8.GetBytes("{\"scores\":[]}");
        r.filesLeftOut["prefs.json.bak"] = "it is a FIFO (named pipe), not a file";
        r.games.Add(new ReplayGame(31, 120, 64));
        r.input.AddRange(new[] { "40 press 540 300", "45 move 420.5 300", "50 release 420.5 300", "60 keydown left", "61 keyup left", "70 drop 1 2", "90 focus lost" });
        return r.ToJson();
    }

    [Fact]
    public void A_sample_recording_reads_back_whole()
    {
        // The other tests rest on this one: damage proves nothing unless the undamaged sample
        // reads without an error.
        var loaded = Replay.Parse(Sample());
        Assert.True(loaded.Ok, loaded.Error);
        Assert.Equal(7, loaded.Replay!.input.Count);
        Assert.Equal("it is a FIFO (named pipe), not a file", loaded.Replay.filesLeftOut["prefs.json.bak"]);
    }

    /// <summary>Single bit flips, bytes overwritten, cuts, bytes dropped and values of another type; a fixed seed, a fixed count.</summary>
    [Fact]
    public void Mutated_replays_are_read_or_refused_as_damaged_and_never_throw()
    {
        var good = Sample();
        // With a fixed seed, mutation number i is the same in each run and can be repeated. The
        // cases share this generator, so an extra call in one of them changes the mutations that
        // follow.
        var random = new Random(18);
        // Includes half of a surrogate pair, which is valid as a JSON escape but not as text, and
        // a whole number too large for 64 bits.
        var values = new[] { "\"1\"", "1", "-1", "1.5", "true", "null", "[]", "{}", "\"\\ud800\"", "99999999999999999999", "\"\"" };
        var refused = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Each round starts from an undamaged copy, so the damage does not add up.
            var bytes = (byte[])good.Clone();
            switch (i % 5)
            {
                case 0: bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[random.Next(bytes.Length)] = (byte)random.Next(256); break;
                // Keeps from none to all but one of the bytes, so an empty file is possible too.
                case 2: bytes = bytes[..random.Next(bytes.Length)]; break;
                case 3:
                    var at = random.Next(bytes.Length);
                    // Drops up to 15 bytes. Min keeps the start of the tail inside the array when
                    // the gap would run past the end; the tail is then empty.
                    bytes = bytes[..at].Concat(bytes[Math.Min(bytes.Length, at + random.Next(1, 16))..]).ToArray();
                    break;
                default:
                    // A value swapped for one of another type: after a colon or inside an array.
                    var text = Encoding.UTF8.GetString(bytes);
                    // Marks inside strings are found as well, so some swaps land in the middle of
                    // a text and break the JSON itself.
                    var colons = Enumerable.Range(0, text.Length).Where(_k => text[_k] is ':' or '[' or ',').ToArray();
                    var start = colons[random.Next(colons.Length)] + 1;
                    var end = start;
                    while (end < text.Length && text[end] is not (',' or '}' or ']' or '\n')) end++;
                    // For example, a seed of 7 followed by a comma becomes true followed by the
                    // same comma: the old value goes, the mark that ended it stays.
                    bytes = Encoding.UTF8.GetBytes(text[..start] + " " + values[random.Next(values.Length)] + text[end..]);
                    break;
            }
            Replay.LoadResult loaded;
            // Rethrown with the number of the mutation, without which a failure among 3000 rounds
            // would be hard to find.
            try { loaded = Replay.Parse(bytes); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException("mutation " + i + " threw " + e.GetType().Name + ": " + e.Message); }
            if (loaded.Ok)
            {
                // What reads must also write and cut.
                _ = loaded.Replay!.Cut(loaded.Replay.frames / 2).ToJson();
                continue;
            }
            // Some mutations leave a valid replay, such as one digit changed to another, so only
            // the refused ones are counted and must give a reason.
            refused++;
            Assert.False(string.IsNullOrWhiteSpace(loaded.Error));
        }
        // The lower limit proves that the mutations really do damage; if nearly all were read
        // without complaint, the loop would test little.
        Assert.InRange(refused, 1000, 3000);
    }

    [Fact]
    public void Invalid_utf8_in_a_text_and_a_version_as_text_are_damage_not_a_crash()
    {
        var good = Encoding.UTF8.GetString(Sample());
        // Matches the exact spacing that ToJson writes. If that changed, nothing would be replaced
        // and the next assertion would fail.
        var versionAsText = good.Replace("\"formatVersion\": 1", "\"formatVersion\": \"1\"", StringComparison.Ordinal);
        Assert.True(Replay.Parse(Encoding.UTF8.GetBytes(versionAsText)).Damaged);
        var badUtf8 = Encoding.UTF8.GetBytes(good.Replace("420.5", "\u00e9\u00e9\u00e9", StringComparison.Ordinal));
        // In UTF-8 the é is the bytes C3 A9. Changing the first C3 to FF, a byte that UTF-8 never
        // uses, spoils the text and leaves the JSON around it whole.
        var at = Array.IndexOf(badUtf8, (byte)0xC3);
        badUtf8[at] = 0xFF;
        var loaded = Replay.Parse(badUtf8);
        Assert.False(loaded.Ok);
        Assert.True(loaded.Damaged);
        Assert.Contains("damaged", loaded.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_claiming_more_than_a_day_of_frames_is_refused_without_being_played()
    {
        // The list of frame times is renamed and a null put in its place, so it cannot disagree
        // with the huge frame count and be the reason for the refusal.
        var text = Encoding.UTF8.GetString(Sample()).Replace("\"frames\": 120", "\"frames\": 2147483647", StringComparison.Ordinal).Replace("\"frameTimes\": [", "\"x\": [", StringComparison.Ordinal);
        text = text.Replace("\"x\": [", "\"frameTimes\": null, \"y\": [", StringComparison.Ordinal);
        var loaded = Replay.Parse(Encoding.UTF8.GetBytes(text));
        Assert.False(loaded.Ok);
        Assert.Contains("more than the " + Replay.maxFrames, loaded.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("version as text")]
    [InlineData("bad UTF-8")]
    [InlineData("huge")]
    public void A_damaged_best_replay_is_set_aside_at_game_over_told_in_a_toast_and_a_new_best_kept(string _damage)
    {
        var data = Path.Combine(_root, "data");
        // The first run plays a full game, so that a real best replay exists to be damaged.
        Assert.Equal(0, Run("--headless", "--frames", "500", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(SampleScripts.fiveShots + _toHome)).code);
        var best = ReplayRecorder.BestPath(data);
        var good = File.ReadAllBytes(best);
        // The "huge" case keeps the good bytes here; its damage is the file length set further
        // down.
        var damaged = _damage switch
        {
            "version as text" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"formatVersion\": 1", "\"formatVersion\": \"1\"", StringComparison.Ordinal)),
            "bad UTF-8" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"recorded\": \"", "\"recorded\": \"\u00e9", StringComparison.Ordinal)).Select(_b => _b == 0xC3 ? (byte)0xFF : _b).ToArray(),
            _ => good,
        };
        File.WriteAllBytes(best, damaged);
        if (_damage == "huge")
        {
            // Sparse: past the limit on paper, nothing on the disk.
            using (var s = new FileStream(best, FileMode.Open)) s.SetLength(Replay.maxFileBytes + 1);
        }
        // The best score is forgotten, so the next game counts as a best again.
        File.Delete(Path.Combine(data, KeyValueStore.fileName));
        // The backup goes along with the store, so neither keeps the old score.
        File.Delete(Path.Combine(data, KeyValueStore.fileName + KeyValueStore.backupSuffix));

        // The same seed and script play the same game again, this time with the state on standard
        // output for the toast check.
        var (code, stdout, _) = Run("--headless", "--frames", "500", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(SampleScripts.fiveShots + _toHome), "--state", "-");

        Assert.Equal(0, code);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(best)!, ReplayRecorder.bestFileName + DamagedFile.infix + "*"));
        // The size is unchanged, so the damaged file was set aside whole and not cut or rewritten.
        Assert.Equal(_damage == "huge" ? Replay.maxFileBytes + 1 : damaged.Length, new FileInfo(aside).Length);
        Assert.True(Replay.Load(best).Ok, "no new best was kept");
        using var doc = JsonDocument.Parse(stdout);
        // The toast has to name the very file that was set aside, and still be showing when the
        // run ends.
        Assert.Equal(ReplayRecorder.DamagedBestMessage(Path.GetFileName(aside)), doc.RootElement.GetProperty("toast").GetString());
    }

    [SpecialFilesTheory]
    [InlineData("fifo")]
    [InlineData("device link")]
    public void A_replay_that_is_not_a_plain_file_is_refused_with_exit_code_2_at_once(string _kind)
    {
        var path = Path.Combine(_root, "special.json");
        SpecialFiles.Plant(path, _kind);
        // Opening a FIFO that nobody writes to can block for good. The run goes on a task with a
        // time limit, so a hang becomes a failure with a message.
        var run = Task.Run(() => Run("--headless", "--replay", path));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the replay waited on the " + _kind);
        Assert.Equal(LaunchOptions.badArgumentsExitCode, run.Result.code);
        Assert.Contains("not a file", run.Result.stderr, StringComparison.Ordinal);
    }

    [SpecialFilesTheory]
    [InlineData("fifo")]
    public void Start_files_too_large_or_not_plain_are_left_out_of_the_recording_which_says_so(string _kind)
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        SpecialFiles.Plant(Path.Combine(data, KeyValueStore.fileName + KeyValueStore.backupSuffix), _kind);
        // The run of letters alone is as long as the limit, so the JSON around it pushes the file
        // over.
        File.WriteAllText(Path.Combine(data, "leaderboard.json"), "{\"player\":\"" + new string('a', Replay.maxStartFileBytes) + "\",\"scores\":[]}");

        var run = Task.Run(() => Run("--headless", "--frames", "200", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(SampleScripts.fiveShots)));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the start waited on the " + _kind);
        Assert.Equal(0, run.Result.code);
        var recorded = Directory.GetFiles(Path.Combine(data, ReplayRecorder.folderName), ReplayRecorder.runPrefix + "*").Single();
        // The large file must not have found its way into the recording.
        Assert.InRange(new FileInfo(recorded).Length, 1, 64 * 1024);
        var replay = Replay.Load(recorded).Replay!;
        Assert.Contains("too large", replay.filesLeftOut["leaderboard.json"], StringComparison.Ordinal);
        Assert.Contains("FIFO", replay.filesLeftOut[KeyValueStore.fileName + KeyValueStore.backupSuffix], StringComparison.Ordinal);

        // A recording with files left out can still be played; it ends with code 0 and names what
        // is missing on the error output.
        var (code, _, stderr) = Run("--headless", "--replay", recorded);
        Assert.Equal(0, code);
        Assert.Contains("the recording left out leaderboard.json", stderr, StringComparison.Ordinal);
    }
}
