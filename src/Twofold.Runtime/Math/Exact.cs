using System.Numerics;

namespace Twofold.Runtime;

/// <summary>
/// Math whose every bit IEEE 754 fixes: single additions, multiplications, divisions and square roots,
/// in a written-out order. What feeds the simulation goes through here instead of the System.Numerics
/// helpers (which the JIT may fuse into FMA or sum in another order, by CPU) and the platform's math
/// library (whose sin or atan differ between operating systems), so a replay plays the same on any
/// x64 or arm64 machine. The functions are accurate to about one unit in the last place of a float.
/// </summary>
public static class Exact
{
    const double _halfPi = 1.5707963267948966;
    // π/2 split so k·hi is exact for the k a game meets, and lo carries the rest.
    const double _halfPiHi = 1.5707963267341256;
    const double _halfPiLo = 6.077100506506192e-11;
    const double _ln2Hi = 0.6931471803691238;
    const double _ln2Lo = 1.9082149292705877e-10;

    public static float Dot(Vector3 _a, Vector3 _b) => _a.X * _b.X + _a.Y * _b.Y + _a.Z * _b.Z;

    public static float Dot(Vector2 _a, Vector2 _b) => _a.X * _b.X + _a.Y * _b.Y;

    public static float LengthSquared(Vector3 _v) => Dot(_v, _v);

    public static float Length(Vector3 _v) => MathF.Sqrt(Dot(_v, _v));

    public static float Length(Vector2 _v) => MathF.Sqrt(Dot(_v, _v));

    public static float LengthSquared(Vector2 _v) => Dot(_v, _v);

    public static float Distance(Vector3 _a, Vector3 _b) => Length(_a - _b);

    public static float DistanceSquared(Vector3 _a, Vector3 _b) => LengthSquared(_a - _b);

    public static Vector3 Normalize(Vector3 _v)
    {
        var length = Length(_v);
        return new Vector3(_v.X / length, _v.Y / length, _v.Z / length);
    }

    public static Vector3 Cross(Vector3 _a, Vector3 _b) =>
        new(_a.Y * _b.Z - _a.Z * _b.Y, _a.Z * _b.X - _a.X * _b.Z, _a.X * _b.Y - _a.Y * _b.X);

    public static float Lerp(float _a, float _b, float _t) => _a + (_b - _a) * _t;

    public static Vector3 Lerp(Vector3 _a, Vector3 _b, float _t) =>
        new(Lerp(_a.X, _b.X, _t), Lerp(_a.Y, _b.Y, _t), Lerp(_a.Z, _b.Z, _t));

    /// <summary>The vector turned by a unit quaternion: v + 2w(q×v) + 2q×(q×v).</summary>
    public static Vector3 Rotate(Vector3 _v, Quaternion _q)
    {
        var u = new Vector3(_q.X, _q.Y, _q.Z);
        var t = Cross(u, _v) * 2f;
        return _v + t * _q.W + Cross(u, t);
    }

    /// <summary>a·b: b's turn first, then a's (the order of System.Numerics' multiply).</summary>
    public static Quaternion Multiply(Quaternion _a, Quaternion _b) => new(
        _a.X * _b.W + _b.X * _a.W + (_a.Y * _b.Z - _a.Z * _b.Y),
        _a.Y * _b.W + _b.Y * _a.W + (_a.Z * _b.X - _a.X * _b.Z),
        _a.Z * _b.W + _b.Z * _a.W + (_a.X * _b.Y - _a.Y * _b.X),
        _a.W * _b.W - (_a.X * _b.X + _a.Y * _b.Y + _a.Z * _b.Z));

    public static Quaternion Inverse(Quaternion _q)
    {
        var n = _q.X * _q.X + _q.Y * _q.Y + _q.Z * _q.Z + _q.W * _q.W;
        return new Quaternion(-_q.X / n, -_q.Y / n, -_q.Z / n, _q.W / n);
    }

    public static Quaternion Normalize(Quaternion _q)
    {
        var length = MathF.Sqrt(_q.X * _q.X + _q.Y * _q.Y + _q.Z * _q.Z + _q.W * _q.W);
        return new Quaternion(_q.X / length, _q.Y / length, _q.Z / length, _q.W / length);
    }

