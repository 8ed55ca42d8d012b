/*
 * Checks which button a canvas point lands on. Each test builds a small tree through UiTestScene,
 * then asks At, which runs UIHitTest on the scene directly, with no input component and no frame
 * stepped. Nodes sit at the canvas centre unless given an offset, so they overlap there, and the
 * button returned shows which one wins. Tests then change order, scale, activity or raycast flags
 * and ask again, so each query must reflect the tree as it stands at that moment.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

public sealed class UIHitTestTests : IDisposable
{
    /// <summary>
    /// The middle of the 1080 by 1920 canvas, where a node with no offset is centred.
    /// </summary>
    static readonly Vector2 centre = new(540, 960);
    readonly UiTestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    Button? At(Vector2 _p) => UIHitTest.FindButtonAt(_ui.scene, _p);

    [Fact]
    public void LaterSibling_IsHitBeforeAnEarlierOne()
    {
        var first = _ui.NewButton("first");
        var second = _ui.NewButton("second");
        Assert.Same(second, At(centre));
        // Moving the second button to the front of the sibling list puts it underneath, so sibling
        // order decides, not creation order.
        second.transform.SetAsFirstSibling();
        Assert.Same(first, At(centre));
    }

    [Fact]
    public void Child_IsHitBeforeItsParent_AndTheParentWhereTheChildIsNot()
    {
        var panel = _ui.NewButton("panel", _size: new Vector2(400, 400));
        // The offset puts the small button's centre at (540 + 150, 960 + 150) = (690, 1110),
        // inside the panel's 340 to 740 by 760 to 1160 but away from its centre.
        var close = _ui.NewButton("close", panel.transform, new Vector2(50, 50), new Vector2(150, 150));
        Assert.Same(close, At(new Vector2(690, 1110)));
        Assert.Same(panel, At(centre));
    }

    [Fact]
    public void HigherSortedCanvas_IsHitFirst_WhateverTheCreationOrder()
    {
        var top = _ui.NewCanvas("Top", 5);
        var low = _ui.NewCanvas("Low", 0);
        // The winning button is created before the other two, and its canvas before "Low", so only
        // the sort order of 5 can put it on top.
        var onTop = _ui.NewButton("onTop", top.transform);
        _ui.NewButton("onLow", low.transform);
        _ui.NewButton("onHud");
        Assert.Same(onTop, At(centre));
    }

    [Fact]
    public void EqualSortOrder_TheLaterCanvasIsOnTop()
    {
        var later = _ui.NewCanvas("Later");
        _ui.NewButton("onHud");
        var b = _ui.NewButton("onLater", later.transform);
        Assert.Same(b, At(centre));
    }

    /// <summary>
    /// Zero on either axis leaves no area, so one zero is enough to rule out a hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    public void ButtonAtScaleZero_CannotBeHit_NorAnythingUnderAZeroScaleParent(float _sx, float _sy)
    {
        var popping = _ui.NewButton("play");
        popping.transform.localScale = new Vector3(_sx, _sy, 1);
        Assert.Null(At(centre));

        popping.transform.localScale = Vector3.One;
        var parent = _ui.Node("group");
        parent.transform.localScale = new Vector3(_sx, _sy, 1);
        _ui.NewButton("inner", parent.transform);
        // The zero-scaled group is the later sibling, so its button would win if the parent's
        // scale were ignored.
        Assert.Same(popping, At(centre));
    }

    [Fact]
    public void InactiveOrDisabledButton_LetsTheOneBelowBeHit()
    {
        var below = _ui.NewButton("below");
        var inactive = _ui.NewButton("inactive");
        inactive.gameObject.SetActive(false);
        var disabled = _ui.NewButton("disabled");
        disabled.enabled = false;
        Assert.Same(below, At(centre));
    }

    [Fact]
    public void NotInteractableButton_CatchesThePressButGivesNoButton()
    {
        _ui.NewButton("below");
        var greyed = _ui.NewButton("greyed");
        greyed.interactable = false;
        // Null here does not mean the point is empty: the greyed button stops the search before
        // "below" is reached, and IsOverUI still reports true.
        Assert.Null(At(centre));
        Assert.True(UIHitTest.IsOverUI(_ui.scene, centre));
    }

    [Fact]
    public void Backdrop_KeepsButtonsBelowFromBeingPressed_UnlessItLetsThePointerThrough()
    {
        var hud = _ui.NewButton("bomb");
        var bg = _ui.Node("bg", _size: new Vector2(1080, 1920));
        var image = bg.gameObject.AddComponent<Image>();
        // An Image takes the pointer by default even with no button in its ancestry, so the result
        // is null, not the button beneath.
        Assert.Null(At(centre));

        image.raycastTarget = false;
        Assert.Same(hud, At(centre));
    }

    [Fact]
    public void IconOrLabelInsideAButton_PressesThatButton()
    {
        var button = _ui.NewButton("play", _size: new Vector2(200, 100));
        var icon = _ui.Node("icon", button.transform, new Vector2(300, 300));
        icon.gameObject.AddComponent<Image>();
        var label = _ui.Node("text", button.transform).gameObject.AddComponent<Label>();
        // Labels ignore the pointer unless told otherwise, so this must be set for the label to be
        // the topmost target and pass the press up to its button.
        label.raycastTarget = true;

        Assert.Same(button, At(centre));
        // The icon reaches past the button's own rectangle, and presses it there too.
        Assert.Same(button, At(centre + new Vector2(0, 120)));
    }

    [Fact]
    public void LabelsLetThePointerThrough_ByDefault()
    {
        var button = _ui.NewButton("b");
        _ui.Node("caption").gameObject.AddComponent<Label>();
        Assert.Same(button, At(centre));
    }

    [Fact]
    public void CanvasGroup_CanMakeASubtreeInertOrTransparentToThePointer()
    {
        var below = _ui.NewButton("below");
        var popup = _ui.Node("popup", _size: new Vector2(1080, 1920));
        // The two flags differ: interactable = false still blocks what lies below and gives null,
        // while blocksRaycasts = false lets the press fall through to "below".
        var group = popup.gameObject.AddComponent<CanvasGroup>();
        var inside = _ui.NewButton("inside", popup.transform);

        Assert.Same(inside, At(centre));
        Assert.True(UIHitTest.IsInteractable(inside));

        group.interactable = false;
        Assert.Null(At(centre));
        Assert.False(UIHitTest.IsInteractable(inside));

        group.interactable = true;
        group.blocksRaycasts = false;
        Assert.Same(below, At(centre));

        // Opacity alone changes nothing: a popup fading in can already be pressed.
        group.blocksRaycasts = true;
        group.alpha = 0f;
        Assert.Same(inside, At(centre));
    }

    /// <summary>
    /// A default button is 100 by 100 about (540, 960), so it spans 490 to 590 across and 910 to
    /// 1010 up. Both corners count as hits, and a tenth of a unit outside does not.
    /// </summary>
    [Theory]
    [InlineData(490f, 910f, true)]
    [InlineData(590f, 1010f, true)]
    [InlineData(489.9f, 960f, false)]
    [InlineData(540f, 1010.1f, false)]
    public void Rectangle_IncludesItsEdges(float _x, float _y, bool _hit)
    {
        var b = _ui.NewButton("b");
        Assert.Equal(_hit, At(new Vector2(_x, _y)) == b);
    }

    [Fact]
    public void FindButtonByName_FindsOnlyActiveEnabledButtons()
    {
        var closed = _ui.NewButton("Close");
        closed.gameObject.SetActive(false);
        var open = _ui.NewButton("Close");
        // A node with the right name but no Button on it, so the search for "Play" must return
        // null.
        _ui.Node("Play");

        Assert.Same(open, UIHitTest.FindButtonByName(_ui.scene, "Close"));
        Assert.Null(UIHitTest.FindButtonByName(_ui.scene, "Play"));
        open.enabled = false;
        Assert.Null(UIHitTest.FindButtonByName(_ui.scene, "Close"));
    }
}
