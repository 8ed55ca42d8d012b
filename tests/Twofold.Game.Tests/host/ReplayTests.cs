using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class ReplayTests : IDisposable
{
    /// <summary>Five shots, two of them merging (seed 7), a focus loss and its return.</summary>
    const string _play = SampleScripts.fiveShots + SampleScripts.focusLossAndShot;

    /// <summary>From the in-game settings to the home screen, once play has scored.</summary>
    const string _toHome = "420 click SettingsButton\n480 click SettingsHomeButton\n";

    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A file still held open, or one that can't be deleted, leaves rubbish in the temporary
        // folder but does not fail a test that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string Dir(string _name) => Path.Combine(_root, _name);

    /// <summary>A data folder of a player who has answered the data-sharing question, so the home screen shows no question over its buttons.</summary>
    string AnsweredDir(string _name)
    {
        var dir = Dir(_name);
        Directory.CreateDirectory(dir);
        TestGame.Answer(dir, false);
        return dir;
    }

    /// <summary>
    /// Each script gets a file name of its own, so one test can write several without overwriting
    /// an earlier one.
    /// </summary>
    string Script(string _text)
    {
        var path = Path.Combine(_root, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, _text);
        return path;
    }

    static (int code, string stdout, string stderr) Run(IHostBackend _backend, params string[] _args)
    {
        var parsed = LaunchOptions.Parse(_args);
        Assert.True(parsed.Ok, parsed.Error);
        var o = new StringWriter();
        var e = new StringWriter();
        var code = GameHost.Run(parsed.Options!, _backend, o, e);
        return (code, o.ToString(), e.ToString());
    }

    static (int code, string stdout, string stderr) Run(params string[] _args) => Run(new HeadlessBackend(), _args);

    /// <summary>
    /// Ordinal order makes the result the same in any culture. NewestRun takes the last entry, so
    /// it relies on the names of run files sorting by age.
    /// </summary>
    static string[] Runs(string _data) =>
        Directory.GetFiles(Path.Combine(_data, ReplayRecorder.folderName), ReplayRecorder.runPrefix + "*.json").Order(StringComparer.Ordinal).ToArray();

    static string NewestRun(string _data) => Runs(_data)[^1];

    static Dictionary<string, string> Snapshot(string _dir) =>
        Directory.GetFiles(_dir, "*", SearchOption.AllDirectories)
            .Where(_f => !_f.Contains(Path.DirectorySeparatorChar + "logs" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(_f => Path.GetRelativePath(_dir, _f), _f => Convert.ToHexString(File.ReadAllBytes(_f)));

    [Fact]
    public void ARecordedRun_PlayedBackInAFreshFolder_EndsInTheSameStateDump_ByteForByte()
    {
        var data = Dir("data");
        // The first run leaves a saved board, a score and a best: the second starts from them.
        Assert.Equal(0, Run("--headless", "--frames", "470", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(_play)).code);
        var original = Run("--headless", "--frames", "500", "--seed", "9", "--data-dir", data, "--script", Script(_play), "--state", "-");
        Assert.Equal(0, original.code);
        var replay = NewestRun(data);
        var recorded = Replay.Load(replay).Replay!;
        Assert.Contains("prefs.json", recorded.files.Keys);
        Assert.Null(recorded.frameTimes);

        var fresh = Dir("fresh");
        var played = Run("--headless", "--replay", replay, "--data-dir", fresh, "--state", "-");

        Assert.Equal("", played.stderr);
        Assert.Equal(0, played.code);
        Assert.Equal(original.stdout, played.stdout);
        using var doc = JsonDocument.Parse(played.stdout);
        Assert.True(doc.RootElement.GetProperty("cubes").GetArrayLength() > 2, "the saved board was not rebuilt");
        Assert.True(doc.RootElement.GetProperty("curScore").GetInt64() > 0, "nothing merged");
        Assert.False(Directory.Exists(fresh), "playing back wrote into a data folder");
    }

    [Theory]
    [InlineData("key")]
    [InlineData("keytap")]
    public void KeyTaps_AreRecordedAsAScriptWritesThem_AndPlayBack_AsDoThoseOfOlderRecordings(string _spelling)
    {
        var data = Dir("data");
        var original = Run("--headless", "--frames", "420", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(_play + "300 key p\n340 key escape\n360 key right\n"), "--state", "-");
        var replay = NewestRun(data);
        var json = JsonNode.Parse(File.ReadAllText(replay))!;
        var input = json["input"]!.AsArray();
        Assert.Contains(input, _l => _l!.GetValue<string>() == "300 key p");
        for (var i = 0; i < input.Count; i++) input[i] = input[i]!.GetValue<string>().Replace(" key ", " " + _spelling + " ", StringComparison.Ordinal);
        File.WriteAllText(replay, json.ToJsonString());

        var played = Run("--headless", "--replay", replay, "--state", "-");

        Assert.True(played.code == 0, played.stderr);
        Assert.Equal(original.stdout, played.stdout);
    }

    [Fact]
    public void PlayingBack_LeavesThePlayersStoreAndReplaysAsTheyWere()
    {
        var data = Dir("data");
        Assert.Equal(0, Run("--headless", "--frames", "500", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(_play + _toHome)).code);
        var before = Snapshot(data);
        Assert.Contains(Path.Combine(ReplayRecorder.folderName, ReplayRecorder.bestFileName), before.Keys);

        Assert.Equal(0, Run("--headless", "--replay", ReplayRecorder.BestPath(data), "--data-dir", data).code);

        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void ALiveWindowRun_OnItsOwnClock_WithAPressDroppedByAFocusLoss_PlaysBackToTheSameState()
    {
        var data = Dir("data");
        var window = new LiveWindow();
        var live = Run(window, "--data-dir", data, "--ads", "off", "--state", "-");
        Assert.Equal(0, live.code);
        var replay = Replay.Load(NewestRun(data)).Replay!;
        Assert.NotNull(replay.frameTimes);
        Assert.Contains(replay.input, _l => _l.Contains(" drop ", StringComparison.Ordinal));
        Assert.Contains(replay.input, _l => _l.EndsWith(" focus lost", StringComparison.Ordinal));
        Assert.Contains(replay.input, _l => _l.EndsWith(" background", StringComparison.Ordinal));
        Assert.True(window.shot, "the live run never shot a cube");
        Assert.Contains(replay.input, _l => _l.EndsWith(" keydown left", StringComparison.Ordinal));
        Assert.Contains(replay.input, _l => _l.EndsWith(" keyup space", StringComparison.Ordinal));

        var played = Run("--headless", "--replay", NewestRun(data), "--state", "-");

        Assert.Equal(0, played.code);
        Assert.Equal(live.stdout, played.stdout);
    }

    /// <summary>
    /// A window played by hand on the real clock: once the first cube waits, a press that the focus
    /// loss drops, a minimised spell, then a drag and a release that shoots, then the next cube aimed
    /// and shot with the keys; closed soon after.
    /// </summary>
    sealed class LiveWindow : FakeBackend
    {
        // Counted by the polls: a minimised window steps no frame but still polls.
        int _frame;
        /// <summary>
        /// Stays at -1 until the first cube waits, then holds the poll at which it did. The script
        /// below is timed from that poll, because the number of frames until then depends on the
        /// real clock.
        /// </summary>
        int _waitingSince = -1;
        public bool shot;

        public override WindowEvents PollWindowEvents()
        {
            // t counts polls since the cube began to wait, or is -1 before that, which leaves the
            // window focused and open. Focus is lost for t from 10 to 19, the window is minimised
            // from 30 to 34, and it closes at 200. The 5000 is a stop for a run in which no cube
            // ever waits, so that it ends instead of hanging.
            _frame++;
            var t = _waitingSince < 0 ? -1 : _frame - _waitingSince;
            return new WindowEvents(t >= 200 || _frame > 5000, t is < 10 or >= 20, t is >= 30 and < 35);
        }

        public override void FeedInput(Scene _scene)
        {
            var input = _scene.Input;
            var gm = GameContext.Of(_scene).gameManager!;
            if (_waitingSince < 0)
            {
                if (gm.isPlaying && gm.DetectTouchScript?.targetCube != null && !gm.DetectTouchScript!.isBusy) _waitingSince = _frame;
                return;
            }
            switch (_frame - _waitingSince)
            {
                case 5: input.Press(new Vector2(540, 300)); break;
                case 7: input.Move(new Vector2(500, 300)); break;
                case 10: input.isDown = false; input.Move(new Vector2(480, 310)); break;
                case 40: input.Press(new Vector2(540, 300)); break;
                case 43: input.Move(new Vector2(610.25f, 300)); break;
                case 46: input.Release(new Vector2(610.25f, 300)); shot = true; break;
                case 60: input.backPressedThisFrame = true; break;
                case 140: _scene.Keys.Press(Key.Left); break;
                case 160: _scene.Keys.Release(Key.Left); break;
                case 170: _scene.Keys.Press(Key.Space); break;
                case 171: _scene.Keys.Release(Key.Space); break;
            }
        }

        // A few milliseconds a frame: the measured clock moves the game on, by uneven steps.
        public override void Present() => Thread.Sleep(2 + _frame % 5);
    }

    [Fact]
    public void TheReplaysFolder_KeepsTheLastFiveRuns_AndTheBestGameUntilABetterOne_OwnerOnly()
    {
        var data = Dir("data");
        var shots = string.Join('\n', _play.Split('\n').TakeWhile(_l => !_l.StartsWith("390", StringComparison.Ordinal)));
        Assert.Equal(0, Run("--headless", "--frames", "500", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(shots + "\n390 focus lost\n392 focus gained\n" + _toHome)).code);
        var first = Replay.Parse(File.ReadAllBytes(ReplayRecorder.BestPath(data))).Replay!.BestGame!.Value;
        Assert.True(first.Score > 0);
        Assert.Equal(31, first.Start);

        // The board saved at the focus loss comes back with its score, and one more merge makes a better game.
        var more = Script("40 press 540 300\n45 move 420 300\n50 release 420 300\n120 press 540 300\n121 release 540 300\n200 press 600 300\n210 move 900 300\n215 release 900 300\n");
        Assert.Equal(0, Run("--headless", "--frames", "450", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", more).code);
        var best = File.ReadAllBytes(ReplayRecorder.BestPath(data));
        var better = Replay.Parse(best).Replay!;
        Assert.True(better.BestGame!.Value.Score > first.Score, "the better game did not replace the best");
        Assert.Equal(450, better.frames);

        for (var i = 0; i < 6; i++)
            Assert.Equal(0, Run("--headless", "--frames", "60", "--seed", "7", "--ads", "off", "--data-dir", data).code);

        Assert.Equal(ReplayRecorder.keptRuns, Runs(data).Length);
        // Games that scored no more leave the best one alone.
        Assert.Equal(best, File.ReadAllBytes(ReplayRecorder.BestPath(data)));
        if (!OperatingSystem.IsWindows())
            foreach (var f in Directory.GetFiles(Path.Combine(data, ReplayRecorder.folderName)))
                Assert.Equal(AtomicFile.ownerOnly, File.GetUnixFileMode(f));
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below, and the text beside it must appear
    /// in the error. A new row needs a case there too, or the replay is written back undamaged.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "not json", "damaged" },
        { "truncated", "damaged" },
        { "version", "recorded by Twofold 0.0.1, and this is Twofold " },
        { "format", "replay format 2" },
        { "input", "damaged (input entry 1" },
        { "order", "out of order" },
        { "times", "frame times do not match" },
        { "seed", "damaged (no seed)" },
        { "other", "not a Twofold replay" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedReplay_OrOneFromAnotherVersion_IsRefusedWithExitCode2_AndSaysWhy(string _damage, string _message)
    {
        var data = Dir("data");
        Assert.Equal(0, Run("--headless", "--frames", "300", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(_play)).code);
        var text = File.ReadAllText(NewestRun(data));
        var json = JsonNode.Parse(text)!.AsObject();
        switch (_damage)
        {
            case "not json": text = "\u0001\u0002 binary"; break;
            case "truncated": text = text[..(text.Length / 2)]; break;
            case "version": json["gameVersion"] = "0.0.1"; break;
            case "format": json["formatVersion"] = 2; break;
            case "input": json["input"]!.AsArray()[0] = "40 jump 1 2"; break;
            case "order": json["input"]!.AsArray().Add("1 press 1 1"); break;
            case "times": json["frameTimes"] = new JsonArray(16667, 16667); break;
            case "seed": json.Remove("seed"); break;
            case "other": json["format"] = "something-else"; break;
        }
        if (_damage is not ("not json" or "truncated")) text = json.ToJsonString();
        var damaged = Path.Combine(_root, "damaged.json");
        File.WriteAllText(damaged, text);

        var (code, stdout, stderr) = Run("--headless", "--replay", damaged, "--state", "-");

        Assert.Equal(LaunchOptions.badArgumentsExitCode, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("twofold: cannot play the replay '" + damaged + "': ", stderr);
        Assert.Contains(_message, stderr);
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("--script", "brings its own input")]
    [InlineData("--seed", "brings its own seed")]
    [InlineData("--frames", "plays to the end")]
    [InlineData("--ads", "brings its own ads settings")]
    public void AReplay_BringsItsOwnStart_SoTheOptionsThatWouldChangeItAreRefused(string _option, string _message)
    {
        var file = Path.Combine(_root, "r.json");
        File.WriteAllText(file, "{}");
        var value = _option switch { "--script" => file, "--ads" => "off", _ => "3" };
        var parsed = LaunchOptions.Parse(new[] { "--headless", "--replay", file, _option, value });
        Assert.False(parsed.Ok);
        Assert.Contains(_message, parsed.Error);
    }

    /// <summary>
    /// The watched game says it is a replay and shows the best it reached; its end is a card with its score
    /// that waits for the button (or Escape) and leads back to the player's game, where the script goes on.
    /// </summary>
    [Theory]
    [InlineData("601 click " + ReplayEndCard.backButtonName + "\n", true)]
    [InlineData("601 key escape\n", true)]
    [InlineData("", false)]
    public void WatchBestGame_OnTheHomeScreen_PlaysItBackUnderABanner_ThenItsCardLeadsBackToThePlayersGame(string _onTheCard, bool _back)
    {
        var data = AnsweredDir("data");
        var script = Script(_play + _toHome + "600 click WatchButton\n" + _onTheCard);
        var seen = new Watching();
        var (code, stdout, stderr) = Run(seen, "--headless", "--frames", "800", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", script, "--state", "-");

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var best = Replay.Load(ReplayRecorder.BestPath(data)).Replay!;
        var score = best.BestGame!.Value.Score;
        Assert.True(score > 0);
        // Every watched frame under the banner, with the best the game reached, from its first frame on.
        Assert.Equal(best.frames - (best.BestGame.Value.Start - 1), seen.bannerFrames);
        Assert.Equal(new[] { GameManager.BestText(score) }, seen.bestTexts.Distinct());
        Assert.Equal(new[] { GameConstant.FormatLong(score) }, seen.cardScores.Distinct());
        using var doc = JsonDocument.Parse(stdout);
        var root = doc.RootElement;
        if (_back)
        {
            // One frame on the card; the script goes on in the new game: 199 more of its frames, on a new start of the player's store.
            Assert.Equal(1, seen.cardFrames);
            var log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs")).Select(File.ReadAllText));
            Assert.Contains("Played the best game back: " + best.frames + " frames", log);
            Assert.Equal(199, root.GetProperty("frame").GetInt32());
            Assert.Equal(2, root.GetProperty("playTime").GetInt32());
            Assert.True(root.GetProperty("bestScore").GetInt64() > 0);
            Assert.Equal(JsonValueKind.Null, root.GetProperty("toast").ValueKind);
            // The game left for the watching and the game after it are each recorded; the card's frames are
            // in neither, so the game after it plays back to the same state, byte for byte.
            Assert.Equal(2, Runs(data).Length);
            var replayed = Run("--headless", "--replay", NewestRun(data), "--state", "-");
            Assert.Equal(0, replayed.code);
            Assert.Equal(stdout, replayed.stdout);
        }
        else
        {
            // The card waits: the run's last 200 frames end on it, and the state is the one the player's game left.
            Assert.Equal(200, seen.cardFrames);
            Assert.Equal(600, root.GetProperty("frame").GetInt32());
            Assert.Contains("HomePopup", root.GetProperty("popups").EnumerateArray().Select(_p => _p.GetString()));
            Assert.Single(Runs(data));
        }
    }

    /// <summary>Headless, noting what each drawn frame shows while the best game is watched and after it.</summary>
    sealed class Watching : IHostBackend
    {
        public int bannerFrames, cardFrames;
        public readonly List<string> bestTexts = new(), cardScores = new();
        public bool HasWindow => false;
        public bool Open(Scene _scene, TextWriter _errors) => true;
        public WindowEvents PollWindowEvents() => new(false, true, false);
        public void FeedInput(Scene _scene) { }
        public void AfterStep(Scene _scene) { }
        public bool Screenshot(string _path, TextWriter _errors) => false;
        public void Present() { }
        public void Close() { }

        public void Draw(Scene _scene)
        {
            var banner = _scene.Find(GameScene.replayBannerName);
            if (banner != null && banner.ActiveInHierarchy)
            {
                bannerFrames++;
                bestTexts.Add(_scene.FindComponent<UIManager>()!.bestScoreText!.Text);
            }
            if (_scene.FindComponent<ReplayEndCard>() != null)
            {
                cardFrames++;
                cardScores.Add(_scene.Find("ReplayEndScore")!.GetComponent<Twofold.Runtime.UI.Label>()!.Text);
                Assert.NotNull(Twofold.Runtime.UI.UIHitTest.FindButtonByName(_scene, ReplayEndCard.backButtonName));
            }
        }
    }

    [Fact]
    public void TheBackKey_WhileWatching_StopsTheWatching_AndThePlayersGameGoesOn()
    {
        var data = AnsweredDir("data");
        var script = Script(_play + _toHome + "600 click WatchButton\n");
        var backend = new BackAfter(100);
        var (code, stdout, stderr) = Run(backend, "--headless", "--frames", "800", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", script, "--state", "-");

        Assert.True(code == 0, stderr);
        var log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs")).Select(File.ReadAllText));
        // The best game starts at frame 31: 30 frames run through unseen, then 99 watched; the key
        // comes at the 100th look, before that frame.
        Assert.Contains("Played the best game back: 129 frames", log);
        using var doc = JsonDocument.Parse(stdout);
        Assert.Equal(200, doc.RootElement.GetProperty("frame").GetInt32());
    }

    /// <summary>Headless, with a back key that goes down at its given look while a replay is watched.</summary>
    sealed class BackAfter(int _looks) : FakeBackend
    {
        int _seen;
        public override bool HasWindow => false;
        public override bool BackPressed() => ++_seen == _looks;
        public override WindowEvents PollWindowEvents() => new(false, true, false);
        public override bool Screenshot(string _path, TextWriter _errors) => false;
    }

    [Fact]
    public void WatchBestGame_WithADamagedBest_SaysSoInAToast_AndTheGameGoesOn()
    {
        var data = AnsweredDir("data");
        Directory.CreateDirectory(Path.Combine(data, ReplayRecorder.folderName));
        File.WriteAllText(ReplayRecorder.BestPath(data), "{ \"format\": \"twofold-replay\", \"formatVersion\": 1, \"gameVersion\": ");
        // No shot scores, so nothing replaces the damaged best.
        var script = Script("60 click SettingsButton\n120 click SettingsHomeButton\n240 click WatchButton\n");
        var (code, stdout, _) = Run("--headless", "--frames", "260", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", script, "--state", "-");

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        Assert.Equal(260, doc.RootElement.GetProperty("frame").GetInt32());
        var aside = Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayRecorder.folderName), ReplayRecorder.bestFileName + DamagedFile.infix + "*"));
        Assert.Equal("The recording of your best game is damaged, so it cannot be played back. Beat your best score to record a new one.", doc.RootElement.GetProperty("toast").GetString());
        // The reader's own words, and where the damaged file went, go to the log, not to the player.
        var logged = string.Concat(Directory.GetFiles(Path.Combine(data, "logs")).Select(File.ReadAllText));
        Assert.Contains(ReplayPlayer.refusedToastPrefix + "it is damaged (not a readable replay file); it was kept as " + Path.GetFileName(aside), logged);
        Assert.Contains("HomePopup", doc.RootElement.GetProperty("popups").EnumerateArray().Select(_p => _p.GetString()));
        Assert.False(File.Exists(ReplayRecorder.BestPath(data)));
    }
}
