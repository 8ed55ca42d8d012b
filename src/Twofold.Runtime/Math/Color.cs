/*
 * Represents an immutable colour with a few presets, blending and hex parsing; nothing here clamps
 * components or the blend factor to the 0 to 1 range.
 */
namespace Twofold.Runtime;

/// <summary>Four floats from 0 to 1: red, green, blue, alpha.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public Color WithAlpha(float _a) => new(r, g, b, _a);

    public static Color Lerp(Color _a, Color _b, float _t) =>
        new(_a.r + (_b.r - _a.r) * _t, _a.g + (_b.g - _a.g) * _t, _a.b + (_b.b - _a.b) * _t, _a.a + (_b.a - _a.a) * _t);

    /// <summary>From a hex text such as "#FF8800" or "FF8800CC".</summary>
    public static Color FromHex(string _hex)
    {
        var s = _hex.TrimStart('#');
        // Reads the two digits at _i: "FF8800" gives 1, 136 / 255 = 0.533 and 0. Fewer than six
        // digits throw.
        float C(int _i) => Convert.ToInt32(s.Substring(_i, 2), 16) / 255f;
        return new Color(C(0), C(2), C(4), s.Length >= 8 ? C(6) : 1f);
    }
}
