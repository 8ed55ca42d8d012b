/*
 * An immutable colour value with a few constants, blending and hex parsing; components are not
 * clamped.
 */
namespace Twofold.Runtime;

/// <summary>Four floats from 0 to 1: red, green, blue, alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public Color WithAlpha(float _a) => new(R, G, B, _a);

    /// <summary>
    /// A _t outside 0 to 1 extrapolates. From 0.2 to 0.6 at 0.5 gives 0.4.
    /// </summary>
    public static Color Lerp(Color _a, Color _b, float _t) =>
        new(_a.R + (_b.R - _a.R) * _t, _a.G + (_b.G - _a.G) * _t, _a.B + (_b.B - _a.B) * _t, _a.A + (_b.A - _a.A) * _t);

    /// <summary>From a hex text such as "#FF8800" or "FF8800CC".</summary>
    public static Color FromHex(string _hex)
    {
        var s = _hex.TrimStart('#');
        // Reads two hex digits at _i: "88" is 136, giving about 0.533. Fewer than six digits make
        // Substring throw.
        float C(int _i) => Convert.ToInt32(s.Substring(_i, 2), 16) / 255f;
        return new Color(C(0), C(2), C(4), s.Length >= 8 ? C(6) : 1f);
    }
}
