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

    /// <summary>The picture's pixels, row by row, as R, G, B (and A when asked) bytes.</summary>
    public static byte[] Pixels(Image _img, bool _alpha)
    {
        var n = _alpha ? 4 : 3;
        var bytes = new byte[_img.Width * _img.Height * n];
        for (var y = 0; y < _img.Height; y++)
            for (var x = 0; x < _img.Width; x++)
            {
                var c = Raylib.GetImageColor(_img, x, y);
                var i = (y * _img.Width + x) * n;
                (bytes[i], bytes[i + 1], bytes[i + 2]) = (c.R, c.G, c.B);
                if (_alpha) bytes[i + 3] = c.A;
            }
        return bytes;
    }
}
