/*
 * Checks that the ink of a cube's face labels follows the luminance of its cube colour. Extremes
 * picks the values with the lightest and darkest palette colours, and both tests spawn those
 * values in a running TestGame. They step a frame after a spawn before reading the labels.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The numbers on a cube's faces in an ink that reads on its colour.</summary>
public sealed class FaceInkTests
{
    /// <summary>The values of the lightest and the darkest cube colours.</summary>
    static (long light, long dark) Extremes()
    {
        // Sorted from dark to light, so order holds palette indices. Index i belongs to the value
        // 2 << i: index 0 is 2, index 3 is 16.
        var order = Enumerable.Range(0, Palette.cubeColors.Length).OrderBy(_i => FaceInk.Luminance(Palette.cubeColors[_i])).ToArray();
        return (2L << order[^1], 2L << order[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryFace_GetsDarkInkOnLightColours_AndWhiteOnTheRest(bool _lightest)
    {
        using var g = new TestGame();
        g.Frames(1);
        var (light, dark) = Extremes();
        var go = g.Spawner.SpawnCube(new Vector3(0, 0.55f, 4f), _lightest ? light : dark);
        g.Frames(1);
        var ink = go.GetComponent<FaceInk>()!;
        var want = _lightest ? ink.dark : ink.light;
        foreach (var label in go.GetComponent<Cube>()!.textAround)
            Assert.Equal(want, label.color);
    }

    [Fact]
    public void ACubeReusedWithAnotherColour_ChangesItsInk()
    {
        using var g = new TestGame();
        g.Frames(1);
        var (light, dark) = Extremes();
        var go = g.Spawner.SpawnCube(new Vector3(0, 0.55f, 4f), light);
        g.Frames(1);
        var cube = go.GetComponent<Cube>()!;
        var ink = go.GetComponent<FaceInk>()!;
        Assert.Equal(ink.dark, cube.textAround[0].color);
        // Deactivating frees the object for the next spawn; Assert.Same below proves that the same
        // FaceInk had to change colour.
        go.SetActive(false);
        var again = g.Spawner.SpawnCube(new Vector3(0, 0.55f, 4f), dark);
        Assert.Same(go, again);
        g.Frames(1);
        Assert.All(cube.textAround, _l => Assert.Equal(ink.light, _l.color));
    }
}
