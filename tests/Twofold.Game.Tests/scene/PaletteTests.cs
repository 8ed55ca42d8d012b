using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Cube colours that tell values apart at a glance, also for players with a colour-vision deficiency.</summary>
public sealed class PaletteTests
{
    /// <summary>Published CIEDE2000 pairs (Sharma, Wu and Dalal, 2005), so the distances below mean what they say.</summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 61, -5, 29, 22.8977)]
    [InlineData(50, 2.5, 0, 56, -27, -3, 31.9030)]
    public void TheColourDifference_MatchesThePublishedPairs(double _l1, double _a1, double _b1, double _l2, double _a2, double _b2, double _expected)
    {
        Assert.Equal(_expected, ColourVision.DeltaE2000((_l1, _a1, _b1), (_l2, _a2, _b2)), 4);
        Assert.Equal(_expected, ColourVision.DeltaE2000((_l2, _a2, _b2), (_l1, _a1, _b1)), 4);
    }

    [Fact]
    public void TheSimulations_KeepGreysAndMergeWhatEachDeficiencyConfuses()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        foreach (var v in ColourVision.all) Assert.True(ColourVision.Difference(grey, ColourVision.Simulate(grey, v), Vision.Normal) < 1);
        // Red against green is plain to normal vision and much weaker without red or green cones.
        Color red = Color.FromHex("#D83A3A"), green = Color.FromHex("#6E8B1E");
        var normal = ColourVision.Difference(red, green, Vision.Normal);
        Assert.True(ColourVision.Difference(red, green, Vision.Protanopia) < normal / 2);
        Assert.True(ColourVision.Difference(red, green, Vision.Deuteranopia) < normal / 2);
    }

    [Fact]
    public void TheCubeColours_DifferClearly_ForEveryPairThatMeets_InEveryVision()
    {
        Assert.Equal(16, Palette.cubeColors.Length);
        var bad = PaletteChecks.TooAlike(Palette.cubeColors);
        Assert.True(bad.Count == 0, "too alike: " + string.Join("; ", bad));
        // The measure is the one that found the fault.
        var before = PaletteChecks.TooAlike(PaletteChecks.earlierColours);
        Assert.Contains(before, _b => _b.StartsWith("64 and 256 under Tritanopia", StringComparison.Ordinal));
        Assert.Contains(before, _b => _b.StartsWith("8 and 128 ", StringComparison.Ordinal));
    }

    /// <summary>A cube stands out from the floor it slides on and is never taken for the grey dividing cube.</summary>
    [Fact]
    public void EveryCubeColour_StandsOffTheFloorAndTheGreyCube()
    {
        foreach (var c in Palette.cubeColors)
            foreach (var v in ColourVision.all)
            {
                Assert.True(ColourVision.Difference(c, Palette.floor, v) >= (v == Vision.Normal ? 10 : 6), $"{c} near the floor under {v}");
                Assert.True(ColourVision.Difference(c, Color.grey, v) >= (v == Vision.Normal ? 10 : 6), $"{c} near grey under {v}");
            }
    }
}
