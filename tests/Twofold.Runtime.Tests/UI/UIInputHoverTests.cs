/*
 * Checks which button shows as hovered while the pointer moves, presses and releases. Each test
 * queues pointer changes on the scene's input and runs one frame with Step, during which UIInput
 * updates the buttons. xUnit builds a new instance per test, so each starts with fresh buttons and
 * pointer state.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

public sealed class UIInputHoverTests : IDisposable
{
    static readonly Vector2 onA = new(540, 960);
    /// <summary>
    /// The two buttons are 200 units high and 300 apart, so a covers y 860 to 1060 and b covers
    /// 1160 to 1360, with a gap between.
    /// </summary>
    static readonly Vector2 onB = new(540, 1260);
    static readonly Vector2 nowhere = new(100, 100);

    readonly UiTestScene _ui = new();
    readonly UIInput _input;
    readonly Button _a;
    readonly Button _b;

    public UIInputHoverTests()
    {
        _input = _ui.canvas.gameObject.AddComponent<UIInput>();
        _a = _ui.NewButton("a", _size: new Vector2(200, 200));
        _b = _ui.NewButton("b", _size: new Vector2(200, 200), _offset: new Vector2(0, 300));
    }

    public void Dispose() => _ui.Dispose();

    PointerInput pointer => _ui.scene.input;

    void Step() => _ui.scene.Step(1f / 60f);

    [Fact]
    public void AHoveringPointer_LightsTheButtonUnderIt_AndOnlyThatOne()
    {
        pointer.hovers = true;
        pointer.Move(onA);
        Step();
        Assert.True(_a.isHovered);
        Assert.False(_b.isHovered);
        Assert.Same(_a, _input.hoveredButton);

        pointer.Move(onB);
        Step();
        Assert.False(_a.isHovered);
        Assert.True(_b.isHovered);

        pointer.Move(nowhere);
        Step();
        Assert.False(_b.isHovered);
        Assert.Null(_input.hoveredButton);
    }

    [Fact]
    public void APointerThatDoesNotHover_LightsNothing_AsHeadless()
    {
        // The pointer sits over the button but is marked as not hovering, so position alone must
        // not light anything.
        pointer.hovers = false;
        pointer.Move(onA);
        Step();
        Assert.False(_a.isHovered);
        Assert.Null(_input.hoveredButton);
    }

    [Fact]
    public void WhilePressed_TheButtonShowsPressedNotHovered_AndHoverComesBackOnRelease()
    {
        pointer.hovers = true;
        pointer.Move(onA);
        Step();
        pointer.Press(onA);
        Step();
        // Pressed replaces hovered while the button is held, so the two flags are not set together
        // here.
        Assert.True(_a.isPressed);
        Assert.False(_a.isHovered);
        pointer.Release(onA);
        Step();
        Assert.False(_a.isPressed);
        Assert.True(_a.isHovered);
    }

    [Fact]
    public void AButtonNotInteractable_GetsNoHover()
    {
        _a.interactable = false;
        pointer.hovers = true;
        pointer.Move(onA);
        Step();
        Assert.False(_a.isHovered);
    }

    [Fact]
    public void AButtonThatGoesAway_LosesItsHover()
    {
        pointer.hovers = true;
        pointer.Move(onA);
        Step();
        _a.gameObject.SetActive(false);
        // No frame runs between hiding the button and this check, so deactivation itself has to
        // clear the flag. Hover returns only after the next step.
        Assert.False(_a.isHovered);
        _a.gameObject.SetActive(true);
        Step();
        Assert.True(_a.isHovered);
    }
}
