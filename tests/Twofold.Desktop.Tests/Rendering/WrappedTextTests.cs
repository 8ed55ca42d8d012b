using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Tests.Host;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using Xunit.Abstractions;
using Color = Twofold.Runtime.Color;

namespace Twofold.Desktop.Tests.Rendering;

/// <summary>A message longer than its box, as a toast holds it: broken into lines by measured width, and kept inside.</summary>
[Collection("window")]
public sealed class WrappedTextTests
{
    readonly ITestOutputHelper _out;
    public WrappedTextTests(ITestOutputHelper _output) { _out = _output; }

    const string _longMessage = "Your best game was recorded by another version of Twofold, so it cannot be played back here. "
        + "Beat your best score to record a new one. Your saved settings were damaged and have been reset; the damaged "
        + "file was kept as prefs.json.damaged-2026-12-31.";

    [WindowFact]
    public void A_wrapping_label_breaks_into_lines_that_stay_inside_its_box()
    {
        using var scene = new Scene(new SceneServices { canvasSize = GameCanvas.Size });
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var node = scene.CreateObject("Text", canvas.Transform);
        // The toast's box: 940 × 200 canvas units, a third of that in the window.
        node.AddComponent<UIRect>().size = new Vector2(940, 200);
        var label = node.AddComponent<Label>();
        label.Text = _longMessage;
        label.fontSize = 38;
        label.color = Color.white;
        label.wrap = true;

        var img = WindowShot.Take(scene, 3);
        try
        {
            // The box in window pixels: centred in the 360 × 640 window.
            float left = 180 - 940 / 6f, right = 180 + 940 / 6f, top = 320 - 200 / 6f, bottom = 320 + 200 / 6f;
            var rows = new bool[640];
            int outside = 0, inside = 0, minX = 360, maxX = 0;
            for (var y = 0; y < 640; y++)
                for (var x = 0; x < 360; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R < 170 || c.G < 170 || c.B < 170) continue;
                    rows[y] = true;
                    if (x < left - 1 || x > right + 1 || y < top - 1 || y > bottom + 1) outside++;
                    else { inside++; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
                }
            var bands = 0;
            for (var y = 1; y < 640; y++) if (rows[y] && !rows[y - 1]) bands++;
            _out.WriteLine($"{bands} lines, {inside} text pixels inside, {outside} outside, x {minX}..{maxX}");
            Assert.Equal(0, outside);
            Assert.True(inside > 200, "no text drawn");
            Assert.InRange(bands, 3, 6);
            // Broken by width, the lines fill the box rather than shrinking into a strip in its middle.
            Assert.True(maxX - minX > (right - left) * 0.8f, "the lines do not use the box's width");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
