/*
 * Pins down the arithmetic by which UILayout places nodes on a 1080 by 1920 canvas whose y grows
 * upwards. Each test builds a small tree through UiTestScene and compares UILayout's answers with
 * numbers worked out by hand. A node's pivot lands on its parent's anchor point plus its local
 * position, and scale multiplies down the tree. The later tests cover the reverse step, from
 * canvas point to local position, and the alpha and visibility that nodes inherit.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

public sealed class UILayoutTests : IDisposable
{
    readonly UiTestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// X and Y are the lower left corner. The tolerance of 0.001 absorbs float rounding; Scale is
    /// not compared, so tests that care about it check it themselves.
    /// </summary>
    static void AssertRect(float _x, float _y, float _w, float _h, UICanvasRect _rect)
    {
        Assert.Equal(_x, _rect.X, 1e-3f);
        Assert.Equal(_y, _rect.Y, 1e-3f);
        Assert.Equal(_w, _rect.Width, 1e-3f);
        Assert.Equal(_h, _rect.Height, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, -90f, -30f)]
    [InlineData(1f, 1f, 990f, 1890f)]
    [InlineData(0.5f, 0.5f, 450f, 930f)]
    [InlineData(1f, 0f, 990f, -30f)]
    [InlineData(0f, 1f, -90f, 1890f)]
    public void Anchor_PicksThePointOfTheCanvasTheOffsetStartsFrom(float _ax, float _ay, float _x, float _y)
    {
        // The pivot point is anchor × canvas size + offset, and the corner lies half the size
        // below it. For anchor (1, 1) that is (1090, 1940) less (100, 50), or (990, 1890).
        // Rectangles may leave the canvas; nothing is clamped.
        var r = _ui.Node("n", _size: new Vector2(200, 100), _anchor: new Vector2(_ax, _ay), _offset: new Vector2(10, 20));
        AssertRect(_x, _y, 200, 100, UILayout.GetCanvasRect(r));
        Assert.Equal(new Vector2(_x + 100, _y + 50), UILayout.GetCanvasPoint(r.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(1f, 1f, 340f, 860f)]
    [InlineData(0.5f, 0f, 440f, 960f)]
    [InlineData(0.5f, 0.5f, 440f, 910f)]
    public void Pivot_IsThePointOfTheRectanglePlacedAtTheAnchor(float _px, float _py, float _x, float _y)
    {
        // The anchor stays at (540, 960) and the corner is that point less pivot × size: pivot (1,
        // 1) gives (540 - 200, 960 - 100) = (340, 860).
        var r = _ui.Node("n", _size: new Vector2(200, 100), _pivot: new Vector2(_px, _py));
        AssertRect(_x, _y, 200, 100, UILayout.GetCanvasRect(r));
    }

    [Fact]
    public void NestedScale_ScalesOffsetsSizesAndAnchorsOfTheSubtree()
    {
        var parent = _ui.Node("panel", _size: new Vector2(400, 400), _scale: 2f);
        var child = _ui.Node("corner", parent.Transform, new Vector2(100, 100), new Vector2(1, 1), _offset: new Vector2(-50, -50), _scale: 0.5f);

        var pr = UILayout.GetCanvasRect(parent);
        AssertRect(140, 560, 800, 800, pr);
        // Scale is the product down to this node, so the child's 0.5 inside the panel's 2 comes
        // out as 1 below.
        Assert.Equal(new Vector2(2, 2), pr.Scale);

        // Anchor at the panel's top right (940, 1360), offset -50 panel units = -100 canvas units.
        var cr = UILayout.GetCanvasRect(child);
        AssertRect(790, 1210, 100, 100, cr);
        Assert.Equal(new Vector2(1, 1), cr.Scale);
        Assert.Equal(new Vector2(840, 1260), UILayout.GetCanvasPoint(child.Transform));
    }

    [Fact]
    public void Scale_IsAboutThePivot_NotTheCorner()
    {
        var r = _ui.Node("n", _size: new Vector2(100, 100), _pivot: new Vector2(0, 0), _scale: 3f);
        AssertRect(540, 960, 300, 300, UILayout.GetCanvasRect(r));
        // The point (540, 960) stays fixed while the box grows to 300, now down and to the left:
        // 540 - 300 = 240 and 960 - 300 = 660. The new pivot must show in the next query.
        r.pivot = new Vector2(1, 1);
        AssertRect(240, 660, 300, 300, UILayout.GetCanvasRect(r));
    }

    [Fact]
    public void ObjectWithoutRect_FillsItsParent_MovedAndScaledAboutTheCentre()
    {
        var panel = _ui.Node("panel", _size: new Vector2(400, 200), _scale: 2f);
        var group = _ui.scene.CreateObject("content", panel.Transform).Transform;
        group.LocalPosition = new Vector3(10, 0, 0);
        group.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Anchor and pivot are both zero, so this node lands on the group's lower left corner and
        // shows that the group passes on the box it fills.
        var inner = _ui.Node("inner", group, new Vector2(40, 40), new Vector2(0, 0), new Vector2(0, 0));

        // The panel's centre (540, 960), moved 10 panel units = 20 canvas units; scale 2 × 0.5.
        AssertRect(360, 860, 400, 200, UILayout.GetCanvasRect(group));
        AssertRect(360, 860, 40, 40, UILayout.GetCanvasRect(inner));
    }

    [Fact]
    public void MirroredScale_GivesAPositiveRectangle_AndMirrorsChildren()
    {
        var parent = _ui.Node("fx", _size: new Vector2(200, 100));
        parent.Transform.LocalScale = new Vector3(-1, 1, 1);
        // Anchored and pivoted on the parent's right edge, 100 units right of its centre. The
        // scale of -1 turns that into 100 to the left, x = 440, and the child's 20 units then run
        // from there to the right.
        var child = _ui.Node("c", parent.Transform, new Vector2(20, 20), new Vector2(1, 0.5f), new Vector2(1, 0.5f));

        var pr = UILayout.GetCanvasRect(parent);
        AssertRect(440, 910, 200, 100, pr);
        Assert.Equal(-1f, pr.Scale.X);
        // Its right edge is drawn on the left.
        AssertRect(440, 950, 20, 20, UILayout.GetCanvasRect(child));
    }

    [Fact]
    public void CanvasPlacement_IsIgnored_TheCanvasAlwaysCoversTheScreen()
    {
        _ui.canvas.Transform.LocalPosition = new Vector3(300, -200, 5);
        _ui.canvas.Transform.LocalScale = new Vector3(3, 3, 3);
        // With anchor and pivot at zero, the canvas's own placement would show directly in the
        // corner if it were counted.
        var r = _ui.Node("n", _anchor: Vector2.Zero, _pivot: Vector2.Zero);
        AssertRect(0, 0, 100, 100, UILayout.GetCanvasRect(r));
        AssertRect(0, 0, 1080, 1920, UILayout.GetCanvasRect(_ui.canvas.Transform));
    }

    [Fact]
    public void CanvasUnderAnotherObject_StillCoversTheScreen()
    {
        var holder = _ui.scene.CreateObject("UI");
        holder.Transform.LocalPosition = new Vector3(1000, 1000, 0);
        var c = _ui.scene.CreateObject("Hud", holder.Transform).AddComponent<Canvas>();
        var r = _ui.Node("n", c.Transform, _anchor: Vector2.One, _pivot: Vector2.One);
        // The top right corner (1080, 1920) less the default size of 100; the holder's shift of
        // 1000 must not show.
        AssertRect(980, 1820, 100, 100, UILayout.GetCanvasRect(r));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(2f, 0.2f, 0.8f)]
    [InlineData(0.5f, 1f, 0f)]
    public void SetCanvasPosition_PutsThePivotOnThePoint_UnderAnyParent(float _parentScale, float _ax, float _ay)
    {
        var parent = _ui.Node("UIManager", _size: new Vector2(600, 800), _anchor: new Vector2(0.3f, 0.6f), _offset: new Vector2(15, -40), _scale: _parentScale);
        // The uneven pivot catches code that puts the centre or a corner on the point instead.
        var label = _ui.Node("point", parent.Transform, new Vector2(300, 80), new Vector2(_ax, _ay), new Vector2(0.2f, 0.7f));
        label.Transform.LocalPosition = new Vector3(0, 0, 7);

        // Has to undo the parent's placement. With scale 0.5 and anchor (0, 0) the parent's corner
        // is (189, 912), so the local position becomes ((123 - 189) / 0.5, (1456 - 912) / 0.5) =
        // (-132, 1088).
        UILayout.SetCanvasPosition(label.Transform, new Vector2(123, 1456));

        var p = UILayout.GetCanvasPoint(label.Transform);
        Assert.Equal(123f, p.X, 1e-3f);
        Assert.Equal(1456f, p.Y, 1e-3f);
        // Only x and y may be rewritten; the depth set beforehand has to survive.
        Assert.Equal(7f, label.Transform.LocalPosition.Z);
    }

    [Fact]
    public void SetCanvasPosition_ThenRisingLocalY_RisesInParentUnits()
    {
        var parent = _ui.Node("UIManager", _size: new Vector2(1080, 1920), _scale: 0.5f);
        var label = _ui.Node("point", parent.Transform);
        UILayout.SetCanvasPosition(label.Transform, new Vector2(500, 700));
        var lp = label.Transform.LocalPosition;
        label.Transform.LocalPosition = lp + new Vector3(0, 150, 0);
        // The 150 local units count half under the parent's scale of 0.5, so y goes from 700 to
        // 775.
        Assert.Equal(new Vector2(500, 775), UILayout.GetCanvasPoint(label.Transform));
    }

    [Fact]
    public void SetParentKeepingPlacement_KeepsWhereAndHowBigTheNodeShows()
    {
        var a = _ui.Node("a", _anchor: new Vector2(0, 0), _offset: new Vector2(200, 300), _scale: 2f);
        var b = _ui.Node("b", _anchor: new Vector2(1, 1), _offset: new Vector2(-300, -500), _scale: 0.5f);
        var n = _ui.Node("n", a.Transform, new Vector2(50, 30), new Vector2(1, 0), _offset: new Vector2(5, 5));
        // Taken before the move: corner (260, 180), size 100 by 60. The new parent's scale is a
        // quarter of the old one's, so keeping the local values as they are would shrink the node.
        var before = UILayout.GetCanvasRect(n);

        UILayout.SetParentKeepingPlacement(n.Transform, b.Transform);

        Assert.Same(b.Transform, n.Transform.Parent);
        var after = UILayout.GetCanvasRect(n);
        AssertRect(before.X, before.Y, before.Width, before.Height, after);
    }

    [Fact]
    public void EffectiveAlpha_MultipliesEnabledGroupsUpTheTree()
    {
        var popup = _ui.Node("popup");
        var content = _ui.Node("content", popup.Transform);
        var text = _ui.Node("text", content.Transform);
        popup.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        content.GameObject.AddComponent<CanvasGroup>().alpha = 0.4f;
        var off = text.GameObject.AddComponent<CanvasGroup>();
        // An alpha of zero would wipe out the product if the disabled group were counted; without
        // it the result is 0.5 × 0.4 = 0.2.
        off.alpha = 0f;
        off.Enabled = false;

        Assert.Equal(0.2f, UILayout.GetEffectiveAlpha(text.Transform), 1e-6f);
        Assert.Equal(0.5f, UILayout.GetEffectiveAlpha(popup.Transform), 1e-6f);
    }

    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void EffectiveAlpha_HoldsEachGroupToTheUnitRange(float _alpha, float _expected)
    {
        // Elastic and back curves swing past their ends; a group must not go past opaque or clear.
        var n = _ui.Node("n");
        n.GameObject.AddComponent<CanvasGroup>().alpha = _alpha;
        Assert.Equal(_expected, UILayout.GetEffectiveAlpha(n));
    }

    [Fact]
    public void IsShown_FalseForInactiveOrZeroScaledNodesOrTheirChildren()
    {
        var panel = _ui.Node("panel");
        var button = _ui.Node("button", panel.Transform);
        Assert.True(UILayout.IsShown(button.Transform));

        // One flat axis is enough to hide the subtree. Each cause is undone before the next is
        // tried, so that every check rests on one cause alone.
        panel.Transform.LocalScale = new Vector3(1, 0, 1);
        Assert.False(UILayout.IsShown(button.Transform));
        panel.Transform.LocalScale = Vector3.One;

        panel.GameObject.SetActive(false);
        Assert.False(UILayout.IsShown(button.Transform));
        panel.GameObject.SetActive(true);

        _ui.canvas.Enabled = false;
        Assert.False(UILayout.IsShown(button.Transform));
    }
}
