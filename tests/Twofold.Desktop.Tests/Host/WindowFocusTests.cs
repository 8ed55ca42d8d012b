/*
 * Runs the real game on an X display and takes the keyboard focus away in the middle of a mouse
 * press, to check that the press is then dropped. One theory covers both a press on the board and
 * a press on the settings button. Its beforeFrame callback is a small state machine: step picks
 * the next action and wait holds it back for some frames. Locals captured by that callback carry
 * what was seen during the run to the asserts that come after it.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using static Twofold.Desktop.Tests.Host.XServer;

namespace Twofold.Desktop.Tests.Host;

/// <summary>A theory that needs an X display: reported as skipped without one.</summary>
public sealed class XDisplayTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Setting Skip while the attribute is constructed makes xunit report the cases as skipped
    /// instead of running them. An empty DISPLAY counts as none.
    /// </summary>
    public XDisplayTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display: run under xvfb-run -a";
    }
}

/// <summary>
/// The real game in a real window, driven by a real (synthetic) mouse, while another client takes the
/// keyboard focus away: what the player does when Alt-Tab or a notification comes mid-press.
/// </summary>
[Collection("window")]
public sealed class WindowFocusTests
{


    [XDisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void LosingFocus_WhileTheMouseIsDown_DropsThePress_NeitherShootingTheCubeNorClickingTheButton(bool _onButton)
    {
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.True(x != IntPtr.Zero, "no X display");
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var app = GameApp.Create(new SceneServices { seed = 1, dataDir = dir }, new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });
            var gm = app.GameManager;
            var touch = gm.DetectTouchScript!;
            var settings = gm.UiManagerScript!.popupList[UIManager.settingPopupIndex]!;
            var pressAt = new Vector2(540, 300);
            if (_onButton) pressAt = UILayout.GetCanvasRect(UIHitTest.FindButtonByName(app.Scene, "SettingsButton")!.Transform).Center;

            var window = IntPtr.Zero;
            GameObject? aimed = null;
            var step = 0;
            var wait = 0;
            // Guards the premise: if the window never had the focus, losing it would prove
            // nothing.
            var focusedWhenPressed = false;
            // Stays NaN until step 3 samples the held cube.
            var heldX = float.NaN;


            // The 900 frames are an upper bound. If a condition is never met the run still ends,
            // and the step assert tells where it stuck.
            var code = GameHost.Run(app.Scene, new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = 360, windowHeight = 640 })), new GameHostOptions
            {
                frames = 900,
                fixedClock = true,
                beforeFrame = _frame =>
                {
                    // A wait of 5 makes the next five calls return here, and the sixth runs the
                    // next step.
                    if (wait > 0) { wait--; return; }
                    switch (step)
                    {
                        case 0:
                            // Polls without moving on until there is an idle cube to aim.
                            if (!gm.isPlaying || touch.targetCube == null || touch.isBusy) return;
                            PointAt(x, pressAt);
                            // With no window manager the game's window is the root's child under the pointer.
                            _ = XQueryPointer(x, XDefaultRootWindow(x), out _, out window, out _, out _, out _, out _, out _);
                            // No case matches -1, so nothing more is done before the quit and the
                            // step assert reports it.
                            if (window == IntPtr.Zero) { step = -1; app.Scene.RequestQuit(); return; }
                            _ = XSetInputFocus(x, window, revertToParent, IntPtr.Zero);
                            // XSync sends the buffered request and returns once the server has
                            // handled it.
                            _ = XSync(x, 0);
                            aimed = touch.targetCube;
                            step++; wait = 5;
                            break;
                        case 1:
                            focusedWhenPressed = Raylib.IsWindowFocused();
                            Button(x, true);
                            step++; wait = 3;
                            break;
                        case 2:
                            // On the board the held pointer is dragged 100 canvas units sideways,
                            // which should bring the cube to about x = 1. On the button it stays
                            // put.
                            if (!_onButton) PointAt(x, pressAt + new Vector2(100, 0));
                            step++; wait = 3;
                            break;
                        case 3:
                            // Sampled before the focus goes, so it shows that the press was live
                            // and moving the cube.
                            heldX = aimed!.Transform.Position.X;
                            // Another client takes the focus: the window is left with none.
                            _ = XSetInputFocus(x, IntPtr.Zero, revertToParent, IntPtr.Zero);
                            _ = XSync(x, 0);
                            step++; wait = 5;
                            break;
                        case 4:
                            // The release comes while the window has no focus. The 30 frames after
                            // it give a wrong shot or popup time to show.
                            Button(x, false);
                            step++; wait = 30;
                            break;
                        case 5:
                            app.Scene.RequestQuit();
                            // Leaves step at 6, the value that stands for a complete run.
                            step++;
                            break;
                    }
                },
            });
            Assert.True(code == 0, "the window did not open");
            Assert.True(step == 6, $"the run stopped at step {step}");
            Assert.True(focusedWhenPressed, "the window had the focus when the button went down");
            // The same cube must still be waiting, idle and at its z of -2 to one decimal place.
            Assert.Same(aimed, touch.targetCube);
            Assert.False(touch.isBusy);
            Assert.Equal(-2f, aimed!.Transform.Position.Z, 1);
            if (_onButton) Assert.False(settings.GameObject.ActiveSelf, "the settings opened on a press that focus loss cut short");
            else Assert.InRange(heldX, 0.9f, 1.1f);
        }
        finally
        {
            // The app is disposed when the try block ends, so the game has let go of its data
            // folder before it is deleted.
            _ = XCloseDisplay(x);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
