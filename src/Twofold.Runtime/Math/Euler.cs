using System.Numerics;

namespace Twofold.Runtime;

/// <summary>
/// Euler angles in degrees, applied z, then x, then y (the left-handed convention of the game).
/// </summary>
public static class Euler
{
    const float _deg = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 _euler) =>
        Exact.FromYawPitchRoll(_euler.Y * _deg, _euler.X * _deg, _euler.Z * _deg);

    /// <summary>Angles of a rotation, each in [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion _q)
    {
        _q = Exact.Normalize(_q);
        // Rotation matrix R = Ry * Rx * Rz (column vectors); m21 = -sin(x).
        float x = _q.X, y = _q.Y, z = _q.Z, w = _q.W;
        float sinX = 2f * (w * x - y * z);
        // cos(x) times sin and cos of y; their length is cos(x), which keeps x exact near the poles.
        float ySin = 2f * (w * y + x * z), yCos = 1f - 2f * (x * x + y * y);
        float cosX = MathF.Sqrt(ySin * ySin + yCos * yCos);
        float ax = Exact.Atan2(sinX, cosX), ay, az;
        // Below this y and z cannot be told apart in floats; all of the turn goes to y.
        if (cosX < 3e-4f)
        {
            ay = 2f * Exact.Atan2(y, w);
            az = 0f;
        }
        else
        {
            ay = Exact.Atan2(ySin, yCos);
            az = Exact.Atan2(2f * (w * z + x * y), 1f - 2f * (x * x + z * z));
        }
        return new Vector3(Wrap(ax / _deg), Wrap(ay / _deg), Wrap(az / _deg));
    }

    public static float Wrap(float _degrees)
    {
        var d = _degrees % 360f;
        if (d < 0f) d += 360f;
        // 359.99999 after rounding noise stays below 360.
        return d >= 360f ? 0f : d;
    }
}
