/*
 * Checks what UILayout hands to a renderer: which canvases, in what order, and which nodes within
 * each. CollectCanvases lists the canvases of a scene, while CollectNodes and Traverse walk one
 * canvas, into a list or through a visitor. Nodes come back to front, so the order of the list is
 * the order of drawing. DrawOrder turns such a walk into short strings for the tests to compare.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

public sealed class UITraversalTests : IDisposable
{
    readonly UiTestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    List<string> DrawOrder(Canvas? _canvas = null)
    {
        var nodes = new List<UINode>();
        UILayout.CollectNodes(_canvas ?? _ui.canvas, nodes);
        // Gives entries such as "a1:2", name and then depth, with the canvas itself at depth 0.
        return nodes.Select(_n => $"{_n.GameObject.Name}:{_n.Depth}").ToList();
    }

    [Fact]
    public void Traverse_DrawsParentsFirst_ThenChildrenInSiblingOrder()
    {
        var a = _ui.Node("a");
        _ui.Node("a1", a.Transform);
        _ui.Node("a2", a.Transform);
        _ui.Node("b");

        Assert.Equal(new[] { "Canvas:0", "a:1", "a1:2", "a2:2", "b:1" }, DrawOrder());
    }

    [Fact]
    public void Traverse_FollowsSiblingMoves_SoAFirstSiblingIsDrawnBehind()
    {
        _ui.Node("score");
        var point = _ui.Node("point");
        point.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "Canvas:0", "point:1", "score:1" }, DrawOrder());
    }

    [Fact]
    public void Traverse_SkipsInactiveAndZeroScaleSubtrees_ButKeepsTransparentOnes()
    {
        var hidden = _ui.Node("hidden");
        _ui.Node("hiddenChild", hidden.Transform);
        hidden.GameObject.SetActive(false);
        var flat = _ui.Node("flat");
        // Zero height alone, with the width left at 1, must drop the subtree just as the full zero
        // scale further down does.
        flat.Transform.LocalScale = new Vector3(1, 0, 1);
        _ui.Node("flatChild", flat.Transform);
        var shrunk = _ui.Node("shrunk", _scale: 0f);
        _ui.Node("shrunkChild", shrunk.Transform);
        var clear = _ui.Node("clear");
        // Alpha zero is no reason to skip: the node and its child still have to be listed.
        clear.GameObject.AddComponent<CanvasGroup>().alpha = 0f;
        _ui.Node("clearChild", clear.Transform);

        Assert.Equal(new[] { "Canvas:0", "clear:1", "clearChild:2" }, DrawOrder());
    }

    [Fact]
    public void Traverse_GivesEachNodeItsRectangleAndInheritedAlpha()
    {
        _ui.canvas.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var panel = _ui.Node("panel", _size: new Vector2(400, 400), _scale: 2f);
        panel.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var icon = _ui.Node("icon", panel.Transform, new Vector2(10, 10), new Vector2(0, 0), new Vector2(0, 0));

        var nodes = new List<UINode>();
        UILayout.CollectNodes(_ui.canvas, nodes);
        var node = nodes.Single(_n => _n.Transform == icon.Transform);

        // The canvas's own group counts too: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, node.Alpha, 1e-6f);
        Assert.Equal(UILayout.GetCanvasRect(icon), node.Rect);
        // The panel's lower left corner is (140, 560), and the icon's 10 units double under the
        // panel's scale. Its pivot is that same corner.
        Assert.Equal(new UICanvasRect(140, 560, 20, 20, new Vector2(2, 2)), node.Rect);
        Assert.Equal(new Vector2(140, 560), node.Pivot);
    }

    [Fact]
    public void Traverse_DrawsNothing_ForADisabledOrInactiveCanvas()
    {
        _ui.Node("a");
        _ui.canvas.Enabled = false;
        Assert.Empty(DrawOrder());
        // Enabled again first, so that the second check rests on the inactive object alone.
        _ui.canvas.Enabled = true;
        _ui.canvas.GameObject.SetActive(false);
        Assert.Empty(DrawOrder());
    }

    [Fact]
    public void CollectCanvases_OrdersBySortOrder_TiesByCreation()
    {
        var hud = _ui.canvas;
        var popups = _ui.NewCanvas("Popups", 10);
        var fx = _ui.NewCanvas("Fx", 0);
        var under = _ui.NewCanvas("Under", -5);
        var off = _ui.NewCanvas("Off", 50);
        off.GameObject.SetActive(false);
        var nested = _ui.scene.CreateObject("Nested", popups.Transform).AddComponent<Canvas>();
        // Even the highest sort order must not bring a canvas nested in another one into the list.
        nested.sortOrder = 99;

        // Starts with a stale entry, so collecting has to clear the list before it fills it.
        var list = new List<Canvas> { off };
        UILayout.CollectCanvases(_ui.scene, list);

        // The scene's own canvas and Fx share order 0; the former was created first, in the
        // UiTestScene constructor.
        Assert.Equal(new[] { under, hud, fx, popups }, list);
    }

    [Fact]
    public void TraverseAndCollect_AllocateNothing_WithKeptLists()
    {
        for (var i = 0; i < 20; i++)
        {
            var n = _ui.Node("n" + i);
            _ui.Node("c" + i, n.Transform).GameObject.AddComponent<CanvasGroup>();
        }
        var nodes = new List<UINode>();
        var canvases = new List<Canvas>();
        var counter = new Counter();
        // These first calls let the lists grow to their full size, so that growth is not measured
        // below.
        UILayout.CollectNodes(_ui.canvas, nodes);
        UILayout.CollectCanvases(_ui.scene, canvases);
        UILayout.Traverse(_ui.canvas, ref counter);

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                UILayout.CollectCanvases(_ui.scene, canvases);
                UILayout.CollectNodes(_ui.canvas, nodes);
                UILayout.Traverse(_ui.canvas, ref counter);
            }
        }));
        // One walk visits 20 nodes, their 20 children and the canvas, 41 in all. The total must be
        // a multiple of that, however often the measured block ran.
        Assert.Equal(0, counter.count % 41);
    }

    /// <summary>
    /// Passed by ref, so the count adds up in the caller's variable over many walks; a copy would
    /// lose it.
    /// </summary>
    struct Counter : IUIVisitor
    {
        public int count;
        public void Visit(in UINode _node) => count++;
    }
}
