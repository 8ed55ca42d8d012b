/*
 * Checks how transforms combine along a parent chain. Node builds each object in the test's scene
 * from local values, then the tests reparent it or convert points and compare positions, rotations
 * and scales within a small tolerance. SetParent keeps the world placement unless told otherwise,
 * in which case the local values stay and the world ones follow the parent.
 */
using System.Numerics;

namespace Twofold.Runtime.Tests.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's objects.
    /// </summary>
    readonly Scene _scene = new();
    public void Dispose() => _scene.Dispose();

    static void Near(Vector3 _expected, Vector3 _actual) =>
        Assert.True(Vector3.Distance(_expected, _actual) < 1e-4f, $"expected {_expected}, got {_actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the sign of the dot product is
    /// ignored; for unit quaternions an absolute value near 1 means they match.
    /// </summary>
    static void SameRotation(Quaternion _expected, Quaternion _actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(_expected, _actual)) > 1f - 1e-5f, $"expected {_expected}, got {_actual}");

    /// <summary>
    /// The values are local to the parent, when there is one. The scale is uniform, so turned
    /// parents add no shear and a child's world scale can be matched exactly.
    /// </summary>
    Transform Node(string _name, Vector3 _position, Vector3 _euler, float _scale, Transform? _parent = null)
    {
        var t = _scene.CreateObject(_name, _parent).Transform;
        t.LocalPosition = _position;
        t.LocalEulerAngles = _euler;
        t.LocalScale = new Vector3(_scale);
        return t;
    }

    [Fact]
    public void SetParent_keeps_the_world_position_rotation_and_scale_under_a_moved_turned_and_scaled_parent()
    {
        var other = Node("other", new Vector3(-4, 1, 2), new Vector3(0, 45, 10), 0.5f);
        var parent = Node("parent", new Vector3(1, 2, 3), new Vector3(0, 90, 0), 2f, other);
        var child = Node("child", new Vector3(5, 0, -1), new Vector3(30, 20, 10), 1.5f);
        // World values are taken before any reparenting, as the reference for each later check.
        var (p, r, s) = (child.Position, child.Rotation, child.LossyScale);

        child.SetParent(parent);
        Near(p, child.Position);
        SameRotation(r, child.Rotation);
        Near(s, child.LossyScale);

        // The parent's world scale is 2 x 0.5 = 1, while this one's is 0.5, so the child's local
        // scale must go from 1.5 to 3 to look unchanged.
        child.SetParent(other);
        Near(p, child.Position);
        SameRotation(r, child.Rotation);

        child.SetParent(null);
        Near(p, child.Position);
        // Without a parent, local and world values are the same.
        Near(p, child.LocalPosition);
        Near(s, child.LocalScale);
    }

    [Fact]
    public void SetParent_without_keeping_the_world_placement_keeps_the_local_one_and_moves_with_the_parent()
    {
        var parent = Node("parent", new Vector3(1, 2, 3), new Vector3(0, 90, 0), 2f);
        var child = Node("child", new Vector3(1, 0, 0), Vector3.Zero, 1f);

        child.SetParent(parent, false);

        Near(new Vector3(1, 0, 0), child.LocalPosition);
        // One unit along the parent's x, turned 90 degrees about y (+x goes to -z) and doubled.
        Near(new Vector3(1, 2, 1), child.Position);
        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);
    }

    [Fact]
    public void World_and_local_points_round_trip_through_a_parent_chain()
    {
        var parent = Node("parent", new Vector3(1, 2, 3), new Vector3(10, 70, 5), 2f);
        var child = Node("child", new Vector3(0.5f, -1, 2), new Vector3(0, 30, 0), 0.5f, parent);
        var world = new Vector3(3, -2, 7);

        Near(world, child.TransformPoint(child.InverseTransformPoint(world)));
        // A node's own origin, taken through its matrix, must land on its world position.
        Near(child.Position, Vector3.Transform(Vector3.Zero, child.LocalToWorldMatrix));
    }
}
