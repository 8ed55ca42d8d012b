using System.Numerics;

namespace Twofold.Runtime;

/// <summary>How far a turned box reaches along the world axes.</summary>
public static class BoxExtents
{
    /// <summary>Half extents of a box of the given size under a world matrix, along the world axes.</summary>
    public static Vector3 Of(in Matrix4x4 _world, Vector3 _size)
    {
        var h = _size * 0.5f;
        return new Vector3(
            MathF.Abs(_world.M11 * h.X) + MathF.Abs(_world.M21 * h.Y) + MathF.Abs(_world.M31 * h.Z),
            MathF.Abs(_world.M12 * h.X) + MathF.Abs(_world.M22 * h.Y) + MathF.Abs(_world.M32 * h.Z),
            MathF.Abs(_world.M13 * h.X) + MathF.Abs(_world.M23 * h.Y) + MathF.Abs(_world.M33 * h.Z));
    }
}
