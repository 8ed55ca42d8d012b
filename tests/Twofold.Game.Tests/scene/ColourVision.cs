using Twofold.Runtime;

namespace Twofold.Game.Tests;

public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

/// <summary>
/// How a colour looks to a player with a colour-vision deficiency, and how far apart two colours look:
/// the full-severity dichromacy matrices of Machado, Oliveira and Fernandes (2009) on linear sRGB, and
/// the CIEDE2000 difference in CIELAB (D65). About 2 is just noticeable; above 10 two cubes are plainly not
/// the same colour.
/// </summary>
public static class ColourVision
{
    public static readonly Vision[] all = { Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia };

    static readonly float[,] _protanopia =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    static readonly float[,] _deuteranopia =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    static readonly float[,] _tritanopia =
    {
        { 1.255528f, -0.076749f, -0.178779f },
        { -0.078411f, 0.930809f, 0.147602f },
        { 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>The colour as seen with the given vision, in sRGB; alpha is kept.</summary>
    public static Color Simulate(Color _c, Vision _vision)
    {
        if (_vision == Vision.Normal) return _c;
        var m = _vision switch
        {
            Vision.Protanopia => _protanopia,
            Vision.Deuteranopia => _deuteranopia,
            _ => _tritanopia,
        };
        float r = ToLinear(_c.R), g = ToLinear(_c.G), b = ToLinear(_c.B);
        float Row(int _i) => Math.Clamp(m[_i, 0] * r + m[_i, 1] * g + m[_i, 2] * b, 0f, 1f);
        return new Color(ToSrgb(Row(0)), ToSrgb(Row(1)), ToSrgb(Row(2)), _c.A);
    }

    /// <summary>How different two colours look with the given vision (CIEDE2000).</summary>
    public static double Difference(Color _a, Color _b, Vision _vision) =>
        DeltaE2000(Lab(Simulate(_a, _vision)), Lab(Simulate(_b, _vision)));

    public static float ToLinear(float _v) => _v <= 0.04045f ? _v / 12.92f : MathF.Pow((_v + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float _v) => _v <= 0.0031308f ? _v * 12.92f : 1.055f * MathF.Pow(_v, 1f / 2.4f) - 0.055f;

    /// <summary>CIELAB of an sRGB colour, white point D65.</summary>
    public static (double l, double a, double b) Lab(Color _c)
    {
        double r = ToLinear(_c.R), g = ToLinear(_c.G), b = ToLinear(_c.B);
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        static double F(double _t) => _t > 216.0 / 24389 ? Math.Cbrt(_t) : (24389.0 / 27 * _t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>The CIEDE2000 colour difference (Sharma, Wu and Dalal's formulation, kL = kC = kH = 1).</summary>
    public static double DeltaE2000((double l, double a, double b) _1, (double l, double a, double b) _2)
    {
        static double Rad(double _deg) => _deg * Math.PI / 180;
        static double Hue(double _b, double _a) => _a == 0 && _b == 0 ? 0 : (Math.Atan2(_b, _a) * 180 / Math.PI + 360) % 360;
        var c1 = Math.Sqrt(_1.a * _1.a + _1.b * _1.b);
        var c2 = Math.Sqrt(_2.a * _2.a + _2.b * _2.b);
        var cMean7 = Math.Pow((c1 + c2) / 2, 7);
        var g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * _1.a, a2 = (1 + g) * _2.a;
        double c1p = Math.Sqrt(a1 * a1 + _1.b * _1.b), c2p = Math.Sqrt(a2 * a2 + _2.b * _2.b);
        double h1 = Hue(_1.b, a1), h2 = Hue(_2.b, a2);
        var dL = _2.l - _1.l;
        var dC = c2p - c1p;
        var dh = 0.0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        var lMean = (_1.l + _2.l) / 2;
        var cMean = (c1p + c2p) / 2;
        double hMean;
        if (c1p * c2p == 0) hMean = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180) hMean = (h1 + h2) / 2;
        else hMean = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
            + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cMeanP7 = Math.Pow(cMean, 7);
        var rc = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * (lMean - 50) * (lMean - 50) / Math.Sqrt(20 + (lMean - 50) * (lMean - 50));
        var sc = 1 + 0.045 * cMean;
        var sh = 1 + 0.015 * cMean * t;
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }
}
