/*
 * Runs the game in this process through the same options a command line would give, once recorded
 * headless and replayed in a window, once with the best game watched in the window. Run parses the
 * arguments, hands them with a backend to GameHost and returns the exit code and both outputs as
 * text, so the state dump asked for with "--state -" can be compared or read as JSON. Shots wraps
 * the window backend to take two pictures on the way. The tests keep their data, scripts and
 * pictures under one temporary folder that Dispose removes.
 */
using System.Text.Json;
using Twofold.Game;

using Twofold.Game.Tests;

namespace Twofold.Desktop.Tests.Host;

/// <summary>Replays played in a real window: run under xvfb-run; without a display they are reported as skipped.</summary>
[Collection("window")]
public sealed class ReplayWindowTests : IDisposable
{
    /// <summary>Five shots, two of them merging (seed 7), then the in-game settings' way home.</summary>
    const string _play = SampleScripts.fiveShots + "420 click SettingsButton\n480 click SettingsHomeButton\n";

    /// <summary>
    /// A new instance, and so a new folder, for each test: recordings and logs of one never show up
    /// in the other.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A folder that can't be deleted is left behind; the test's result stands.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Arguments that don't parse fail the test here with the parser's message, before the backend
    /// is used.
    /// </summary>
    static (int code, string stdout, string stderr) Run(IHostBackend _backend, params string[] _args)
    {
        var parsed = LaunchOptions.Parse(_args);
        Assert.True(parsed.Ok, parsed.Error);
        var o = new StringWriter();
        var e = new StringWriter();
        var code = GameHost.Run(parsed.Options!, _backend, o, e);
        return (code, o.ToString(), e.ToString());
    }

    static RaylibBackend Window() => new(Program.WithGameLook(new WindowOptions { windowWidth = 360, windowHeight = 640 }));

    /// <summary>
    /// Writes to one fixed name, so a second call in the same test would replace the first script.
    /// </summary>
    string Script(string _text)
    {
        var path = Path.Combine(_root, "script.txt");
        File.WriteAllText(path, _text);
        return path;
    }

    [WindowFact]
    public void AGameRecordedHeadless_PlayedBackInTheWindow_EndsInTheSameStateDump()
    {
        var data = Path.Combine(_root, "data");
        var original = Run(new HeadlessBackend(), "--headless", "--frames", "360", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(_play), "--state", "-");
        Assert.Equal(0, original.code);
        // The headless run must have left exactly one recording, or Single throws.
        var replay = Directory.GetFiles(Path.Combine(data, ReplayRecorder.folderName), ReplayRecorder.runPrefix + "*.json").Single();

        // No seed, script or data folder is passed: the game has to come out of the recording
        // alone.
        var played = Run(Window(), "--replay", replay, "--state", "-");

        Assert.True(played.code == 0, played.stderr);
        Assert.Equal(original.stdout, played.stdout);
    }

    [WindowFact]
    public void WatchBestGame_InTheWindow_PlaysTheBestGameUnderItsBanner_ThenItsCard_ThenThePlayersGameGoesOn()
    {
        var data = Path.Combine(_root, "data");
        // A player who has answered the data-sharing question: the home screen shows no question over the watch button.
        Directory.CreateDirectory(data);
        // Has to be stored before Run, as the game started there uses the same folder.
        new AnalyticsConsent(new Twofold.Runtime.KeyValueStore(data, new Twofold.Runtime.Log())).Decline();
        var shots = new Shots(Window(), Path.Combine(_root, "banner.png"), Path.Combine(_root, "card.png"));
        // The script plays a game, goes home at frame 480, starts watching at 600 and clicks the
        // end card's back button at 601.
        var (code, stdout, stderr) = Run(shots, "--frames", "640", "--seed", "7", "--ads", "off", "--data-dir", data,
            "--script", Script(_play + "600 click WatchButton\n601 click " + ReplayEndCard.backButtonName + "\n"), "--state", "-");

        Assert.True(code == 0, stderr);
        var log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs")).Select(File.ReadAllText));
        var best = Twofold.Game.Host.Replay.Load(ReplayRecorder.BestPath(data)).Replay!;
        // The logged length must equal the frame count stored in the best recording, so a playback
        // that stopped early would not match.
        Assert.Contains("Played the best game back: " + best.frames + " frames", log);
        using var doc = JsonDocument.Parse(stdout);
        // Of the 640 frames, 640 - 601 = 39 are left after the click on the back button.
        Assert.Equal(39, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal(2, doc.RootElement.GetProperty("playTime").GetInt32());
        // Shots throws away screenshot errors, so a missing file is the only sign that a picture
        // was not taken.
        Assert.True(File.Exists(shots.bannerPath) && File.Exists(shots.cardPath), "the banner and the card were not both drawn");
        // For a look at them: TWOFOLD_TEST_SHOTS names a folder of one's own.
        if (Environment.GetEnvironmentVariable("TWOFOLD_TEST_SHOTS") is { Length: > 0 } keep && Directory.Exists(keep))
        {
            File.Copy(shots.bannerPath, Path.Combine(keep, "watch-banner.png"), true);
            File.Copy(shots.cardPath, Path.Combine(keep, "watch-end-card.png"), true);
        }
    }

    /// <summary>The window, picturing the 90th frame drawn under the replay banner and the first of the end card.</summary>
    sealed class Shots(RaylibBackend _window, string _banner, string _card) : IHostBackend
    {
        public readonly string bannerPath = _banner, cardPath = _card;
        int _bannerFrames;
        bool _cardTaken;
        /// <summary>
        /// The members from here to Close only pass the call on to the window; Draw is the one that
        /// adds something.
        /// </summary>
        public bool HasWindow => _window.HasWindow;
        public bool OpenEarly(string? _dataDir, TextWriter _errors) => _window.OpenEarly(_dataDir, _errors);
        public bool Open(Twofold.Runtime.Scene _scene, TextWriter _errors) => _window.Open(_scene, _errors);
        public WindowEvents PollWindowEvents() => _window.PollWindowEvents();
        public bool BackPressed() => _window.BackPressed();
        public void SwitchScene(Twofold.Runtime.Scene _scene) => _window.SwitchScene(_scene);
        public void FeedInput(Twofold.Runtime.Scene _scene) => _window.FeedInput(_scene);
        public void AfterStep(Twofold.Runtime.Scene _scene) => _window.AfterStep(_scene);
        public bool Screenshot(string _path, TextWriter _errors) => _window.Screenshot(_path, _errors);
        public void Present() => _window.Present();
        public void Close() => _window.Close();

        public void Draw(Twofold.Runtime.Scene _scene)
        {
            _window.Draw(_scene);
            // Pictures are taken after the window has drawn, so they hold this frame. The count
            // rises only while the banner is active and equals 90 once, so there is one picture; a
            // banner shown for fewer frames leaves none.
            if (_scene.Find(GameScene.replayBannerName) is { ActiveInHierarchy: true } && ++_bannerFrames == 90) _window.Screenshot(bannerPath, TextWriter.Null);
            if (!_cardTaken && _scene.FindComponent<ReplayEndCard>() != null)
            {
                // Set before the screenshot, so it is tried once even if it fails.
                _cardTaken = true;
                _window.Screenshot(cardPath, TextWriter.Null);
            }
        }
    }
}
