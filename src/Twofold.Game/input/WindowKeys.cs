using System.Globalization;
using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>The desktop's own keys: F11 and Alt+Enter switch fullscreen, F12 saves a screenshot in the data folder.</summary>
public sealed class WindowKeys : Component
{
    public const string folderName = "screenshots";
    ScreenshotRequest? _pending;

    public override void Update()
    {
        if (_pending is { done: true } finished)
        {
            _pending = null;
            Report(finished);
        }
        var window = scene.window;
        if (window == null) return;
        var keys = scene.keys;
        var enter = keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KpEnter);
        if (keys.WasPressed(Key.F11) || (enter && keys.altDown)) window.ToggleFullscreen();
        if (keys.WasPressed(Key.F12) && _pending == null) TakeScreenshot(window);
    }

    void TakeScreenshot(IWindowControl _window)
    {
        if (scene.dataDir == null) return;
        var folder = Path.Combine(scene.dataDir, folderName);
        try
        {
            AtomicFile.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.log.Warning("Cannot make the screenshot folder " + folder + ": " + e.Message);
            GameManager.instance?.uiManagerScript?.ShowToast(GameTexts.screenshotFailed);
            return;
        }
        _pending = new ScreenshotRequest(NextPath(folder, DateTime.Now));
        _window.RequestScreenshot(_pending);
    }

    void Report(ScreenshotRequest _r)
    {
        var ui = GameManager.instance?.uiManagerScript;
        if (_r.ok)
        {
            scene.log.Info("Screenshot saved to " + _r.path);
            ui?.ShowToast("Screenshot saved: " + Path.GetFileName(_r.path));
        }
        else
        {
            scene.log.Warning("Screenshot not saved to " + _r.path + ": " + _r.error);
            ui?.ShowToast(GameTexts.screenshotFailed);
        }
    }

    /// <summary>twofold-2026-12-23_19-55-02.png, with -2, -3… when that second already has one.</summary>
    public static string NextPath(string _folder, DateTime _when)
    {
        var stem = "twofold-" + _when.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(_folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(_folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }
}
