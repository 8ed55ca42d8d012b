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
        using var scene = new Scene(new SceneServices { canvasSize = GameCanvas.Size });
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var node = scene.CreateObject("Text", canvas.Transform);
        node.AddComponent<UIRect>().size = new Vector2(900, 300);
        var label = node.AddComponent<Label>();
        label.Text = "WMWMW";
        label.color = new Color(1f, 0f, 0f, 1f);
        label.fontSize = _fontSize;

        var img = WindowShot.Take(scene, 3);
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
        }
    }

    /// <summary>
    /// A counting label, set from characters that change from frame to frame, ends up drawn pixel for pixel as
    /// the same text set as a string: in a box it fits, and in one so narrow that it is shrunk to the small face.
    /// </summary>
    [WindowTheory]
    [InlineData("Best: 4096", 900f, 120f)]
    [InlineData("1,234,567,890,123", 260f, 120f)]
    public void CharactersSetFrameByFrame_DrawAsTheSameTextSetAsAString(string _text, float _boxWidth, float _fontSize)
    {
        var asString = Shot(_label => _label.Text = _text, _boxWidth, _fontSize);
        var asChars = Shot(_label => _label.GameObject.AddComponent<Counter>().texts = new[] { "7", "123456789012345678901234", _text }, _boxWidth, _fontSize);
        Assert.Equal(asString.Length, asChars.Length);
        Assert.True(asString.AsSpan().SequenceEqual(asChars), "the label drawn from its characters differs from the same text as a string");
    }

    sealed class Counter : Component
    {
        public string[] texts = Array.Empty<string>();
        int _next;

        public override void Update()
        {
            if (_next < texts.Length) GetComponent<Label>()!.SetText(texts[_next++]);
        }
    }

    /// <summary>The window's pixels after six frames of one label set up by <paramref name="_setUp"/>.</summary>
    static byte[] Shot(Action<Label> _setUp, float _boxWidth, float _fontSize)
    {
        using var scene = new Scene(new SceneServices { canvasSize = GameCanvas.Size });
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var node = scene.CreateObject("Text", canvas.Transform);
        node.AddComponent<UIRect>().size = new Vector2(_boxWidth, 200);
        var label = node.AddComponent<Label>();
        label.color = Color.white;
        label.fontSize = _fontSize;
        label.outline = true;
        _setUp(label);

        var img = WindowShot.Take(scene, 6);
        try
        {
            var bytes = WindowShot.Pixels(img, true);
            Assert.Contains(bytes, _b => _b > 200);
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
