/*
 * Feeds made-up mouse and key reports through the window's input translation into the real game,
 * without opening a window. FakeRaw holds what a test wants reported, and Rig.Frame passes it
 * through WindowInput before stepping the game. Ready hands each test a fresh rig with a cube
 * waiting to be shot. The tests then change the raw input or the focus between frames and look at
 * the settings popup, the target cube and the busy flag.
 */
using System.Numerics;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Desktop.Tests.Host;

/// <summary>
/// The window's mouse and keys as the game gets them, with raylib's side replaced by a fake: what a
/// press and release between two frames, or the click that focuses the window, do to the real game.
/// </summary>
public sealed class WindowInputTests
{
    /// <summary>What raylib would report: edges since the last frame and the state now.</summary>
    sealed class FakeRaw : IRawInput
    {
        public Vector2 MousePosition { get; set; }
        public bool LeftDown { get; set; }
        /// <summary>
        /// Edges are counted apart from LeftDown, so a press and release within one frame leave a
        /// trace though the button is up.
        /// </summary>
        public int presses, releases;
        public readonly HashSet<Key> down = new();
        /// <summary>
        /// Keys that were pressed since the last frame, whether or not they are still in down.
        /// </summary>
        public readonly List<Key> tapped = new();

        /// <summary>
        /// Hands the counts over and clears them, so each edge is reported to one frame only.
        /// </summary>
        public (int presses, int releases) TakeLeftEdges()
        {
            var t = (presses, releases);
            presses = releases = 0;
            return t;
        }

        public bool KeyDown(Key _key) => down.Contains(_key);

        public void TakePressedKeys(ICollection<Key> _into)
        {
            foreach (var k in tapped) _into.Add(k);
            tapped.Clear();
        }
    }

    /// <summary>
    /// Owns a game with its own data folder and stands in for the window loop around it.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly string dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        public readonly GameApp app;
        public readonly FakeRaw raw = new();
        public readonly WindowInput input;
        public bool focused = true;
        // A window of the canvas's own size: window pixels are canvas units, y down.
        readonly Letterbox _box = Letterbox.Fit(GameCanvas.Size, (int)GameCanvas.width, (int)GameCanvas.height);

