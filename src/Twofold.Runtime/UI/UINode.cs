using System.Numerics;

namespace Twofold.Runtime.UI;

/// <summary>
/// A node's rectangle in canvas units: bottom-left corner, size, and the scale from the node's own
/// units to canvas units (the product of its and its parents' scales; negative when mirrored).
/// </summary>
public readonly record struct UICanvasRect(float x, float y, float width, float height, Vector2 scale)
{
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);

    /// <summary>Edges count as inside; an empty rectangle contains nothing.</summary>
    public bool Contains(Vector2 _point) =>
        width > 0f && height > 0f
        && _point.X >= x && _point.X <= x + width
        && _point.Y >= y && _point.Y <= y + height;
}

/// <summary>One node as the renderer meets it: in drawing order, with its rectangle and opacity.</summary>
public readonly struct UINode
{
    public UINode(Transform _transform, UICanvasRect _rect, Vector2 _pivot, float _alpha, int _depth)
    {
        transform = _transform;
        rect = _rect;
        pivot = _pivot;
        alpha = _alpha;
        depth = _depth;
    }

    public Transform transform { get; }
    public GameObject gameObject => transform.gameObject;
    public UICanvasRect rect { get; }
    /// <summary>The pivot in canvas units: where the node's rotation, if drawn, turns about.</summary>
    public Vector2 pivot { get; }
    /// <summary>Product of the canvas-group alphas of the node and its ancestors, in [0, 1].</summary>
    public float alpha { get; }
    /// <summary>0 for the canvas itself, 1 for its children, and so on.</summary>
    public int depth { get; }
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

    public bool isCollapsed => scale.X == 0f || scale.Y == 0f;

    public static UIFrame Screen(Scene _scene)
    {
        var size = _scene.canvasSize;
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
        var r = _child.gameObject.GetComponent<UIRect>();
        var anchor = r?.anchor ?? new Vector2(0.5f, 0.5f);
        var pivot = r?.pivot ?? new Vector2(0.5f, 0.5f);
        var childSize = r?.size ?? size;
        var lp = _child.localPosition;
        var ls = _child.localScale;
        var pivotAt = AnchorPoint(anchor) + scale * new Vector2(lp.X, lp.Y);
        var childScale = scale * new Vector2(ls.X, ls.Y);
        return new UIFrame(pivotAt - childScale * (pivot * childSize), childSize, childScale, pivotAt);
    }
}
