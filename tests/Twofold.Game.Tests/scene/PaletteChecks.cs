using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Which cube colours must look apart, and by how much, under every kind of vision.</summary>
public static class PaletteChecks
{
    /// <summary>The colours of this many values meet on the board of a long game (2 to 4096).</summary>
    const int _longGameValues = 12;

    /// <summary>
    /// How far apart two values' colours must look: values one or two doublings apart sit side by side
    /// and merge into each other; any two values of a long game meet on its board; beyond it, rarer
    /// cubes still differ. Simulated vision has one colour axis fewer, so it is held to less.
    /// </summary>
    public static double Needed(int _i, int _j, Vision _vision)
    {
        var normal = _vision == Vision.Normal;
        if (Math.Abs(_j - _i) <= 2) return normal ? 25 : 15;
        if (Math.Max(_i, _j) < _longGameValues) return normal ? 15 : 8;
        return normal ? 8 : 5;
    }

    /// <summary>Every pair of values that falls short, worst first.</summary>
    public static List<string> TooAlike(IReadOnlyList<Color> _colours)
    {
        var bad = new List<(double ratio, string text)>();
        for (var i = 0; i < _colours.Count; i++)
            for (var j = i + 1; j < _colours.Count; j++)
                foreach (var v in ColourVision.all)
                {
                    var d = ColourVision.Difference(_colours[i], _colours[j], v);
                    var need = Needed(i, j, v);
                    if (d < need) bad.Add((d / need, $"{2L << i} and {2L << j} under {v}: {d:0.0} (needs {need})"));
                }
        return bad.OrderBy(_b => _b.ratio).Select(_b => _b.text).ToList();
    }

    /// <summary>The colours the cubes had before: 8 and 128 one teal, 2, 64, 256 and 1024 one red-orange.</summary>
    public static readonly Color[] earlierColours = new[]
    {
        "#F25F5C", "#FFB627", "#2EC4B6", "#3A86FF", "#8338EC", "#FF006E", "#06D6A0", "#FB5607",
        "#118AB2", "#C9184A", "#FFD166", "#7B2CBF", "#2B9348", "#9EF01A", "#264653", "#B5179E",
    }.Select(Color.FromHex).ToArray();
}
