using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>A real game in a temp data dir, stepped headless frame by frame.</summary>
public sealed class TestGame : IDisposable
{
    public readonly string dataDir;
    public readonly GameApp app;
    readonly bool _ownsDir;

    /// <param name="_lossMoment">
    /// Off, a lost game opens the game-over screen in the frame it ends, so tests of what follows a loss
    /// need not wait out the slow-motion moment before it; the tests of that moment turn it on.
    /// </param>
    /// <param name="_faults">
    /// A component's exception escapes the step by default, where the test sees it; the player's game contains it.
    /// </param>
    /// <param name="_consent">
    /// The player's answer to the data-sharing question, in a fresh folder: by default yes where the test has the
    /// analytics service available and no elsewhere, so tests of other screens meet no question; null leaves it unasked.
    /// </param>
    public TestGame(ulong _seed = 1, GameSceneOptions? _options = null, string? _dataDir = null, Action<string>? _prepare = null, bool _lossMoment = false,
        FaultHandling _faults = FaultHandling.Rethrow, Consent _consent = Consent.Default)
    {
        _ownsDir = _dataDir == null;
        dataDir = _dataDir ?? Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        _options ??= new GameSceneOptions { adsEnabled = false, analyticsAvailable = false };
        if (_consent == Consent.Default) _consent = _options.analyticsAvailable == true ? Consent.Agreed : Consent.Declined;
        if (_consent != Consent.Unasked && !File.Exists(Path.Combine(dataDir, KeyValueStore.fileName))) Answer(dataDir, _consent == Consent.Agreed);
        _prepare?.Invoke(dataDir);
        app = GameApp.Create(new SceneServices { seed = _seed, dataDir = dataDir, faultHandling = _faults }, _options);
        if (!_lossMoment) app.GameManager.lossMomentTime = 0f;
    }

    public enum Consent { Default, Unasked, Agreed, Declined }

    /// <summary>Stores the player's answer to the data-sharing question in a data folder, as the game does.</summary>
    public static void Answer(string _dataDir, bool _agreed)
    {
        var store = new KeyValueStore(_dataDir, new Log());
        var consent = new AnalyticsConsent(store);
        if (_agreed) consent.Agree();
        else consent.Decline();
    }

    public Scene Scene => app.Scene;
    public GameManager Gm => app.GameManager;
    public GameContext Game => app.Game;
    public CubeSpawner Spawner => Game.CubeSpawner!;
    public DetectTouch Touch => Gm.DetectTouchScript!;

    public void Frames(int _n)
    {
        for (var i = 0; i < _n; i++) Step();
    }

    public void Step() => app.StepFrame();

    /// <summary>Steps until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> _condition, int _maxFrames = 600)
    {
        for (var i = 0; i < _maxFrames; i++)
        {
            if (_condition()) return true;
            Step();
        }
        return _condition();
    }

    public void Press(float _x, float _y) { Scene.Input.Press(new Vector2(_x, _y)); Step(); }
    public void Move(float _x, float _y) { Scene.Input.Move(new Vector2(_x, _y)); Step(); }
    public void Release(float _x, float _y) { Scene.Input.Release(new Vector2(_x, _y)); Step(); }

    /// <summary>What the headless script's "click NAME" does: press and release on the button's centre.</summary>
    public void Click(string _name)
    {
        var button = Twofold.Runtime.UI.UIHitTest.FindButtonByName(Scene, _name);
        Assert.NotNull(button);
        var at = Twofold.Runtime.UI.UILayout.GetCanvasRect(button.Transform).Center;
        Press(at.X, at.Y);
        Release(at.X, at.Y);
    }

    /// <summary>Waits for a cube at the launch point that can be aimed, then shoots it from pixel x.</summary>
    public GameObject Shoot(float _fromX = 540, float _toX = 540)
    {
        Assert.True(RunUntil(() => Gm.isPlaying && Touch.targetCube != null && !Touch.isBusy), "no cube to shoot");
        var cube = Touch.targetCube!;
        Press(_fromX, 300);
        if (_toX != _fromX) Move(_toX, 300);
        Release(_toX, 300);
        return cube;
    }

    public void Dispose()
    {
        app.Dispose();
        if (_ownsDir) try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
