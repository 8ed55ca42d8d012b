/*
 * Checks the F11 and F12 keys and the remembered window placement by the files that a run leaves
 * behind. Two tests run the host in this process through RunGame, which plays a key script and
 * returns the exit code, the state as JSON and the error text. The third starts the game as a
 * process of its own and types F12 through the X server with XTest. XTestFactAttribute skips that
 * one where such typing isn't possible. The tests work in fresh temporary folders and remove them
 * once their asserts have passed.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;
using Twofold.Game;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests.Host;

/// <summary>The desktop's own keys in a real window: run under xvfb-run; skipped without a display.</summary>
[Collection("window")]
public sealed class WindowKeysTests
{
    readonly ITestOutputHelper _out;
    public WindowKeysTests(ITestOutputHelper _output) { _out = _output; }

    static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    (int code, JsonElement state, string errors) RunGame(string _dataDir, string _script, int _frames, WindowOptions _window)
    {
        // The script lies beside the data folder, not in it, so it doesn't mix with what the game
        // writes there.
        var script = Path.Combine(_dataDir, "..", Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, _script);
        try
        {
            // The state goes to the output writer, which is parsed as JSON below, so nothing else
            // may be written there.
            var parsed = LaunchOptions.Parse(new[] { "--frames", _frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dataDir, "--script", script, "--state", "-", "--ads", "off" });
            Assert.True(parsed.Ok, parsed.Error);
            var o = new StringWriter();
            var e = new StringWriter();
            var code = GameHost.Run(parsed.Options!, new RaylibBackend(Program.WithGameLook(_window)), o, e);
            _out.WriteLine(e.ToString());
            // Only a run that returned 0 has its output parsed. Otherwise the state is a default
            // element that can't be read, so callers check the code first. Clone gives an element
            // that doesn't depend on the document's lifetime.
            return (code, code == 0 ? JsonDocument.Parse(o.ToString()).RootElement.Clone() : default, e.ToString());
        }
        finally
        {
            File.Delete(script);
        }
    }

    [WindowFact]
    public void F12_WritesADatedPngIntoTheDataFolder_AndSaysSoInAToast()
    {
        var dir = TempDir();
        // Pressing on two frames in a row makes both shots fall in the same second, or nearly so.
        // The run ends at frame 90, while the toast is still expected to show.
        var (code, state, errors) = RunGame(dir, "60 key f12\n61 key f12", 90, new WindowOptions { windowWidth = 360, windowHeight = 640 });
        Assert.True(code == 0, errors);
        var shots = Directory.GetFiles(Path.Combine(dir, WindowKeys.folderName));
        // Two in the same second get two names.
        Assert.Equal(2, shots.Length);
        foreach (var shot in shots)
        {
            // The optional -2 is the suffix that keeps a second shot from the same second apart.
            Assert.Matches(@"^twofold-\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}(-2)?\.png$", Path.GetFileName(shot));
            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(360, img.Width);
                Assert.Equal(640, img.Height);
            }
            finally { Raylib.UnloadImage(img); }
        }
        Assert.StartsWith("Screenshot saved: twofold-", state.GetProperty("toast").GetString());
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void TheWindow_OpensWhereItWasLeft_AndF11_IsRemembered()
    {
        var dir = TempDir();
        // Plants a saved windowed placement, as if an earlier run had left it.
        File.WriteAllText(Path.Combine(dir, WindowPlacement.fileName), """{"x":30,"y":20,"width":400,"height":700,"fullscreen":false}""");
        var (code, _, errors) = RunGame(dir, "30 key f11", 40, new WindowOptions { rememberWindow = true });
        Assert.True(code == 0, errors);
        var saved = WindowPlacement.Parse(File.ReadAllBytes(Path.Combine(dir, WindowPlacement.fileName)));
        Assert.NotNull(saved);
        // Fullscreen now, and the windowed size it returns to is the one it opened with.
        Assert.True(saved!.Fullscreen);
        Assert.Equal((400, 700), (saved.Width, saved.Height));

        (code, _, errors) = RunGame(dir, "30 key f11", 40, new WindowOptions { rememberWindow = true });
        // This run began from the fullscreen state saved by the first, so the same key now has to
        // lead back to the window. The size must survive both switches.
        Assert.True(code == 0, errors);
        saved = WindowPlacement.Parse(File.ReadAllBytes(Path.Combine(dir, WindowPlacement.fileName)));
        Assert.False(saved!.Fullscreen);
        Assert.Equal((400, 700), (saved.Width, saved.Height));
        Directory.Delete(dir, true);
    }

    [XTestFact]
    public void RaylibsOwnF12Capture_WritesNothingIntoTheWorkingFolder()
    {
        var dir = TempDir();
        // The working folder is kept apart from the data folder, so a capture written by raylib
        // itself would stand out.
        var cwd = TempDir();
        var dll = Path.Combine(AppContext.BaseDirectory, "Twofold.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = cwd, RedirectStandardError = true, RedirectStandardOutput = true };
        // The frame limit lets the game end by itself, as nothing here closes it.
        foreach (var a in new[] { dll, "--frames", "900", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Errors are read while the game runs, because a full pipe would block it.
        var errors = p.StandardError.ReadToEndAsync();
        // Real F12s from the X server until the game's own screenshot shows the window had the key. The
        // window is centred on the screen, under the pointer, which gives it the keyboard without a window manager.
        var shots = Path.Combine(dir, WindowKeys.folderName);
        var deadline = DateTime.UtcNow.AddSeconds(40);
        // Stops at the first screenshot, when the game exits or after 40 seconds. The folder is
        // tested first because GetFiles throws when it is missing.
        while (!p.HasExited && DateTime.UtcNow < deadline && !(Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length > 0))
        {
            XTest.Tap("F12");
            Thread.Sleep(500);
        }
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        _out.WriteLine(errors.Result);
        // Means something only together with the next assert: if no F12 had reached the window,
        // this folder would be empty as well.
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        Assert.NotEmpty(Directory.GetFiles(shots, "twofold-*.png"));
        Assert.DoesNotContain(Directory.GetDirectories(dir), _d => Path.GetFileName(_d).StartsWith(".window-", StringComparison.Ordinal));
        Directory.Delete(dir, true);
        Directory.Delete(cwd, true);
    }
}

/// <summary>A window test that types real keys through the X server's test extension: skipped without a display or libXtst.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    /// <summary>
    /// The display is checked first, so that a machine without one reports that reason and not a
    /// missing library.
    /// </summary>
    public XTestFactAttribute()
    {
        if (!WindowFactAttribute.DisplayAvailable()) Skip = WindowFactAttribute.noDisplay;
        else if (!OperatingSystem.IsLinux() || !XTest.Available) Skip = "needs X11 with libXtst (apt-get install libxtst6)";
    }
}

/// <summary>
/// Types keys through Xlib and its test extension, so that they reach a window as events from the X
/// server and not as calls into the game.
/// </summary>
static class XTest
{
    /// <summary>
    /// TryLoad returns false where a library is missing, so this can be asked on any machine
    /// without an exception.
    /// </summary>
    public static bool Available =>
        NativeLibrary.TryLoad("libXtst.so.6", out _) && NativeLibrary.TryLoad("libX11.so.6", out _)
        && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr _name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr _display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr _display);
    /// <summary>
    /// A keysym is an unsigned long in C, which is 64 bits wide on 64-bit Linux and so matches
    /// ulong.
    /// </summary>
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)] static extern ulong XStringToKeysym([MarshalAs(UnmanagedType.LPStr)] string _name);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr _display, ulong _keysym);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr _display, uint _keycode, int _isPress, ulong _delay);

    /// <summary>
    /// Presses and releases one key, given by its X name, over a connection opened for this tap
    /// alone.
    /// </summary>
    public static void Tap(string _keysym)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            // The extension takes keycodes, which depend on the keyboard map, so the name is
            // turned into a keysym and then looked up on this display.
            var code = XKeysymToKeycode(d, XStringToKeysym(_keysym));
            _ = XTestFakeKeyEvent(d, code, 1, 0);
            // Xlib buffers requests. Without this flush the press could wait out the sleep and
            // arrive together with the release.
            _ = XFlush(d);
            // Holds the key for 150 ms, long enough to span several frames at usual frame rates.
            Thread.Sleep(150);
            _ = XTestFakeKeyEvent(d, code, 0, 0);
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }
}
