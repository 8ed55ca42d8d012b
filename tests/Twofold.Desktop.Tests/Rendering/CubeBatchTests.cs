using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Tests.Host;
using Twofold.Game;
using Twofold.Runtime;
using Xunit.Abstractions;
using Color = Twofold.Runtime.Color;

namespace Twofold.Desktop.Tests.Rendering;

/// <summary>Cubes that share a mesh are drawn together whatever their colours, in a real window.</summary>
[Collection("window")]
public sealed class CubeBatchTests
{
    readonly ITestOutputHelper _out;
    public CubeBatchTests(ITestOutputHelper _output) { _out = _output; }

    static readonly Color _red = new(0.9f, 0.12f, 0.12f, 1f);
    static readonly Color _green = new(0.12f, 0.8f, 0.15f, 1f);
    static readonly Color _blue = new(0.12f, 0.25f, 0.92f, 1f);

    /// <summary>
    /// A row of cubes of alternating colours, and a near cube standing in front of a far one of another
    /// colour: each shows its own colour at its projected centre, and the near one hides the far one.
    /// </summary>
    [WindowFact]
    public void Cubes_of_one_mesh_keep_their_own_colours_and_the_nearest_shows_in_front()
    {
        using var scene = new Scene(new SceneServices { canvasSize = GameCanvas.Size });
        var camGo = scene.CreateObject("Main Camera", new Vector3(0, 4f, -7f));
        var f = Vector3.Normalize(new Vector3(0, 0.5f, 0) - camGo.Transform.Position);
        camGo.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), -MathF.Asin(f.Y), 0);
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.1f, 1f);
        var colours = new[] { _red, _green, _blue, _green, _red, _blue };
        var row = new List<(GameObject cube, Color colour)>();
        for (var i = 0; i < colours.Length; i++)
            row.Add((Cube(scene, new Vector3(-1.9f + i * 0.76f, 0.5f, 1.2f), 0.6f, colours[i]), colours[i]));
        // Below the row on the screen, the far cube right behind the near one along the camera's line through it.
        var near = Cube(scene, new Vector3(0, 0.2f, -3f), 0.6f, _blue);
        var toFar = Vector3.Normalize(near.Transform.Position - camGo.Transform.Position);
        Cube(scene, near.Transform.Position + toFar * 1.5f, 0.6f, _red);

        var img = WindowShot.Take(scene, 3);
        try
        {
            foreach (var (cube, colour) in row) AssertShows(img, cam, cube, colour);
            AssertShows(img, cam, near, _blue);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    static GameObject Cube(Scene _scene, Vector3 _at, float _scale, Color _colour)
    {
        var go = _scene.CreateObject("Cube", _at);
        go.Transform.LocalScale = new Vector3(_scale);
        var r = go.AddComponent<MeshRenderer>();
        r.color = _colour;
        r.bevel = 0.12f;
        return go;
    }

    void AssertShows(Raylib_cs.Image _img, Camera _cam, GameObject _cube, Color _colour)
    {
        var v = _cam.WorldToViewportPoint(_cube.Transform.Position);
        var px = (int)(v.X * _img.Width);
        var py = (int)((1f - v.Y) * _img.Height);
        var c = Raylib.GetImageColor(_img, px, py);
        _out.WriteLine($"{_cube.Transform.Position}: ({px},{py}) = {c.R},{c.G},{c.B}");
        int[] got = { c.R, c.G, c.B };
        float[] want = { _colour.R, _colour.G, _colour.B };
        var top = Array.IndexOf(want, want.Max());
        for (var k = 0; k < 3; k++)
            if (k != top) Assert.True(got[top] > got[k] + 40, $"the cube at {_cube.Transform.Position} shows {c.R},{c.G},{c.B}, not its colour");
    }
}
