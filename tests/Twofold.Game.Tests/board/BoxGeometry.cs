using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>An oriented box in world space, for checking where cubes are as a player would see them.</summary>
public readonly record struct WorldBox(Vector3 Center, Quaternion Rotation, Vector3 HalfSize)
{
    public static WorldBox Of(Cube _cube, float? _side = null)
    {
        var t = _cube.Transform;
        var half = _side is { } s ? new Vector3(s * 0.5f) : Vector3.Abs(t.LossyScale) * 0.5f;
        return new WorldBox(t.Position, t.Rotation, half);
    }

    public static WorldBox Aligned(Vector3 _center, Vector3 _size) => new(_center, Quaternion.Identity, _size * 0.5f);

    Vector3 Axis(int _i) => Vector3.Transform(_i == 0 ? Vector3.UnitX : _i == 1 ? Vector3.UnitY : Vector3.UnitZ, Rotation);

    /// <summary>Half the box's extent along a world direction.</summary>
    public float Reach(Vector3 _dir) =>
        MathF.Abs(Vector3.Dot(Axis(0), _dir)) * HalfSize.X
        + MathF.Abs(Vector3.Dot(Axis(1), _dir)) * HalfSize.Y
        + MathF.Abs(Vector3.Dot(Axis(2), _dir)) * HalfSize.Z;

    public float Lowest => Center.Y - Reach(Vector3.UnitY);
    public float MinX => Center.X - Reach(Vector3.UnitX);
    public float MaxX => Center.X + Reach(Vector3.UnitX);
    public float MinZ => Center.Z - Reach(Vector3.UnitZ);
    public float MaxZ => Center.Z + Reach(Vector3.UnitZ);

    /// <summary>How deep the two boxes cut into each other (separating axes); zero or less when apart.</summary>
    public float Penetration(in WorldBox _other)
    {
        var depth = float.MaxValue;
        var d = _other.Center - Center;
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
