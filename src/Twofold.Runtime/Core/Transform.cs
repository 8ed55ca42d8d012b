using System.Numerics;

namespace Twofold.Runtime;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(GameObject _owner) { gameObject = _owner; }

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int _index) => _children[_index];

    /// <summary>Raised when position or rotation is written by code (not by the physics sync).</summary>
    internal Action<Transform>? poseWritten;
    internal Action<Transform>? scaleWritten;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; poseWritten?.Invoke(this); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; poseWritten?.Invoke(this); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; scaleWritten?.Invoke(this); }
    }

    public Vector3 localEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => localRotation = Euler.ToQuaternion(value);
    }

    public Vector3 position
    {
        get => parent == null ? _localPosition : parent.TransformPoint(_localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent == null ? _localRotation : Exact.Multiply(parent.rotation, _localRotation);
        set => localRotation = parent == null ? value : Exact.Multiply(Exact.Inverse(parent.rotation), value);
    }

    public Vector3 eulerAngles
    {
        get => Euler.FromQuaternion(rotation);
        set => rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Scale accumulated from the root (assumes no skew, as the game never rotates a scaled parent unevenly).</summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward => Exact.Rotate(Vector3.UnitZ, rotation);
    public Vector3 up => Exact.Rotate(Vector3.UnitY, rotation);
    public Vector3 right => Exact.Rotate(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 _local) =>
        position + Exact.Rotate(_local * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 _world)
    {
        var s = lossyScale;
        var v = Exact.Rotate(_world - position, Exact.Inverse(rotation));
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    static float Div(float _a, float _b) => _b == 0f ? 0f : _a / _b;

    /// <summary>World matrix (System.Numerics row-vector convention): scale, rotate, translate.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return parent == null ? m : m * parent.localToWorldMatrix;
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
        if (_parent == parent) return;
        var wp = position;
        var wr = rotation;
        var ws = lossyScale;
        parent?._children.Remove(this);
        parent = _parent;
        _parent?._children.Add(this);
        if (_worldPositionStays)
        {
            var ps = _parent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            position = wp;
            rotation = wr;
        }
        gameObject.OnParentChanged();
    }

    public void SetAsFirstSibling()
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent._children.Insert(0, this);
    }

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? 0;

    public Transform? Find(string _name)
    {
        foreach (var c in _children)
            if (c.gameObject.name == _name) return c;
        return null;
    }
}
