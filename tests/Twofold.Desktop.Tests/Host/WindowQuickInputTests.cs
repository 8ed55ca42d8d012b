/*
 * Starts the game with one level, waits until a cube is ready to shoot, and sends real X events
 * from the beforeFrame callback. The callback is a small state machine: step 0 aims and sets the
 * focus, step 1 presses, step 2 lets go of a focusing click, step 3 quits. The variable wait holds
 * it still for some frames between steps. Only after GameHost.Run returns are the popup and the
 * cube checked, so step must have reached 4 for the result to mean anything.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using static Twofold.Desktop.Tests.Host.XServer;

namespace Twofold.Desktop.Tests.Host;

/// <summary>
/// The real game in a real window, driven through the X server as a player's mouse and keyboard are:
/// a click or a key tap with no time between down and up, and the click that gives the window the focus.
/// </summary>
[Collection("window")]
public sealed class WindowQuickInputTests
{

    /// <summary>
    /// X names a letter key by the character code of its lower case, so this is the P key without
    /// Shift.
    /// </summary>
    const int _keysymP = 0x70;
    const int _keysymSpace = 0x20;

    public enum Act { ClickSettings, TapP, TapSpace, FocusingClickOnBoard, FocusingClickOnSettings }

    [XDisplayTheory]
    [InlineData(Act.ClickSettings)]
    [InlineData(Act.TapP)]
    [InlineData(Act.TapSpace)]
    [InlineData(Act.FocusingClickOnBoard)]
    [InlineData(Act.FocusingClickOnSettings)]
    public void QuickPresses_Count_AndTheFocusingClickDoesNothing(Act _act)
    {
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.True(x != IntPtr.Zero, "no X display");
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var app = GameApp.Create(new SceneServices { seed = 1, dataDir = dir }, new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
            var gm = app.GameManager;
            var touch = gm.DetectTouchScript!;
            var settings = gm.UiManagerScript!.popupList[UIManager.settingPopupIndex]!;
            var onSettings = _act is Act.ClickSettings or Act.FocusingClickOnSettings;
            var focusing = _act is Act.FocusingClickOnBoard or Act.FocusingClickOnSettings;
            // Both targets are in canvas units; step 0 turns them into screen pixels once the
            // window exists.
            var pressAt = onSettings ? UILayout.GetCanvasRect(UIHitTest.FindButtonByName(app.Scene, "SettingsButton")!.Transform).Center : new Vector2(540, 300);

            var window = IntPtr.Zero;
            GameObject? aimed = null;
            var step = 0;
            var wait = 0;

            void Sync() => _ = XSync(x, 0);
            void Tap(int _keysym)
            {
                // XTest takes keycodes, which depend on the server's keyboard layout, so the
                // keysym is looked up first.
                var code = XKeysymToKeycode(x, _keysym);
                _ = XTestFakeKeyEvent(x, code, 1, IntPtr.Zero);
                _ = XTestFakeKeyEvent(x, code, 0, IntPtr.Zero);
                // Xlib buffers requests; without the sync the events could reach the server only
                // at some later call.
                Sync();
            }

            var code = GameHost.Run(app.Scene, new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = 360, windowHeight = 640 })), new GameHostOptions
            {
                frames = 900,
                fixedClock = true,
                beforeFrame = _frame =>
                {
                    // A wait of 5 skips the next five frames, so the following step runs on the
                    // sixth.
                    if (wait > 0) { wait--; return; }
                    switch (step)
                    {
                        case 0:
                            // Returning without advancing tries again next frame. If the game
                            // never gets ready, the 900 frames run out and the step check after
                            // the run reports 0.
                            if (!gm.isPlaying || touch.targetCube == null || touch.isBusy) return;
                            var box = Letterbox.Fit(GameCanvas.Size, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                            // The letterbox maps the canvas point to a point inside the window,
                            // and the window's position makes it relative to the root, which is
                            // what XWarpPointer is given.
                            var w = box.CanvasToWindow(pressAt) + Raylib.GetWindowPosition();
                            _ = XWarpPointer(x, IntPtr.Zero, XDefaultRootWindow(x), 0, 0, 0, 0, (int)w.X, (int)w.Y);
                            Sync();
                            // With no window manager the game's window is the root's child under the pointer.
                            _ = XQueryPointer(x, XDefaultRootWindow(x), out _, out window, out _, out _, out _, out _, out _);
                            // No step matches -1, so nothing more is sent, and the check after the
                            // run fails with that number.
                            if (window == IntPtr.Zero) { step = -1; app.Scene.RequestQuit(); return; }
                            // Focused, or (to be clicked into) without the focus.
                            _ = XSetInputFocus(x, focusing ? IntPtr.Zero : window, revertToParent, IntPtr.Zero);
                            Sync();
                            // Kept to compare by reference after the run: a shot shows as a busy
                            // touch script or a different target cube.
                            aimed = touch.targetCube;
                            step++; wait = 5;
                            break;
                        case 1:
                            switch (_act)
                            {
                                // Down and up are both sent inside one callback, so the game finds
                                // the whole click waiting when it next reads its input.
                                case Act.ClickSettings: Button(x, true); Button(x, false); break;
                                case Act.TapP: Tap(_keysymP); break;
                                case Act.TapSpace: Tap(_keysymSpace); break;
                                default:
                                    // As a window manager does on a click into a window: the press, then the focus.
                                    Button(x, true);
                                    _ = XSetInputFocus(x, window, revertToParent, IntPtr.Zero);
                                    Sync();
                                    break;
                            }
                            step++; wait = 3;
                            break;
                        case 2:
                            // The focusing click is held over a few frames, so both its press and
                            // its later release must be ignored.
                            if (focusing) Button(x, false);
                            // Thirty frames give a popup or a shot time to show before the state
                            // is checked.
                            step++; wait = 30;
                            break;
                        case 3:
                            app.Scene.RequestQuit();
                            step++;
                            break;
                    }
                },
            });
            Assert.True(code == 0, "the window did not open");
            Assert.True(step == 4, $"the run stopped at step {step}");
            switch (_act)
            {
                case Act.ClickSettings: Assert.True(settings.IsOpen, "a click with no time between down and up did not open the settings"); break;
                case Act.TapP: Assert.True(settings.IsOpen, "a quick tap of P did not open the settings"); break;
                case Act.TapSpace: Assert.True(touch.isBusy || !ReferenceEquals(aimed, touch.targetCube), "a quick tap of Space did not shoot"); break;
                default:
                    Assert.False(settings.IsOpen, "the click that focused the window opened the settings");
                    Assert.Same(aimed, touch.targetCube);
                    Assert.False(touch.isBusy, "the click that focused the window shot the cube");
                    break;
            }
        }
        finally
        {
            // Closed only after the run, since the callbacks use this connection until the last
            // frame.
            _ = XCloseDisplay(x);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
