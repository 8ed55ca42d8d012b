/*
 * Plays the same 40-frame game three times in a raylib window, with F3 pressed on no frame, one
 * frame or two, and compares the final states. The local Play function runs one game and hands
 * back its state as JSON and whether the overlay was showing.
 */
using Raylib_cs;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Desktop.Tests.Host;

[Collection("window")]
public sealed class FrameTimeOverlayTests
{
    [WindowFact]
    public void F3_TogglesTheOverlay_WithoutTouchingTheGame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-f3-" + Guid.NewGuid().ToString("N"));
        try
        {
            string Play(int[] _f3Frames, out bool _shown)
            {
                // The folder is named after the number of presses, so no game starts from
                // another's saved files.
                using var app = GameApp.Create(new SceneServices { seed = 3, dataDir = Path.Combine(dir, _f3Frames.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)) }, new GameSceneOptions { adsEnabled = false });
                var frame = 0;
                var backend = new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = 270, windowHeight = 480 }));
                // The beforeFrame hook below keeps frame current, so F3 reads as pressed on the
                // listed frames only.
                backend.keyPressed = _key => _key == KeyboardKey.F3 && Array.IndexOf(_f3Frames, frame) >= 0;
                var code = GameHost.Run(app.Scene, backend, new GameHostOptions { frames = 40, fixedClock = true, beforeFrame = _f => frame = _f });
                Assert.Equal(0, code);
                _shown = backend.showFrameTimes;
                return StateDump.ToJson(app);
            }
            var plain = Play([], out var plainShown);
            var once = Play([10], out var onceShown);
            var twice = Play([10, 20], out var twiceShown);
            Assert.False(plainShown);
            Assert.True(onceShown);
            Assert.False(twiceShown);
            // Seed and clock are fixed, so any difference between the dumps comes from the key.
            Assert.Equal(plain, once);
            Assert.Equal(plain, twice);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
