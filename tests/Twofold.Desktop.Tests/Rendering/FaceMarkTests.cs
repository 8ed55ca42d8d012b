using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Tests.Host;
using Twofold.Game;
using Twofold.Runtime;
using Color = Twofold.Runtime.Color;

namespace Twofold.Desktop.Tests.Rendering;

/// <summary>The bar under a cube face's number, which tells a 6 from a 9 however the cube has turned.</summary>
[Collection("window")]
public sealed class FaceMarkTests
{
    /// <summary>Cubes with their number on the face toward the camera, each turned about its view axis by the given degrees.</summary>
    static Scene Cubes(bool _mark, params (string text, Vector2 at, float turn)[] _cubes)
    {
        var scene = new Scene();
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Palette.bgColors[0];
        cam.Transform.Position = new Vector3(0, 0, -4f);
        foreach (var (text, at, turn) in _cubes)
        {
            var cube = scene.CreateObject("Cube");
            cube.Transform.Position = new Vector3(at, 0);
            cube.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
            var mesh = cube.AddComponent<MeshRenderer>();
            mesh.color = Palette.cubeColors[3];
            mesh.bevel = 0.12f;
            var face = scene.CreateObject("Face", cube.Transform);
            face.Transform.LocalPosition = new Vector3(0, 0, -0.502f);
            var label = face.AddComponent<TextLabel3D>();
            label.text = text;
            label.fontSize = 0.66f;
            label.maxWidth = 0.84f;
            label.baselineMark = _mark;
        }
        return scene;
    }

    /// <summary>Rows of the picture where the two pictures differ, and how many pixels do.</summary>
    static (int top, int bottom, int count) Difference(Raylib_cs.Image _a, Raylib_cs.Image _b)
    {
        int top = int.MaxValue, bottom = -1, count = 0;
        for (var y = 0; y < _a.Height; y++)
            for (var x = 0; x < _a.Width; x++)
            {
                var p = Raylib.GetImageColor(_a, x, y);
                var q = Raylib.GetImageColor(_b, x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) < 60) continue;
                count++;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return (top, bottom, count);
    }

    /// <summary>The mark lies under the digits on the face: below its centre upright, above it on a cube turned over.</summary>
    [WindowTheory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void TheMark_SitsAtTheFootOfTheNumber_WhicheverWayTheCubeHasTurned(float _turn)
    {
        var with = WindowShot.Take(Cubes(true, ("6", Vector2.Zero, _turn)), 3);
        var without = WindowShot.Take(Cubes(false, ("6", Vector2.Zero, _turn)), 3);
        try
        {
            var (top, bottom, count) = Difference(with, without);
            // The face's centre is the window's centre.
            var middle = with.Height / 2;
            Assert.True(count > 100, $"no mark drawn ({count} pixels differ)");
            if (_turn == 0f) Assert.True(top > middle, $"the mark reaches up to row {top}, above the face's centre {middle}");
            else Assert.True(bottom < middle, $"the mark reaches down to row {bottom}, below the turned face's centre {middle}");
        }
        finally
        {
            Raylib.UnloadImage(with);
            Raylib.UnloadImage(without);
        }
    }

    [WindowFact]
    public void SignsWithoutDigits_GetNoMark()
    {
        var with = WindowShot.Take(Cubes(true, ("÷", Vector2.Zero, 0f)), 3);
        var without = WindowShot.Take(Cubes(false, ("÷", Vector2.Zero, 0f)), 3);
        try
        {
            Assert.Equal(0, Difference(with, without).count);
            // For a look at them: TWOFOLD_TEST_SHOTS names a folder of one's own.
            if (Environment.GetEnvironmentVariable("TWOFOLD_TEST_SHOTS") is { Length: > 0 } keep && Directory.Exists(keep))
            {
                var look = WindowShot.Take(Cubes(true, ("16", new Vector2(-1.2f, 1.3f), 0f), ("16", new Vector2(1.2f, 1.3f), 180f),
                    ("6", new Vector2(-1.2f, -1.3f), 0f), ("9", new Vector2(1.2f, -1.3f), 180f)), 3);
                Raylib.ExportImage(look, Path.Combine(keep, "face-marks.png"));
                Raylib.UnloadImage(look);
            }
        }
        finally
        {
            Raylib.UnloadImage(with);
            Raylib.UnloadImage(without);
        }
    }
}
