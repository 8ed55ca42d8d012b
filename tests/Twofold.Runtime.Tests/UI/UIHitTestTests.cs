/*
 * Checks which button a point on the screen presses when several elements lie over one another.
 * Most tests stack elements at the centre and ask FindButtonAt for the winner, then change one
 * property and ask again. The order comes from canvas sorting first, then from the hierarchy,
 * where later siblings and children lie on top. An element can be skipped, so that the one below
 * is found, or it can catch the pointer and give no button; the tests keep these two results
 * apart.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

public sealed class UIHitTestTests : IDisposable
{
    /// <summary>
    /// The middle of a 1080 by 1920 area. Buttons made without a position sit here, so they overlap
    /// on purpose.
    /// </summary>
    static readonly Vector2 _centre = new(540, 960);
    readonly UiTestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    Button? At(Vector2 _p) => UIHitTest.FindButtonAt(_ui.scene, _p);

    [Fact]
    public void LaterSibling_IsHitBeforeAnEarlierOne()
    {
        var first = _ui.NewButton("first");
        var second = _ui.NewButton("second");
        Assert.Same(second, At(_centre));
        // Sends the second button to the bottom of the sibling order; creation order stays as it
        // was, so the changed result must come from the hierarchy.
        second.Transform.SetAsFirstSibling();
        Assert.Same(first, At(_centre));
    }

    [Fact]
    public void Child_IsHitBeforeItsParent_AndTheParentWhereTheChildIsNot()
    {
        var panel = _ui.NewButton("panel", _size: new Vector2(400, 400));
        var close = _ui.NewButton("close", panel.Transform, new Vector2(50, 50), new Vector2(150, 150));
        // The child is centred 150 units off on both axes. The panel reaches 200 from the centre,
        // so this point lies inside both.
        Assert.Same(close, At(new Vector2(690, 1110)));
        Assert.Same(panel, At(_centre));
    }

    [Fact]
    public void HigherSortedCanvas_IsHitFirst_WhateverTheCreationOrder()
    {
        // Made before the other canvas, so going by creation order alone would put this one
        // underneath.
        var top = _ui.NewCanvas("Top", 5);
        var low = _ui.NewCanvas("Low", 0);
        var onTop = _ui.NewButton("onTop", top.Transform);
        _ui.NewButton("onLow", low.Transform);
        _ui.NewButton("onHud");
        Assert.Same(onTop, At(_centre));
    }

    [Fact]
    public void EqualSortOrder_TheLaterCanvasIsOnTop()
    {
        var later = _ui.NewCanvas("Later");
        _ui.NewButton("onHud");
        var b = _ui.NewButton("onLater", later.Transform);
        Assert.Same(b, At(_centre));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    public void ButtonAtScaleZero_CannotBeHit_NorAnythingUnderAZeroScaleParent(float _sx, float _sy)
    {
        var popping = _ui.NewButton("play");
        // One axis at zero is enough to leave the button no area.
        popping.Transform.LocalScale = new Vector3(_sx, _sy, 1);
        Assert.Null(At(_centre));

        popping.Transform.LocalScale = Vector3.One;
        var parent = _ui.Node("group");
        parent.Transform.LocalScale = new Vector3(_sx, _sy, 1);
        _ui.NewButton("inner", parent.Transform);
        // The inner button comes later and would win, but its parent's zero scale takes it out and
        // the restored button below is found.
        Assert.Same(popping, At(_centre));
    }

    [Fact]
    public void InactiveOrDisabledButton_LetsTheOneBelowBeHit()
    {
        var below = _ui.NewButton("below");
        var inactive = _ui.NewButton("inactive");
        inactive.GameObject.SetActive(false);
        var disabled = _ui.NewButton("disabled");
        disabled.Enabled = false;
        // Both buttons on top are passed over, one because its object is inactive, the other
        // because the component is disabled.
        Assert.Same(below, At(_centre));
    }

    [Fact]
    public void NotInteractableButton_CatchesThePressButGivesNoButton()
    {
        _ui.NewButton("below");
        var greyed = _ui.NewButton("greyed");
        greyed.interactable = false;
        // Null and not the button below: the greyed one ends the search. IsOverUI then tells this
        // apart from a point with nothing under it.
        Assert.Null(At(_centre));
        Assert.True(UIHitTest.IsOverUI(_ui.scene, _centre));
    }

    [Fact]
    public void Backdrop_KeepsButtonsBelowFromBeingPressed_UnlessItLetsThePointerThrough()
    {
        var hud = _ui.NewButton("bomb");
        var bg = _ui.Node("bg", _size: new Vector2(1080, 1920));
        var image = bg.GameObject.AddComponent<Image>();
        // The image is no button, but it covers the whole area above the button and catches the
        // pointer.
        Assert.Null(At(_centre));

        image.raycastTarget = false;
        Assert.Same(hud, At(_centre));
    }

    [Fact]
    public void IconOrLabelInsideAButton_PressesThatButton()
    {
        var button = _ui.NewButton("play", _size: new Vector2(200, 100));
        var icon = _ui.Node("icon", button.Transform, new Vector2(300, 300));
        icon.GameObject.AddComponent<Image>();
        var label = _ui.Node("text", button.Transform).GameObject.AddComponent<Label>();
        // Labels ignore the pointer unless told otherwise, so this has to be set for the label to
        // take part in the test.
        label.raycastTarget = true;

        Assert.Same(button, At(_centre));
        // The icon reaches past the button's own rectangle, and presses it there too.
        Assert.Same(button, At(_centre + new Vector2(0, 120)));
    }

    [Fact]
    public void LabelsLetThePointerThrough_ByDefault()
    {
        var button = _ui.NewButton("b");
        // Added later and therefore on top of the button, yet it does not catch the pointer.
        _ui.Node("caption").GameObject.AddComponent<Label>();
        Assert.Same(button, At(_centre));
    }

    [Fact]
    public void CanvasGroup_CanMakeASubtreeInertOrTransparentToThePointer()
    {
        var below = _ui.NewButton("below");
        var popup = _ui.Node("popup", _size: new Vector2(1080, 1920));
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        var inside = _ui.NewButton("inside", popup.Transform);

        Assert.Same(inside, At(_centre));
        Assert.True(UIHitTest.IsInteractable(inside));

        // The group still catches the pointer, so the result is null and the button below stays
        // out of reach.
        group.interactable = false;
        Assert.Null(At(_centre));
        Assert.False(UIHitTest.IsInteractable(inside));

        group.interactable = true;
        // Now the whole popup is skipped, its interactable button included, and the search goes on
        // to what lies below.
        group.blocksRaycasts = false;
        Assert.Same(below, At(_centre));

        // Opacity alone changes nothing: a popup fading in can already be pressed.
        group.blocksRaycasts = true;
        group.alpha = 0f;
        Assert.Same(inside, At(_centre));
    }

    /// <summary>
    /// A button of default size is 100 by 100 around the centre, so it spans 490 to 590 across and
    /// 910 to 1010 up. The first two rows are opposite corners; the others lie 0.1 outside.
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
        // The closed button shares the name and comes first, so a search that stopped at the first
        // match by name would miss the open one.
        var closed = _ui.NewButton("Close");
        closed.GameObject.SetActive(false);
        var open = _ui.NewButton("Close");
        _ui.Node("Play");

        Assert.Same(open, UIHitTest.FindButtonByName(_ui.scene, "Close"));
        // An object with this name exists, but it carries no button.
        Assert.Null(UIHitTest.FindButtonByName(_ui.scene, "Play"));
        open.Enabled = false;
        Assert.Null(UIHitTest.FindButtonByName(_ui.scene, "Close"));
    }
}
