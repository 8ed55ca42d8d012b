using Raylib_cs;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Desktop.Tests.Rendering;

/// <summary>A scene run for some frames in a real 360 × 640 window, and the picture it ended on.</summary>
internal static class WindowShot
{
    /// <summary>The last frame's picture; the caller unloads it.</summary>
    public static Image Take(Scene _scene, int _frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "shot.png");
        try
        {
            var why = new StringWriter();
            var code = GameHost.Run(_scene, new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = 360, windowHeight = 640 })),
                new GameHostOptions { frames = _frames, screenshotPath = path, fixedClock = true, errors = why });
            Assert.True(code == 0, "the window did not open: " + why);
            return Raylib.LoadImage(path);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