    /// <summary>Turn by roll about z, then pitch about x, then yaw about y (radians).</summary>
    public static Quaternion FromYawPitchRoll(float _yaw, float _pitch, float _roll)
    {
        var (sr, cr) = SinCos(_roll * 0.5f);
        var (sp, cp) = SinCos(_pitch * 0.5f);
        var (sy, cy) = SinCos(_yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    public static float Sin(float _x) => (float)SinCos((double)_x).sin;

    public static float Cos(float _x) => (float)SinCos((double)_x).cos;

    public static (float sin, float cos) SinCos(float _x)
    {
        var (s, c) = SinCos((double)_x);
        return ((float)s, (float)c);
    }

    /// <summary>Sine and cosine in doubles: reduced to a quarter turn around zero, then Taylor polynomials.</summary>
    public static (double sin, double cos) SinCos(double _x)
    {
        if (!double.IsFinite(_x)) return (double.NaN, double.NaN);
        var k = Math.Round(_x / _halfPi);
        var r = _x - k * _halfPiHi - k * _halfPiLo;
        var r2 = r * r;
        // Up to r^17 and r^18: below 1e-17 over |r| <= π/4.
        var s = r + r * r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880 + r2 * (-1.0 / 39916800
            + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000 + r2 * (1.0 / 355687428096000))))))));
        var c = 1.0 + r2 * (-1.0 / 2 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800
            + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000 + r2 * (-1.0 / 6402373705728000)))))))));
        return ((long)k & 3) switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    public static float Atan2(float _y, float _x) => (float)Atan2((double)_y, _x);

    public static double Atan2(double _y, double _x)
    {
        if (double.IsNaN(_x) || double.IsNaN(_y)) return double.NaN;
        if (_x == 0)
        {
            if (_y == 0) return double.IsNegative(_x) ? (double.IsNegative(_y) ? -Math.PI : Math.PI) : _y;
            return _y > 0 ? _halfPi : -_halfPi;
        }
        if (double.IsInfinity(_x) || double.IsInfinity(_y))
        {
            if (double.IsInfinity(_x) && double.IsInfinity(_y))
                return Math.CopySign(_x > 0 ? Math.PI / 4 : 3 * Math.PI / 4, _y);
            if (double.IsInfinity(_y)) return _y > 0 ? _halfPi : -_halfPi;
            return _x > 0 ? Math.CopySign(0.0, _y) : Math.CopySign(Math.PI, _y);
        }
        var a = Atan(_y / _x);
        if (_x > 0) return a;
        return double.IsNegative(_y) ? a - Math.PI : a + Math.PI;
    }

    public static float Asin(float _x) => (float)Atan2((double)_x, Math.Sqrt((1.0 - _x) * (1.0 + _x)));

    /// <summary>Arc tangent: |x| above one is folded below it, twice halved by atan(x) = 2·atan(x / (1 + √(1 + x²))), then a Taylor series.</summary>
    public static double Atan(double _x)
    {
        if (double.IsNaN(_x)) return double.NaN;
        if (double.IsInfinity(_x)) return _x > 0 ? _halfPi : -_halfPi;
        var sign = _x < 0 ? -1.0 : 1.0;
        var x = Math.Abs(_x);
        var folded = x > 1.0;
        if (folded) x = 1.0 / x;
        x /= 1.0 + Math.Sqrt(1.0 + x * x);
        x /= 1.0 + Math.Sqrt(1.0 + x * x);
        // |x| <= tan(π/16) < 0.2: the terms after x^25 are below 1e-19.
        var x2 = x * x;
        var sum = 0.0;
        for (var n = 25; n >= 3; n -= 2) sum = x2 * (((n - 1) / 2 % 2 == 0 ? 1.0 : -1.0) / n + sum);
        var a = 4.0 * (x + x * sum);
        if (folded) a = _halfPi - a;
        return sign * a;
    }

    public static float Exp(float _x) => (float)Exp((double)_x);

    /// <summary>e^x: x = k·ln 2 + r with |r| below 0.35, a Taylor polynomial of r, scaled by 2^k exactly.</summary>
    public static double Exp(double _x)
    {
        if (double.IsNaN(_x)) return double.NaN;
        if (_x > 709.8) return double.PositiveInfinity;
        if (_x < -745.2) return 0.0;
        var k = Math.Round(_x / 0.6931471805599453);
        var r = _x - k * _ln2Hi - k * _ln2Lo;
        var p = 1.0;
        for (var n = 16; n >= 1; n--) p = 1.0 + r * p / n;
        return Math.ScaleB(p, (int)k);
    }

    /// <summary>2^x, for the easing curves.</summary>
    public static float Exp2(float _x) => (float)Exp(_x * 0.6931471805599453);
}
