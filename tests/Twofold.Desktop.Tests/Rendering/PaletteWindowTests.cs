/*
 * Draws two blocks of sixteen numbered swatches in a real window and judges the colours from the
 * saved screenshot, not from the palette values. Swatches builds the scene, GameHost runs it for
 * three frames and writes the picture, and Sample reads each swatch back. Building and reading
 * both take their positions from Cell, so the two stay in step when the layout changes.
 * PaletteChecks.TooAlike must then find no pair among the current colours and at least one among
 * the earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Tests.Host;
using Twofold.Game;
using Twofold.Game.Tests;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using Image = Raylib_cs.Image;
using Xunit.Abstractions;
using Color = Twofold.Runtime.Color;

namespace Twofold.Desktop.Tests.Rendering;

/// <summary>The cube colours as the window draws them, earlier above and current below, and as players with each deficiency see them.</summary>
[Collection("window")]
public sealed class PaletteWindowTests
{
    readonly ITestOutputHelper _out;
    public PaletteWindowTests(ITestOutputHelper _output) { _out = _output; }

    const int _width = 540, _height = 960;
    /// <summary>
    /// Window pixels per canvas unit, 540 / 1080 = 0.5. It serves both axes, so the window has to
    /// keep the canvas's proportions.
    /// </summary>
    const float _scale = _width / 1080f;

    /// <summary>Canvas centre of swatch <paramref name="_i"/> of the block (0 above, 1 below).</summary>
    static Vector2 Cell(int _block, int _i) => new(150 + _i % 4 * 260, (_block == 0 ? 1690 : 790) - _i / 4 * 200);

    /// <summary>
    /// The caller disposes the scene. Both palettes need at least sixteen colours, since indices 0
    /// to 15 are read from each.
    /// </summary>
    static Scene Swatches()
    {
        var scene = new Scene(new SceneServices { canvasSize = GameCanvas.Size });
        scene.CreateObject("Main Camera").AddComponent<Camera>().backgroundColor = Palette.bgColors[0];
        var canvas = scene.CreateObject("Canvas");
        UiBuild.CanvasRoot(canvas);
        var ink = new FaceInk();
        var blocks = new[] { ("Before", PaletteChecks.earlierColours), ("After", Palette.cubeColors) };
        for (var b = 0; b < 2; b++)
        {
            var (title, colours) = blocks[b];
            UiBuild.Text(scene, title, canvas.Transform, Vector2.Zero, new Vector2(540, b == 0 ? 1850 : 950), new Vector2(1000, 70), title, 56, Color.white);
            for (var i = 0; i < 16; i++)
            {
                // Cell sets four swatches to a row: number 5 of the lower block is centred at x =
                // 150 + 1 * 260 = 410, y = 790 - 1 * 200 = 590. At 240 × 180 the swatches leave
                // gaps of 20 units.
                var swatch = UiBuild.Picture(scene, "Swatch", canvas.Transform, Vector2.Zero, Cell(b, i), new Vector2(240, 180), "panel", colours[i]);
                // The numbers double from 2 at index 0 to 65536 at index 15, in ink picked for the
                // swatch's own colour.
                UiBuild.Text(scene, "Value", swatch.Transform, UiBuild.center, new Vector2(0, -20), new Vector2(220, 90), (2L << i).ToString(System.Globalization.CultureInfo.InvariantCulture), 64, ink.InkFor(colours[i]));
            }
        }
        return scene;
    }

    [WindowFact]
    public void TheDrawnSwatches_OfTheCurrentColours_StayApartInEveryVision_WhereTheEarlierOnesDidNot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "palette.png");
        try
        {
            using var scene = Swatches();
            var why = new StringWriter();
            var code = GameHost.Run(scene, new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = _width, windowHeight = _height })),
                new GameHostOptions { frames = 3, screenshotPath = path, fixedClock = true, errors = why });
            Assert.True(code == 0, "the window did not open: " + why);
            var img = Raylib.LoadImage(path);
            try
            {
                var drawn = new Color[2][];
                // The sampled point is 80 left of and 55 above the swatch's centre, inside its
                // half size of 120 × 90 but clear of the number, whose ink would spoil the mean.
                for (var b = 0; b < 2; b++)
                    drawn[b] = Enumerable.Range(0, 16).Select(_i => Sample(img, Cell(b, _i) + new Vector2(-80, 55))).ToArray();
                var after = PaletteChecks.TooAlike(drawn[1]);
                var before = PaletteChecks.TooAlike(drawn[0]);
                _out.WriteLine($"as drawn: {before.Count} pairs too alike before, {after.Count} after; worst before: {string.Join("; ", before.Take(6))}");
                Assert.True(after.Count == 0, "too alike as drawn: " + string.Join("; ", after));
                // Shows that the check can fail: if TooAlike found nothing in the earlier colours
                // either, the assertion before this one would prove little.
                Assert.NotEmpty(before);
                // Reached only when both assertions hold, so a failing run leaves no pictures
                // here.
                if (Environment.GetEnvironmentVariable("TWOFOLD_TEST_SHOTS") is { Length: > 0 } keep && Directory.Exists(keep))
                    foreach (var v in ColourVision.all) SaveAsSeen(img, v, Path.Combine(keep, "palette-" + v.ToString().ToLowerInvariant() + ".png"));
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>The mean colour of a few pixels around a canvas point.</summary>
    static Color Sample(Image _img, Vector2 _canvas)
    {
        // Canvas y counts upward and image rows count downward, hence the subtraction. With a
        // canvas 1920 high, the point (70, 845) falls on column 35, row 537.
        int x0 = (int)(_canvas.X * _scale), y0 = (int)((GameCanvas.Size.Y - _canvas.Y) * _scale);
        float r = 0, g = 0, b = 0;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var c = Raylib.GetImageColor(_img, x0 + dx, y0 + dy);
                r += c.R;
                g += c.G;
                b += c.B;
            }
        // The sums cover 5 × 5 pixels of 0 to 255 each, so dividing by 25 and then 255 gives
        // channels from 0 to 1.
        return new Color(r / 25 / 255f, g / 25 / 255f, b / 25 / 255f);
    }

    /// <summary>The picture as a player with the given vision sees it.</summary>
    static void SaveAsSeen(Image _img, Vision _vision, string _path)
    {
        // Works on a copy, so the next vision starts again from the colours as drawn.
        var copy = Raylib.ImageCopy(_img);
        // Simulated colours by packed RGB, so that each distinct colour is worked out once however
        // many pixels share it.
        var seen = new Dictionary<uint, Raylib_cs.Color>();
        for (var y = 0; y < copy.Height; y++)
            for (var x = 0; x < copy.Width; x++)
            {
                var c = Raylib.GetImageColor(copy, x, y);
                var key = (uint)(c.R << 16 | c.G << 8 | c.B);
                if (!seen.TryGetValue(key, out var to))
                {
                    var s = ColourVision.Simulate(new Color(c.R / 255f, c.G / 255f, c.B / 255f), _vision);
                    // Rounded because a plain cast to byte would cut the fraction off and darken
                    // the channel.
                    to = new Raylib_cs.Color((byte)MathF.Round(s.R * 255), (byte)MathF.Round(s.G * 255), (byte)MathF.Round(s.B * 255), (byte)255);
                    seen[key] = to;
                }
                Raylib.ImageDrawPixel(ref copy, x, y, to);
            }
        Raylib.ExportImage(copy, _path);
        Raylib.UnloadImage(copy);
    }
}
