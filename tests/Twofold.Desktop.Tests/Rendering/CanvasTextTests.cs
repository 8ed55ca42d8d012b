using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Tests.Host;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using Xunit.Abstractions;
using Color = Twofold.Runtime.Color;

namespace Twofold.Desktop.Tests.Rendering;

/// <summary>Text on the canvas, drawn from the font atlases in a real window.</summary>
[Collection("window")]
public sealed class CanvasTextTests
{
    readonly ITestOutputHelper _out;
    public CanvasTextTests(ITestOutputHelper _output) { _out = _output; }

    /// <summary>
    /// Close-set glyphs in pure red: their pixels take the text's colour, and what lies around their
    /// strokes inside each glyph's quad is the backdrop, never a dark box (the atlas's coverage is the
    /// text's alpha). One size for each of the two fonts.
    /// </summary>
    [WindowTheory]
    [InlineData(60f)]
    [InlineData(180f)]
    public void Glyphs_show_the_text_colour_and_the_backdrop_between_their_strokes(float _fontSize)
    {
        using var scene = new Scene(new SceneServices { canvasSize = GameCanvas.size });
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var node = scene.CreateObject("Text", canvas.transform);
        node.AddComponent<UIRect>().size = new Vector2(900, 300);
        var label = node.AddComponent<Label>();
        label.text = "WMWMW";
        label.color = new Color(1f, 0f, 0f, 1f);
        label.fontSize = _fontSize;

        var path = Path.Combine(Path.GetTempPath(), "twofold-tests", Guid.NewGuid().ToString("N"), "text.png");
        var why = new StringWriter();
        var code = GameHost.Run(scene, new RaylibBackend(new WindowOptions { windowWidth = 360, windowHeight = 640 }),
            new GameHostOptions { frames = 3, screenshotPath = path, fixedClock = true, errors = why });
        Assert.True(code == 0, "the window did not open: " + why);
        var img = Raylib.LoadImage(path);
        try
        {
            // The node's box, in window pixels (a third of the canvas).
            int x0 = 30, x1 = 330, y0 = 270, y1 = 370;
            int red = 0, dark = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R > 150 && c.G < 90 && c.B < 90) red++;
                    if (Math.Max(c.R, Math.Max(c.G, c.B)) < 16) dark++;
                }
            _out.WriteLine($"size {_fontSize}: {red} red pixels, {dark} dark pixels");
            Assert.True(red > 40, "the text does not show in its colour");
            Assert.True(dark <= 2, "the glyphs stand in dark boxes");
        }
        finally
        {
            Raylib.UnloadImage(img);
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }
}
