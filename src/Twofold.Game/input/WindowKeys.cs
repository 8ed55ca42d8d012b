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
        if (_pending is { done: true } finished)
        {
            _pending = null;
            Report(finished);
        }
        var window = scene.window;
        if (window == null) return;
        var keys = scene.keys;
        var enter = KeyMap.WasPressed(keys, KeyAction.Confirm);
        if (KeyMap.WasPressed(keys, KeyAction.Fullscreen) || (enter && keys.altDown)) window.ToggleFullscreen();
        if (KeyMap.WasPressed(keys, KeyAction.Screenshot) && _pending == null) TakeScreenshot(window);
    }

    void TakeScreenshot(IWindowControl _window)
    {
        if (scene.dataDir == null) return;
        var path = ScreenshotFolder.NextPath(scene.dataDir, folderName, DateTime.Now, out var error);
        if (path == null)
        {
            scene.log.Warning(error!);
            game.gameManager?.uiManagerScript?.ShowToast(GameTexts.screenshotFailed);
            return;
        }
        _pending = new ScreenshotRequest(path);
        _window.RequestScreenshot(_pending);
    }

    void Report(ScreenshotRequest _r)
    {
        var ui = game.gameManager?.uiManagerScript;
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
}
