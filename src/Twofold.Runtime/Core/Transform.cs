/*
 * Stores only the local position, rotation and scale; world values are worked out on each read by
 * recursing up through Parent. World setters convert the value into the parent's space and pass it
 * to the local setters, which raise poseWritten. SetParent updates both sides of the link, Parent
 * here and _children on the parent, before it notifies the GameObject. The order of _children is
 * the sibling order that GetChild, GetSiblingIndex and Find go by.
 */
using System.Numerics;

namespace Twofold.Runtime;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(GameObject _owner) { GameObject = _owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int _index) => _children[_index];

    /// <summary>Raised when position or rotation is written by code (not by the physics sync).</summary>
    internal Action<Transform>? poseWritten;
    internal Action<Transform>? scaleWritten;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; poseWritten?.Invoke(this); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; poseWritten?.Invoke(this); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; scaleWritten?.Invoke(this); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Exact.Multiply(Parent.Rotation, _localRotation);
        // Undoes the getter's product parent * local, so the parent's inverse has to be the left
        // factor.
        set => LocalRotation = Parent == null ? value : Exact.Multiply(Exact.Inverse(Parent.Rotation), value);
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Scale accumulated from the root (assumes no skew, as the game never rotates a scaled parent unevenly).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Exact.Rotate(Vector3.UnitZ, Rotation);
    public Vector3 Up => Exact.Rotate(Vector3.UnitY, Rotation);
    public Vector3 Right => Exact.Rotate(Vector3.UnitX, Rotation);

    /// <summary>
    /// Scales, then rotates, then moves. With position (10, 0, 0), scale 2 and no rotation, local
    /// (1, 0, 0) becomes (12, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 _local) =>
        Position + Exact.Rotate(_local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 _world)
    {
        // Reverses TransformPoint step by step: subtract the position, rotate back, and divide by
        // scale last.
        var s = LossyScale;
        var v = Exact.Rotate(_world - Position, Exact.Inverse(Rotation));
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    /// <summary>
    /// An axis scaled to zero yields 0 instead of infinity or NaN, so a flattened parent cannot
    /// spread those into local values.
    /// </summary>
    static float Div(float _a, float _b) => _b == 0f ? 0f : _a / _b;

    /// <summary>World matrix (System.Numerics row-vector convention): scale, rotate, translate.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            // With row vectors the left matrix applies first, so the parent's matrix goes on the
            // right.
            return Parent == null ? m : m * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>Writes pose without notifying listeners; used by the physics sync.</summary>
    internal void SetPoseSilently(Vector3 _pos, Quaternion _rot)
    {
        _localPosition = _pos;
        _localRotation = _rot;
    }

    public void SetParent(Transform? _parent, bool _worldPositionStays = true)
    {
        // Setting the same parent again changes nothing: sibling order stays and no callback runs.
        if (_parent == Parent) return;
        // World values must be read before Parent changes, because they are computed through it.
        var wp = Position;
        var wr = Rotation;
        var ws = LossyScale;
        Parent?._children.Remove(this);
        Parent = _parent;
        _parent?._children.Add(this);
        if (_worldPositionStays)
        {
            var ps = _parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 gives local 3. This writes the field
            // directly, so scaleWritten is not raised, while the two setters below each raise
            // poseWritten.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            Position = wp;
            Rotation = wr;
        }
        GameObject.OnParentChanged();
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>
    /// A root has no sibling list and reports 0.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    public Transform? Find(string _name)
    {
        // Searches direct children only, in sibling order, so the first of several equal names
        // wins.
        foreach (var c in _children)
            if (c.GameObject.Name == _name) return c;
        return null;
    }
}
