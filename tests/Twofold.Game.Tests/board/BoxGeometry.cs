using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>An oriented box in world space, for checking where cubes are as a player would see them.</summary>
public readonly record struct WorldBox(Vector3 center, Quaternion rotation, Vector3 halfSize)
{
    public static WorldBox Of(Cube _cube, float? _side = null)
    {
        var t = _cube.transform;
        var half = _side is { } s ? new Vector3(s * 0.5f) : Vector3.Abs(t.lossyScale) * 0.5f;
        return new WorldBox(t.position, t.rotation, half);
    }

    public static WorldBox Aligned(Vector3 _center, Vector3 _size) => new(_center, Quaternion.Identity, _size * 0.5f);

    Vector3 Axis(int _i) => Vector3.Transform(_i == 0 ? Vector3.UnitX : _i == 1 ? Vector3.UnitY : Vector3.UnitZ, rotation);

    /// <summary>Half the box's extent along a world direction.</summary>
    public float Reach(Vector3 _dir) =>
        MathF.Abs(Vector3.Dot(Axis(0), _dir)) * halfSize.X
        + MathF.Abs(Vector3.Dot(Axis(1), _dir)) * halfSize.Y
        + MathF.Abs(Vector3.Dot(Axis(2), _dir)) * halfSize.Z;

    public float lowest => center.Y - Reach(Vector3.UnitY);
    public float minX => center.X - Reach(Vector3.UnitX);
    public float maxX => center.X + Reach(Vector3.UnitX);
    public float minZ => center.Z - Reach(Vector3.UnitZ);
    public float maxZ => center.Z + Reach(Vector3.UnitZ);

    /// <summary>How deep the two boxes cut into each other (separating axes); zero or less when apart.</summary>
    public float Penetration(in WorldBox _other)
    {
        var depth = float.MaxValue;
        var d = _other.center - center;
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = Axis(i);
            else if (i < 6) axis = _other.Axis(i - 3);
            else axis = Vector3.Cross(Axis((i - 6) / 3), _other.Axis((i - 6) % 3));
            var length = axis.Length();
            if (length < 1e-4f) continue;
            axis /= length;
            var overlap = Reach(axis) + _other.Reach(axis) - MathF.Abs(Vector3.Dot(d, axis));
            if (overlap < depth) depth = overlap;
            if (depth <= 0) return depth;
        }
        return depth;
    }
}
