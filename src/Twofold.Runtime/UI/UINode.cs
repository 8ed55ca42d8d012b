using System.Numerics;

namespace Twofold.Runtime.UI;

/// <summary>
/// A node's rectangle in canvas units: bottom-left corner, size, and the scale from the node's own
/// units to canvas units (the product of its and its parents' scales; negative when mirrored).
/// </summary>
public readonly record struct UICanvasRect(float X, float Y, float Width, float Height, Vector2 Scale)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>Edges count as inside; an empty rectangle contains nothing.</summary>
    public bool Contains(Vector2 _point) =>
        Width > 0f && Height > 0f
        && _point.X >= X && _point.X <= X + Width
        && _point.Y >= Y && _point.Y <= Y + Height;
}

/// <summary>One node as the renderer meets it: in drawing order, with its rectangle and opacity.</summary>
public readonly struct UINode
{
    public UINode(Transform _transform, UICanvasRect _rect, Vector2 _pivot, float _alpha, int _depth)
    {
        Transform = _transform;
        Rect = _rect;
        Pivot = _pivot;
        Alpha = _alpha;
        Depth = _depth;
    }

    public Transform Transform { get; }
    public GameObject GameObject => Transform.GameObject;
    public UICanvasRect Rect { get; }
    /// <summary>The pivot in canvas units: where the node's rotation, if drawn, turns about.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Product of the canvas-group alphas of the node and its ancestors, in [0, 1].</summary>
    public float Alpha { get; }
    /// <summary>0 for the canvas itself, 1 for its children, and so on.</summary>
    public int Depth { get; }
}

/// <summary>Receives the nodes of a canvas in drawing order; a struct visitor is passed without boxing.</summary>
public interface IUIVisitor
{
    void Visit(in UINode _node);
}

/// <summary>
/// The affine map of a node's own units to canvas units: canvas = origin + scale * local, where
/// local (0,0) is the bottom-left corner of the node's rectangle.
/// </summary>
internal readonly struct UIFrame
{
    public UIFrame(Vector2 _origin, Vector2 _size, Vector2 _scale, Vector2 _pivotPoint)
    {
        origin = _origin;
        size = _size;
        scale = _scale;
        pivotPoint = _pivotPoint;
    }

    public readonly Vector2 origin;
    public readonly Vector2 size;
    public readonly Vector2 scale;
    public readonly Vector2 pivotPoint;

    public bool IsCollapsed => scale.X == 0f || scale.Y == 0f;

    public static UIFrame Screen(Scene _scene)
    {
        var size = _scene.CanvasSize;
        return new UIFrame(Vector2.Zero, size, Vector2.One, size * 0.5f);
    }

    public UICanvasRect ToRect()
    {
        var a = origin;
        var b = origin + scale * size;
        return new UICanvasRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y), scale);
    }

    /// <summary>Where the anchor point <paramref name="_anchor"/> of this rectangle lies on the canvas.</summary>
    public Vector2 AnchorPoint(Vector2 _anchor) => origin + scale * (_anchor * size);

    public UIFrame Child(Transform _child)
    {
        var r = _child.GameObject.GetComponent<UIRect>();
        var anchor = r?.anchor ?? new Vector2(0.5f, 0.5f);
        var pivot = r?.pivot ?? new Vector2(0.5f, 0.5f);
        var childSize = r?.size ?? size;
        var lp = _child.LocalPosition;
        var ls = _child.LocalScale;
        var pivotAt = AnchorPoint(anchor) + scale * new Vector2(lp.X, lp.Y);
        var childScale = scale * new Vector2(ls.X, ls.Y);
        return new UIFrame(pivotAt - childScale * (pivot * childSize), childSize, childScale, pivotAt);
    }
}
