/*
 * Checks how the spawner picks values and colours, how it reuses cubes, and what a cube shows on
 * its faces. The colour and label tests call static methods with plain numbers. The others run a
 * headless game for 40 frames first, then spawn cubes by hand and switch them off to hand them
 * back. Label tests change the current culture and restore it in a finally block, so a failed
 * assertion cannot leak it into later tests.
 */
namespace Twofold.Game.Tests;

public sealed class CubeSpawnerTests
{
    /// <summary>
    /// With 12 colours the last index is 11. 1024 is 2 to the 10th and gives 9; 8192 is 2 to the
    /// 13th and would give 12, so it is capped to 11.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    [InlineData(1024, 9)]
    [InlineData(2048, 10)]
    [InlineData(8192, 11)]
    [InlineData(4096, 11)]
    [InlineData(32768, 11)]
    public void ColorIndex_IsTheExponentMinusOne_CappedAtTheTable(long _value, int _index) =>
        Assert.Equal(_index, CubeSpawner.ColorIndex(_value, 12));

    /// <summary>
    /// The known values are 2, 4, 8 and so on, and an index is a place in that list. With nine
    /// known, 512 at index 8 must not be drawn, while with four known the largest may be.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    [InlineData(9, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    public void RandomValues_AreDrawnFromTheBands(int _known, int[] _allowedIndices)
    {
        using var g = new TestGame();
        g.Frames(40);
        var values = new List<long>();
        for (var i = 0; i < _known; i++) values.Add(2L << i);
        var spawner = g.Spawner;
        spawner.Init();
        // Spawning a value makes it known, and switching the cube off keeps it known while
        // clearing the board.
        foreach (var v in values) spawner.SpawnCube(new System.Numerics.Vector3(0, -50, 0), v).SetActive(false);

        var seen = new HashSet<int>();
        for (var i = 0; i < 3000; i++)
        {
            // Value 0 asks the spawner to choose. A value outside the list would be recorded as -1
            // and fail the comparison; 3000 draws make it unlikely that a rare allowed value is
            // missed.
            var go = spawner.SpawnCube(new System.Numerics.Vector3(0, -50, 0), 0);
            seen.Add(values.IndexOf(go.GetComponent<Cube>()!.point));
            go.SetActive(false);
        }
        Assert.Equal(_allowedIndices, seen.OrderBy(_x => _x));
    }

    [Fact]
    public void Deactivating_RemovesFromTheRegistry_AndKeepsTheValue_AndReuseStartsClean()
    {
        using var g = new TestGame();
        g.Frames(40);
        var go = g.Spawner.SpawnCube(new System.Numerics.Vector3(1, 0.55f, 5), 64);
        var cube = go.GetComponent<Cube>()!;
        var oldCalls = 0;
        cube.destroyedEvent.AddListener(_ => oldCalls++);
        go.SetActive(false);
        Assert.DoesNotContain(cube, g.Spawner.existCubes);
        Assert.Contains(64L, g.Spawner.PointExist);
        Assert.Equal(1, oldCalls);

        var again = g.Spawner.SpawnCube(new System.Numerics.Vector3(1, 0.55f, 5), 128);
        // The spawner hands back the very object just switched off, so state left from its first
        // life would show here: pairing, label, colour (128 is 2 to the 7th, index 6) and
        // listeners.
        Assert.Same(go, again);
        Assert.False(cube.isPaired);
        Assert.All(cube.textAround, _t => Assert.Equal("128", _t.text));
        Assert.Equal(Palette.cubeColors[6], cube.mesh!.color);
        again.SetActive(false);
        // The listener added in the first life must not hear the second switch-off.
        Assert.Equal(1, oldCalls);
    }

    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(8192, "8192")]
    [InlineData(10000, "10K")]
    [InlineData(16384, "16.4K")]
    public void FaceLabel_SwitchesToTheShortFormat_At10000(long _value, string _text)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The decimal separator comes from the culture, so "16.4K" needs a fixed one.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal(_text, Cube.LabelText(_value));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>Each value's short text is kept, yet a change of culture is seen at once, in both directions.</summary>
    [Fact]
    public void FaceLabel_OfABigValue_FollowsTheCultureAsItChanges()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            var de = new System.Globalization.CultureInfo("de-DE");
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            var first = Cube.LabelText(16384);
            Assert.Equal("16.4K", first);
            // The same instance proves the text was kept and not built again.
            Assert.Same(first, Cube.LabelText(16384));
            System.Globalization.CultureInfo.CurrentCulture = de;
            Assert.Equal("16,4K", Cube.LabelText(16384));
            // 1048576 is 1048.576 thousands, shown rounded to a whole 1049 with the culture's
            // group separator.
            Assert.Equal("1.049K", Cube.LabelText(1L << 20));
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal("16.4K", Cube.LabelText(16384));
            Assert.Equal("1,049K", Cube.LabelText(1L << 20));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void DivCube_ShowsDivideSign_InGrey_AndKeepsItsValue()
    {
        using var g = new TestGame();
        g.Frames(40);
        var go = g.Spawner.SpawnCube(new System.Numerics.Vector3(0, 0.55f, 5), 16);
        var cube = go.GetComponent<Cube>()!;
        // Type and point are set before Init, which goes by the type: for DIV it leaves point at 2
        // despite the 64 passed, and shows grey instead of the given colour.
        cube.type = Cube.CubeType.DIV;
        cube.point = 2;
        cube.Init(64, Palette.cubeColors[3]);
        Assert.Equal(2, cube.point);
        Assert.All(cube.textAround, _t => Assert.Equal("÷", _t.text));
        Assert.Equal(Runtime.Color.grey, cube.mesh!.color);
    }
}
