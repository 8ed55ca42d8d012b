/*
 * Draws the window icon while a window is open and compares a few of its pixels with the palette
 * colour. The drawing happens in a probe component's Update, which the host calls during a
 * two-frame run. The probe keeps its samples in fields, and the test reads them once the run has
 * ended.
 */
using Raylib_cs;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Desktop.Tests.Host;

/// <summary>
/// Test classes that share a collection name don't run in parallel with each other in xunit, so
/// their windows don't compete.
/// </summary>
[Collection("window")]
public sealed class WindowIconTests
{
    /// <summary>Drawn once a window is open (the "2" needs raylib's font), then looked at pixel by pixel.</summary>
    sealed class IconProbe : Component
    {
        public Raylib_cs.Color corner, edge, face;
        /// <summary>
        /// Counts the opaque pure white pixels and also serves as the mark that the icon has been
        /// examined.
        /// </summary>
        public int white;
        public override void Update()
        {
            // The second frame would otherwise add its pixels to the same count.
            if (white > 0) return;
            var img = WindowIcon.Draw(Palette.cubeColors[0]);
            try
            {
                Assert.Equal(WindowIcon.size, img.Width);
                // The three samples are the outermost corner, the middle of the top edge and the
                // middle of the left side, the last being clear of the digit.
                corner = Raylib.GetImageColor(img, 0, 0);
                edge = Raylib.GetImageColor(img, WindowIcon.size / 2, 4);
                face = Raylib.GetImageColor(img, 8, WindowIcon.size / 2);
                for (var y = 0; y < WindowIcon.size; y++)
                for (var x = 0; x < WindowIcon.size; x++)
                    if (Raylib.GetImageColor(img, x, y) is { R: 255, G: 255, B: 255, A: 255 }) white++;
            }
            finally { Raylib.UnloadImage(img); }
        }
    }

    [WindowFact]
    public void TheIcon_IsTheTwoCubeInItsColour_WithRoundedTransparentCorners()
    {
        using var scene = new Scene();
        var probe = scene.CreateObject("Probe").AddComponent<IconProbe>();
        var code = GameHost.Run(scene, new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = 200, windowHeight = 200 })), new GameHostOptions { frames = 2, fixedClock = true });
        Assert.Equal(0, code);
        Assert.Equal(0, probe.corner.A);
        Assert.Equal(255, probe.edge.A);
        Assert.Equal(255, probe.face.A);
        // Half way down the face is lit a little under its full colour.
        var two = Palette.cubeColors[0];
        // Palette channels run from 0 to 1 and image channels to 255, hence the scaling. A full
        // channel gives 248.6, and 3 levels either way are accepted.
        Assert.InRange(probe.face.R, two.R * 0.975f * 255 - 3, two.R * 0.975f * 255 + 3);
        Assert.InRange(probe.face.G, two.G * 0.975f * 255 - 3, two.G * 0.975f * 255 + 3);
        Assert.InRange(probe.face.B, two.B * 0.975f * 255 - 3, two.B * 0.975f * 255 + 3);
        // The lower bound shows that a digit was drawn, the upper one that white doesn't flood the
        // face.
        Assert.InRange(probe.white, 40, 1200);
    }
}
