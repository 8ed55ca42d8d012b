using Raylib_cs;
using Twofold.Runtime;

namespace Twofold.Desktop;

// Screenshots: the --screenshot of a run, and F12's, written beside the target and moved into place.

public sealed partial class RaylibBackend
{
    /// <summary>The back buffer as it is now, to a PNG (TakeScreenshot would drop the folder).</summary>
    public bool Screenshot(string _path, TextWriter _errors)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(_path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine("twofold: cannot write the screenshot to " + full + ": " + e.Message);
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!written) _errors.WriteLine("twofold: cannot write the screenshot to " + full);
        return written;
    }

    public void RequestScreenshot(ScreenshotRequest _request)
    {
        if (_screenshot != null && !_screenshot.done)
        {
            _request.error = "another screenshot is being taken";
            _request.done = true;
            return;
        }
        _screenshot = _request;
    }

    /// <summary>The frame just drawn, under a fresh name beside the target, then moved into place without replacing anything.</summary>
    void TakeRequestedScreenshot()
    {
        var r = _screenshot!;
        _screenshot = null;
        var dir = Path.GetDirectoryName(r.Path) ?? ".";
        var temp = Path.Combine(dir, "." + Guid.NewGuid().ToString("N") + ".png");
        var why = new StringWriter();
        try
        {
            if (!Screenshot(temp, why))
            {
                r.error = why.ToString().Trim();
                return;
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, AtomicFile.ownerOnly);
            File.Move(temp, r.Path, false);
            r.ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            r.error = e.Message;
        }
        finally
        {
            if (!r.ok) TryDelete(temp);
            r.done = true;
        }
    }

    static void TryDelete(string _path)
    {
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
