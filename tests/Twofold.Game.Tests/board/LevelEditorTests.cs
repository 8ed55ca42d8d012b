/*
 * Checks the cubes that the level editor places in an authoring scene. Authoring builds that scene
 * with one level and no output folders, and returns the scene for the caller to dispose. The tests
 * call Place and inspect the FakeCube it makes: parent, name, position, colour and labels.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class LevelEditorTests
{
    static (Scene scene, LevelDataCreator creator, LevelEditor editor) Authoring()
    {
        var scene = new Scene();
        var creator = GameScene.BuildAuthoring(scene, Array.Empty<string>(), new[] { new LevelDataAsset { name = "level_00" } });
        return (scene, creator, creator.GameObject.GetComponent<LevelEditor>()!);
    }

    /// <summary>
    /// The last two numbers are the expected x and z after clamping: 99 sideways becomes 2.45, and
    /// 99 along the board becomes 9.4. The height of 5 passed in is dropped for half a cube, so the
    /// cube stands on the floor.
    /// </summary>
    [Theory]
    [InlineData(8, 99f, 4f, 2.45f, 4f)]
    [InlineData(2048, -99f, 99f, -2.45f, 9.4f)]
    [InlineData(16, 0f, -99f, 0f, -0.1f)]
    public void Place_PutsACubeOfTheValuesColourOnTheFloor_InsideTheWalls(long _value, float _x, float _z, float _ex, float _ez)
    {
        var (scene, creator, editor) = Authoring();
        using var _ = scene;

        var go = editor.Place(_value, new Vector3(_x, 5f, _z));

        Assert.Same(creator.cubeParent!.Transform, go.Transform.Parent);
        Assert.Equal(_value.ToString(System.Globalization.CultureInfo.InvariantCulture), go.Name);
        Assert.Equal(new Vector3(_ex, BoardLayout.cubeScale * 0.5f, _ez), go.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(BoardLayout.cubeScale), go.Transform.LocalScale);
        var fake = go.GetComponent<FakeCube>()!;
        Assert.Equal(Palette.cubeColors[CubeSpawner.ColorIndex(_value, Palette.cubeColors.Length)], fake.mesh!.color);
        Assert.All(fake.textAround, _t => Assert.Equal(Cube.LabelText(_value), _t.text));
    }

    [Fact]
    public void Place_ShowsARandomCubeAsAGreyQuestionMark()
    {
        var (scene, _, editor) = Authoring();
        using var _s = scene;

        // The value 0 stands for a random cube, so it has no palette colour or number to show.
        var fake = editor.Place(0, Vector3.Zero).GetComponent<FakeCube>()!;

        Assert.Equal(Color.grey, fake.mesh!.color);
        Assert.All(fake.textAround, _t => Assert.Equal("?", _t.text));
    }

    sealed class Vector3Comparer(float _tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 _a, Vector3 _b) => Vector3.Distance(_a, _b) <= _tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must hash alike, which only a constant
        /// guarantees here.
        /// </summary>
        public int GetHashCode(Vector3 _v) => 0;
    }
}
