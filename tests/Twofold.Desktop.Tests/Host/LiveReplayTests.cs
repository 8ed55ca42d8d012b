/*
 * Plays a game in a real window with input sent through the X server, records it, and plays the
 * recording back headless to compare the two state dumps. GameHost.Run calls beforeFrame as it
 * goes, and that callback is a state machine: step picks the next action and wait leaves frames
 * between actions. The path is 0, 100, 1 to 3, then rounds of 4 to 6 until the game is lost, 7 to
 * 9 for the continue, and 11 to 14 for the settings and the quit. Steps 10 and 20 to 21 are
 * detours that lead back to 4.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop;
using Twofold.Desktop.Tests.Replay;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using static Twofold.Desktop.Tests.Host.XServer;

namespace Twofold.Desktop.Tests.Host;

/// <summary>
/// A game played live in a real window, on its own clock, by a real (synthetic) mouse and keyboard, with
/// the focus taken away and a loss paid for with a video: its recording plays back headless to the same state.
/// </summary>
[Collection("window")]
public sealed class LiveReplayTests : IDisposable
{

    // X keysyms.
    const int _right = 0xff53, _space = 0x20, _p = 0x70, _escape = 0xff1b;
    /// <summary>
    /// A limit for a run that gets stuck: if the frames are used up before step 14, the step check
    /// after the run fails and prints the state.
    /// </summary>
    const int _maxFrames = 4000;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each its own folder.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-live-" + Guid.NewGuid().ToString("N"));

    public LiveReplayTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A file still held open or not deletable leaves the folder behind instead of failing the
        // test.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [XDisplayTheory]
    [InlineData(1)]
    public void ALiveGameWithKeyTapsDragsFocusChangesAndAContinue_PlaysBackHeadlessToTheSameState(int _seed)
    {
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.True(x != IntPtr.Zero, "no X display");
        var data = Path.Combine(_root, "data");
        // A board near the end line: a few shots lose it.
        using (var setup = new ReplayRun("", ReplayRun.StackedBoard(150))) CopyFolder(setup.dataDir, data);
        var options = new GameSceneOptions { adsEnabled = true, adFillRate = 1f, adLatency = 0.2f };
        // The recording gets the same folder, seed and options as the app, and is begun before the
        // app is created on that folder, so both have the same starting point.
        var replay = ReplayRecorder.Begin(data, (ulong)_seed, options, false);
        using var app = GameApp.Create(new SceneServices { seed = (ulong)_seed, dataDir = data }, options);
        var gm = app.GameManager;
        var touch = gm.DetectTouchScript!;
        var window = IntPtr.Zero;
        var step = 0;
        var wait = 0;
        var shots = 0;
        var tapped = 0;
        var continued = false;
        var output = new StringWriter();

        // Takes canvas coordinates. This local function hides the imported one of the same name,
        // hence the call through XServer. Until step 100 has found the window there is nothing to
        // raise.
        void PointAt(Vector2 _canvas)
        {
            // Other tests may open windows on the same display: ours stays on top of them.
            if (window != IntPtr.Zero) _ = XRaiseWindow(x, window);
            XServer.PointAt(x, _canvas);
        }
        void Mouse(bool _down) => Button(x, _down);
        // Key events carry keycodes, so the keysym is first looked up in the server's keyboard
        // mapping. XSync waits until the server has handled the event; its 0 keeps events already
        // queued.
        void Key(int _keysym, bool _down)
        {
            _ = XTestFakeKeyEvent(x, XKeysymToKeycode(x, (IntPtr)_keysym), _down ? 1 : 0, IntPtr.Zero);
            _ = XSync(x, 0);
        }
        // Zero is X's None: no window has the focus then, and typed keys are dropped until it is
        // set again.
        void Focus(bool _on)
        {
            _ = XSetInputFocus(x, _on ? window : IntPtr.Zero, revertToParent, IntPtr.Zero);
            _ = XSync(x, 0);
        }
        // A target cube alone is not enough: play must be on, the touch script idle and the cube
        // scaled above 1. Steps 0, 4 and 9 come back each frame until this holds.
        bool ReadyToShoot() => gm.isPlaying && touch.targetCube != null && !touch.isBusy && touch.targetCube.Transform.LocalScale.X > 1f;
        // A button found at a scale below 1 counts as not shown, so null means either missing or
        // not yet at full size.
        Button? Shown(string _name) => UIHitTest.FindButtonByName(app.Scene, _name) is { } b && b.Transform.LocalScale.X >= 1f ? b : null;
        Button? Continue() => Shown("ContinueButton");

        try
        {
            var code = GameHost.Run(app.Scene, new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = 360, windowHeight = 640 })), new GameHostOptions
            {
                frames = _maxFrames,
                recorder = ReplayRecorder.Start(replay, app, data),
                state = () => StateDump.ToJson(app),
                statePath = "-",
                output = output,
                beforeFrame = _frame =>
                {
                    // A wait of 5 skips five frames and acts on the sixth. Waiting here, not by
                    // sleeping, lets the game go on drawing and reading input meanwhile.
                    if (wait > 0) { wait--; return; }
                    switch (step)
                    {
                        case 0:
                            if (!ReadyToShoot()) return;
                            // Away from where other tests' windows open (the middle of the display), then found
                            // as the root's child under the pointer: there is no window manager.
                            Raylib.SetWindowPosition(880, 8);
                            step = 100; wait = 5;
                            break;
                        case 100:
                            PointAt(new Vector2(540, 300));
                            // The child returned is the root's direct child under the pointer, or
                            // zero over the bare root; that is why the pointer is moved first.
                            _ = XQueryPointer(x, XDefaultRootWindow(x), out _, out window, out _, out _, out _, out _, out _);
                            // No case handles -1, so nothing more is sent, and the step check
                            // after the run fails with that number.
                            if (window == IntPtr.Zero) { step = -1; app.Scene.RequestQuit(); return; }
                            Focus(true);
                            step = 1; wait = 5;
                            break;
                        case 1:
                            // Slide with the arrow key held, shoot with a tapped space.
                            Key(_right, true);
                            step++; wait = 12;
                            break;
                        case 2:
                            Key(_right, false);
                            Key(_space, true);
                            step++; wait = 2;
                            break;
                        case 3:
                            Key(_space, false);
                            step++; wait = 10;
                            break;
                        case 4:
                            // Drags with the mouse until the game is lost and the video to go on is offered.
                            if (Continue() is { } offer)
                            {
                                PointAt(UILayout.GetCanvasRect(offer.Transform).Center);
                                step = 7; wait = 3;
                                return;
                            }
                            // Frames on a busy machine are longer, and the shots may make a new highest cube:
                            // its offer is turned down as a player would.
                            if (Shown("NoThanksButton") is { } thanks)
                            {
                                PointAt(UILayout.GetCanvasRect(thanks.Transform).Center);
                                step = 20; wait = 3;
                                return;
                            }
                            if (!ReadyToShoot()) return;
                            // Press, move and release are three steps with frames between them, so
                            // the game can see the drag and not just its end.
                            PointAt(new Vector2(540, 300));
                            Mouse(true);
                            step++; wait = 2;
                            break;
                        case 5:
                            // The shots go to five columns in turn: x is 340, 437, 534, 631, 728,
                            // then 340 again.
                            PointAt(new Vector2(340 + 97 * (shots % 5), 300));
                            step++; wait = 3;
                            break;
                        case 6:
                            Mouse(false);
                            shots++;
                            // True once only, as shots never goes down: after the second shot the
                            // focus is away for eight frames, then step 10 gives it back and the
                            // drags go on.
                            if (shots == 2)
                            {
                                Focus(false);
                                step = 10; wait = 8;
                                return;
                            }
                            step = 4; wait = 10;
                            break;
                        case 7:
                            // The pointer has been on the button since step 4; press and release
                            // are split here as in the drags.
                            Mouse(true);
                            step++; wait = 2;
                            break;
                        case 8:
                            Mouse(false);
                            continued = true;
                            step++;
                            break;
                        case 9:
                            // The video plays, the board is given back; then the settings by a tapped key and back.
                            if (!ReadyToShoot()) return;
                            Key(_p, true);
                            step = 11; wait = 1;
                            break;
                        case 10:
                            Focus(true);
                            step = 4; wait = 8;
                            break;
                        case 11:
                            Key(_p, false);
                            tapped++;
                            step++; wait = 20;
                            break;
                        case 12:
                            Key(_escape, true);
                            step++; wait = 1;
                            break;
                        case 13:
                            Key(_escape, false);
                            step++; wait = 30;
                            break;
                        case 14:
                            // Asks for the end and moves to 15, which has no case. Only this path
                            // leaves step at 15, so the check below tells a finished script from
                            // one cut short.
                            app.Scene.RequestQuit();
                            step++;
                            break;
                        case 20:
                            Mouse(true);
                            step++; wait = 2;
                            break;
                        case 21:
                            Mouse(false);
                            step = 4; wait = 10;
                            break;
                    }
                },
            });
            // This throws inside the try, so the display connection is still closed.
            Assert.True(code == 0, "the window did not open");
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
        Assert.True(step == 15, $"the live game stopped at step {step} after {shots} shots, in this state:\n{StateDump.ToJson(app)}");
        Assert.True(continued && tapped == 1);

        // Single also checks that the run left exactly one recording; none or two would throw.
        var recorded = Directory.GetFiles(Path.Combine(data, ReplayRecorder.folderName), ReplayRecorder.runPrefix + "*.json").Single();
        var lines = Twofold.Game.Host.Replay.Load(recorded).Replay!.input;
        // Without this, a run whose keys or drags never reached the game could still play back
        // equal and prove nothing.
        foreach (var kind in new[] { " keydown right", " keyup right", " keydown space", " keydown p", " keydown escape", " press ", " move ", " release ", " focus lost", " focus gained" })
            Assert.Contains(lines, _l => _l.Contains(kind, StringComparison.Ordinal));

        var parsed = LaunchOptions.Parse(["--headless", "--replay", recorded, "--state", "-"]);
        Assert.True(parsed.Ok, parsed.Error);
        var played = new StringWriter();
        var errors = new StringWriter();
        Assert.True(GameHost.Run(parsed.Options!, new HeadlessBackend(), played, errors) == 0, errors.ToString());
        // Both runs write their state to "-", here caught in string writers, and the texts must
        // match character for character.
        Assert.Equal(output.ToString(), played.ToString());
    }

    static void CopyFolder(string _from, string _to)
    {
        // Copies only the files directly in the folder, not its subfolders. File.Copy does not
        // overwrite, so a name already there throws.
        Directory.CreateDirectory(_to);
        foreach (var f in Directory.GetFiles(_from)) File.Copy(f, Path.Combine(_to, Path.GetFileName(f)));
    }
}
