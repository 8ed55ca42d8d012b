/*
 * Spawns cubes of given values in a running scene and checks the colour of the labels around them
 * against the two inks held by the cube's FaceInk. The expected colour is read from the component
 * itself, so the tests fix which ink is chosen and not its exact shade. A frame is run after each
 * spawn before the colours are read.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The numbers on a cube's faces in an ink that reads on its colour.</summary>
public sealed class FaceInkTests
{
    [Theory]
    [InlineData(2048L, true)]
    [InlineData(4L, true)]
    [InlineData(128L, true)]
    [InlineData(32L, false)]
    [InlineData(2L, false)]
    [InlineData(65536L, false)]
    public void EveryFace_GetsDarkInkOnLightColours_AndWhiteOnTheRest(long _value, bool _dark)
    {
        using var g = new TestGame();
        g.Frames(1);
        var go = g.spawner.SpawnCube(new Vector3(0, 0.55f, 4f), _value);
        g.Frames(1);
        var ink = go.GetComponent<FaceInk>()!;
        var want = _dark ? ink.dark : ink.light;
        foreach (var label in go.GetComponent<Cube>()!.textAround)
            Assert.Equal(want, label.color);
    }

    [Fact]
    public void ACubeReusedWithAnotherColour_ChangesItsInk()
    {
        using var g = new TestGame();
        g.Frames(1);
        var go = g.spawner.SpawnCube(new Vector3(0, 0.55f, 4f), 2048);
        g.Frames(1);
        var cube = go.GetComponent<Cube>()!;
        var ink = go.GetComponent<FaceInk>()!;
        Assert.Equal(ink.dark, cube.textAround[0].color);
        // Switching the cube off frees it for reuse: the next spawn must return the same object,
        // so the dark ink from 2048 is still on it when it becomes a 32.
        go.SetActive(false);
        var again = g.spawner.SpawnCube(new Vector3(0, 0.55f, 4f), 32);
        Assert.Same(go, again);
        g.Frames(1);
        Assert.All(cube.textAround, _l => Assert.Equal(ink.light, _l.color));
    }
}
