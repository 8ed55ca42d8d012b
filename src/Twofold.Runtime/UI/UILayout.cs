using System.Numerics;

namespace Twofold.Runtime.UI;

/// <summary>
/// Where UI nodes land on the canvas, and the order they are drawn in. The layout root of a node is
/// its outermost ancestor carrying a <see cref="Canvas"/> (or, with none, its topmost ancestor):
/// that root always covers the whole canvas of its scene, whatever its own placement.
/// Rotation is not part of the layout.
/// </summary>
public static class UILayout
{
    /// <summary>The node's rectangle in canvas units, after every parent's offset and scale.</summary>
    public static UICanvasRect GetCanvasRect(UIRect _rect) => FrameOf(_rect.Transform).ToRect();

    /// <inheritdoc cref="GetCanvasRect(UIRect)"/>
    public static UICanvasRect GetCanvasRect(Transform _node) => FrameOf(_node).ToRect();

    /// <summary>The node's pivot in canvas units; the centre of the canvas for a layout root.</summary>
    public static Vector2 GetCanvasPoint(Transform _node) => FrameOf(_node).pivotPoint;

    /// <summary>
    /// Moves the node so its pivot lands on <paramref name="_canvasPoint"/>, by rewriting local x and y
    /// (z is kept). A layout root cannot move; a parent at scale 0 leaves the offset at 0.
    /// </summary>
    public static void SetCanvasPosition(Transform _node, Vector2 _canvasPoint)
    {
        var root = GetLayoutRoot(_node);
        if (_node == root || _node.Parent == null) return;
        var parentFrame = FrameOf(_node.Parent, root);
        var anchor = _node.GameObject.GetComponent<UIRect>()?.anchor ?? new Vector2(0.5f, 0.5f);
        var offset = _canvasPoint - parentFrame.AnchorPoint(anchor);
        var s = parentFrame.scale;
        var lp = _node.LocalPosition;
        _node.LocalPosition = new Vector3(s.X == 0f ? 0f : offset.X / s.X, s.Y == 0f ? 0f : offset.Y / s.Y, lp.Z);
    }

    /// <summary>
    /// Moves a node under a new parent keeping where it shows and how big: its pivot stays on the same
    /// canvas point and its scale is adjusted for the new parent's. It becomes the parent's last child.
    /// </summary>
    public static void SetParentKeepingPlacement(Transform _node, Transform? _parent)
    {
        var before = FrameOf(_node);
        _node.SetParent(_parent, false);
        if (_parent == null) return;
        var parentScale = FrameOf(_parent).scale;
        var ls = _node.LocalScale;
        _node.LocalScale = new Vector3(
            parentScale.X == 0f ? ls.X : before.scale.X / parentScale.X,
            parentScale.Y == 0f ? ls.Y : before.scale.Y / parentScale.Y,
            ls.Z);
        SetCanvasPosition(_node, before.pivotPoint);
    }

    /// <summary>Product of the enabled canvas-group alphas of the node and its ancestors, each held to [0, 1].</summary>
    public static float GetEffectiveAlpha(Transform _node)
    {
        var root = GetLayoutRoot(_node);
        var alpha = 1f;
        for (var t = _node; t != null; t = t.Parent)
        {
            alpha *= GroupAlpha(t);
            if (t == root) break;
        }
        return alpha;
    }

    /// <inheritdoc cref="GetEffectiveAlpha(Transform)"/>
    public static float GetEffectiveAlpha(Component _component) => GetEffectiveAlpha(_component.Transform);

    /// <summary>
    /// Whether the node is drawn: active, on an enabled canvas, and neither it nor any parent below
    /// the root at scale 0 in x or y. Opacity does not count: a node at alpha 0 is still shown.
    /// </summary>
    public static bool IsShown(Transform _node)
    {
        if (!_node.GameObject.ActiveInHierarchy) return false;
        var root = GetLayoutRoot(_node);
        var canvas = root.GameObject.GetComponent<Canvas>();
        if (canvas != null && !canvas.Enabled) return false;
        for (var t = _node; t != root && t != null; t = t.Parent)
        {
            var s = t.LocalScale;
            if (s.X == 0f || s.Y == 0f) return false;
        }
        return true;
    }