        public Rig()
        {
            // The field initialisers have run by now, so dir already has its path. The folder is
            // made before the game is told to use it.
            Directory.CreateDirectory(dir);
            app = GameApp.Create(new SceneServices { seed = 1, dataDir = dir }, new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
            input = new WindowInput(raw);
        }

        public GameManager Gm => app.GameManager;

        /// <summary>One frame of the window: its input translated, then the game's step.</summary>
        public void Frame()
        {
            // The order matters: the new input has to be in the scene before StepFrame, or the
            // game would react a frame late.
            input.BeginFrame();
            input.FeedPointer(app.Scene.Input, _box, focused);
            input.FeedKeys(app.Scene.Keys, focused, new HashSet<Key>());
            var keys = app.Scene.Keys;
            // Passes Escape on as the back signal. It has to follow FeedKeys, which supplies the
            // key state read here.
            if (keys.WasPressed(Key.Escape)) app.Scene.Input.backPressedThisFrame = true;
            app.StepFrame();
        }

        public void Frames(int _n) { for (var i = 0; i < _n; i++) Frame(); }

        /// <summary>
        /// Checks the condition before each frame, so one that already holds costs no frame. After
        /// at most 300 frames by default it returns false, and the caller decides whether that is a
        /// failure.
        /// </summary>
        public bool RunUntil(Func<bool> _condition, int _max = 300)
        {
            for (var i = 0; i < _max && !_condition(); i++) Frame();
            return _condition();
        }

        /// <summary>The window point over a canvas point.</summary>
        public Vector2 At(Vector2 _canvas) => _box.CanvasToWindow(_canvas);

        public Vector2 CentreOf(string _button) => At(UILayout.GetCanvasRect(UIHitTest.FindButtonByName(app.Scene, _button)!.Transform).Center);

        /// <summary>Down and up again between two frames.</summary>
        public void QuickClick(Vector2 _window)
        {
            raw.MousePosition = _window;
            raw.presses++;
            raw.releases++;
            // With the button already up, only the edge counts can tell the game about the click.
            raw.LeftDown = false;
        }

        public void Dispose()
        {
            // The game goes first, since it uses the folder. A folder that can't be deleted isn't
            // allowed to fail the test.
            app.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static Rig Ready()
    {
        var r = new Rig();
        Assert.True(r.RunUntil(() => r.Gm.isPlaying && r.Gm.DetectTouchScript!.targetCube != null && !r.Gm.DetectTouchScript!.isBusy), "no cube to shoot");
        return r;
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFrames_ClicksTheButton_AndShootsOnTheBoard()
    {
        using var r = Ready();
        var settings = r.Gm.UiManagerScript!.popupList[UIManager.settingPopupIndex]!;
        r.QuickClick(r.CentreOf("SettingsButton"));
        r.Frame();
        Assert.True(settings.IsOpen, "a click shorter than a frame did not reach the button");
        // Closes the popup and lifts the pause, so that the second half starts from a board in
        // play.
        settings.ForceClose();
        r.Gm.isPause = false;

        var touch = r.Gm.DetectTouchScript!;
        var cube = touch.targetCube;
        r.Frames(2);
        r.QuickClick(r.At(new Vector2(540, 300)));
        r.Frame();
        Assert.True(touch.isBusy, "a click shorter than a frame did not shoot");
        Assert.Null(touch.targetCube);
        // Shows that the null target above is a change: there was a cube before the click.
        Assert.NotNull(cube);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void AKeyTapBetweenTwoFrames_IsAPress_ForOneFrame(Key _key)
    {
        using var r = Ready();
        var touch = r.Gm.DetectTouchScript!;
        var ui = r.Gm.UiManagerScript!;
        // Escape is expected to close the settings, so they have to be open first.
        if (_key == Key.Escape) ui.OpenSettingPopup();
        r.Frames(30);
        r.raw.tapped.Add(_key);
        r.Frame();
        // The key isn't in down, so this can only come from the tap. Escape is exempt from this
        // check but not from the next one.
        Assert.True(r.app.Scene.Keys.IsDown(_key) || _key == Key.Escape);
        r.Frame();
        Assert.False(r.app.Scene.Keys.IsDown(_key));
        r.Frames(30);
        var settings = ui.popupList[UIManager.settingPopupIndex]!;
        switch (_key)
        {
            // A busy board or a missing target cube each count as a sign of the shot.
            case Key.Space: Assert.True(touch.isBusy || touch.targetCube == null, "Space tapped quickly did not shoot"); break;
            case Key.P: Assert.True(settings.IsOpen, "P tapped quickly did not open the settings"); break;
            default: Assert.False(settings.IsOpen, "Escape tapped quickly did not close the settings"); break;
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheClickThatFocusesTheWindow_NeitherShootsNorClicks(bool _onButton, bool _focusArrivesLater)
    {
        using var r = Ready();
        var touch = r.Gm.DetectTouchScript!;
        // Kept to prove by identity that the cube was neither shot nor replaced.
        var aimed = touch.targetCube;
        var settings = r.Gm.UiManagerScript!.popupList[UIManager.settingPopupIndex]!;
        var at = _onButton ? r.CentreOf("SettingsButton") : r.At(new Vector2(540, 300));

        r.focused = false;
        r.Frames(5);
        // The press lands while the window comes forward: with its focus in the same frame, or the next.
        r.raw.MousePosition = at;
        r.raw.presses++;
        r.raw.LeftDown = true;
        // When the focus comes later, the press is first seen by an unfocused window, and the
        // focus arrives on the next frame with the button still down.
        r.focused = !_focusArrivesLater;
        r.Frame();
        r.focused = true;
        r.Frames(3);
        // The release happens with the focus in place, so a click here would mean that the earlier
        // press had been kept.
        r.raw.releases++;
        r.raw.LeftDown = false;
        r.Frames(30);

        Assert.False(settings.IsOpen, "the focusing click opened the settings");
        Assert.Same(aimed, touch.targetCube);
        Assert.False(touch.isBusy, "the focusing click shot the cube");

        // The next click is an ordinary one.
        r.QuickClick(at);
        r.Frame();
        // Shows that only the focusing click is swallowed and the input isn't left blocked.
        if (_onButton) Assert.True(settings.IsOpen);
        else Assert.True(touch.isBusy);
    }
}
