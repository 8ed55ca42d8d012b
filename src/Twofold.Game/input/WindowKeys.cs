/*
 * Runs window-level keys once a frame. A screenshot spans several steps: Update starts one through
 * TakeScreenshot, which hands the window a request and keeps it in _pending, and a later Update
 * sees it done and passes it to Report for the log and toast. Only one request is outstanding at a
 * time.
 */
using System.Globalization;
using Twofold.Runtime;

namespace Twofold.Game.Input;

/// <summary>The desktop's own keys: F11 and Alt+Enter switch fullscreen, F12 saves a screenshot in the data folder.</summary>
public sealed class WindowKeys : GameComponent
{
    public const string folderName = "screenshots";
    ScreenshotRequest? _pending;

    public override void Update()
    {
        // Cleared before the keys are read, so F12 pressed in the frame a capture finishes can
        // start the next.
        if (_pending is { done: true } finished)
        {
            _pending = null;
            Report(finished);
        }
        var window = Scene.window;
        if (window == null) return;
        var keys = Scene.Keys;
        // Enter alone does nothing here; KeyboardAim ignores it while Alt is down, so one press
        // never both shoots and toggles.
        var enter = KeyMap.WasPressed(keys, KeyAction.Confirm);
        if (KeyMap.WasPressed(keys, KeyAction.Fullscreen) || (enter && keys.AltDown)) window.ToggleFullscreen();
        if (KeyMap.WasPressed(keys, KeyAction.Screenshot) && _pending == null) TakeScreenshot(window);
    }

    void TakeScreenshot(IWindowControl _window)
    {
        if (Scene.DataDir == null) return;
        var path = ScreenshotFolder.NextPath(Scene.DataDir, folderName, DateTime.Now, out var error);
        if (path == null)
        {
            Scene.Log.Warning(error!);
            Game.gameManager?.UiManagerScript?.ShowToast(GameTexts.screenshotFailed);
            return;
        }
        _pending = new ScreenshotRequest(path);
        _window.RequestScreenshot(_pending);
    }

    void Report(ScreenshotRequest _r)
    {
        var ui = Game.gameManager?.UiManagerScript;
        if (_r.ok)
        {
            Scene.Log.Info("Screenshot saved to " + _r.Path);
            ui?.ShowToast("Screenshot saved: " + Path.GetFileName(_r.Path));
        }
        else
        {
            Scene.Log.Warning("Screenshot not saved to " + _r.Path + ": " + _r.error);
            ui?.ShowToast(GameTexts.screenshotFailed);
        }
    }
}