    /// <summary>The canvas a node is laid out on, or null when it is on none.</summary>
    public static Canvas? GetCanvas(Transform _node) => GetLayoutRoot(_node).GameObject.GetComponent<Canvas>();

    /// <summary>The outermost ancestor with a canvas, including the node itself; else the topmost ancestor.</summary>
    public static Transform GetLayoutRoot(Transform _node)
    {
        Transform? canvasRoot = null;
        var top = _node;
        for (var t = _node; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() != null) canvasRoot = t;
            top = t;
        }
        return canvasRoot ?? top;
    }

    /// <summary>A canvas that is no other canvas's node: it draws its own tree.</summary>
    public static bool IsRootCanvas(Canvas _canvas)
    {
        for (var t = _canvas.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() != null) return false;
        return true;
    }

    // Drawing order ------------------------------------------------------------

    /// <summary>
    /// The active, enabled root canvases of the scene from bottom to top: by sort order, ties by
    /// creation order. Fills <paramref name="_into"/> after clearing it, so a kept list costs nothing.
    /// </summary>
    public static void CollectCanvases(Scene _scene, List<Canvas> _into)
    {
        _into.Clear();
        var all = _scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not Canvas c || !c.IsActiveAndEnabled || !IsRootCanvas(c)) continue;
            // Insertion keeps equal orders in creation order.
            var at = _into.Count;
            while (at > 0 && _into[at - 1].sortOrder > c.sortOrder) at--;
            _into.Insert(at, c);
        }
    }

    /// <summary>
    /// Visits the canvas and its nodes in drawing order: parents before children, earlier siblings
    /// before later ones. Inactive nodes and subtrees at scale 0 are skipped; so is a disabled canvas.
    /// </summary>
    public static void Traverse<TVisitor>(Canvas _canvas, ref TVisitor _visitor) where TVisitor : IUIVisitor
    {
        if (!_canvas.IsActiveAndEnabled) return;
        var root = _canvas.Transform;
        Visit(root, UIFrame.Screen(_canvas.Scene), 1f, 0, ref _visitor);
    }

    /// <summary>The nodes of <see cref="Traverse{TVisitor}"/> into a list, after clearing it.</summary>
    public static void CollectNodes(Canvas _canvas, List<UINode> _into)
    {
        _into.Clear();
        var collector = new Collector(_into);
        Traverse(_canvas, ref collector);
    }

    struct Collector : IUIVisitor
    {
        readonly List<UINode> _list;
        public Collector(List<UINode> _into) { _list = _into; }
        public void Visit(in UINode _node) => _list.Add(_node);
    }

    static void Visit<TVisitor>(Transform _t, in UIFrame _frame, float _parentAlpha, int _depth, ref TVisitor _visitor)
        where TVisitor : IUIVisitor
    {
        if (!_t.GameObject.ActiveInHierarchy) return;
        if (_depth > 0 && _frame.IsCollapsed) return;
        var alpha = _parentAlpha * GroupAlpha(_t);
        _visitor.Visit(new UINode(_t, _frame.ToRect(), _frame.pivotPoint, alpha, _depth));
        for (var i = 0; i < _t.ChildCount; i++)
        {
            var child = _t.GetChild(i);
            Visit(child, _frame.Child(child), alpha, _depth + 1, ref _visitor);
        }
    }

    // Frames -------------------------------------------------------------------

    internal static UIFrame FrameOf(Transform _node) => FrameOf(_node, GetLayoutRoot(_node));

    internal static UIFrame FrameOf(Transform _node, Transform _root)
    {
        if (_node == _root || _node.Parent == null) return UIFrame.Screen(_node.GameObject.Scene);
        return FrameOf(_node.Parent, _root).Child(_node);
    }

    internal static float GroupAlpha(Transform _t)
    {
        var g = _t.GameObject.GetComponent<CanvasGroup>();
        if (g == null || !g.Enabled) return 1f;
        var a = g.alpha;
        return a >= 1f ? 1f : a > 0f ? a : 0f;
    }
}
