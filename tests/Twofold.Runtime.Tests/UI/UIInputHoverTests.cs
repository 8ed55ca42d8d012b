/*
 * Checks how UIInput turns the pointer's place into a button's hover state. The constructor puts
 * two buttons and a UIInput in a fresh scene; the tests then set up the scene's shared
 * PointerInput, run a frame with Step and read IsHovered and HoveredButton. A move is followed by
 * a frame before the flags are read.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

public sealed class UIInputHoverTests : IDisposable
{
    /// <summary>
    /// The canvas centre, where button a's 200-unit square spans x 440 to 640 and y 860 to 1060.
    /// Button b sits 300 higher, from y 1160 to 1360, so no point hits both.
    /// </summary>
    static readonly Vector2 _onA = new(540, 960);
    static readonly Vector2 _onB = new(540, 1260);
    static readonly Vector2 _nowhere = new(100, 100);

    readonly UiTestScene _ui = new();
    readonly UIInput _input;
    readonly Button _a;
    readonly Button _b;

    public UIInputHoverTests()
    {
        _input = _ui.canvas.GameObject.AddComponent<UIInput>();
        _a = _ui.NewButton("a", _size: new Vector2(200, 200));
        _b = _ui.NewButton("b", _size: new Vector2(200, 200), _offset: new Vector2(0, 300));
    }

    public void Dispose() => _ui.Dispose();

    PointerInput Pointer => _ui.scene.Input;

    void Step() => _ui.scene.Step(1f / 60f);

    [Fact]
    public void AHoveringPointer_LightsTheButtonUnderIt_AndOnlyThatOne()
    {
        Pointer.hovers = true;
        Pointer.Move(_onA);
        Step();
        Assert.True(_a.IsHovered);
        Assert.False(_b.IsHovered);
        Assert.Same(_a, _input.HoveredButton);

        Pointer.Move(_onB);
        Step();
        Assert.False(_a.IsHovered);
        Assert.True(_b.IsHovered);

        Pointer.Move(_nowhere);
        Step();
        Assert.False(_b.IsHovered);
        Assert.Null(_input.HoveredButton);
    }

    [Fact]
    public void APointerThatDoesNotHover_LightsNothing_AsHeadless()
    {
        Pointer.hovers = false;
        Pointer.Move(_onA);
        Step();
        Assert.False(_a.IsHovered);
        Assert.Null(_input.HoveredButton);
    }

    [Fact]
    public void WhilePressed_TheButtonShowsPressedNotHovered_AndHoverComesBackOnRelease()
    {
        Pointer.hovers = true;
        Pointer.Move(_onA);
        Step();
        Pointer.Press(_onA);
        Step();
        Assert.True(_a.IsPressed);
        Assert.False(_a.IsHovered);
        Pointer.Release(_onA);
        Step();
        Assert.False(_a.IsPressed);
        Assert.True(_a.IsHovered);
    }

    [Fact]
    public void AButtonNotInteractable_GetsNoHover()
    {
        _a.interactable = false;
        Pointer.hovers = true;
        Pointer.Move(_onA);
        Step();
        Assert.False(_a.IsHovered);
    }

    [Fact]
    public void AButtonThatGoesAway_LosesItsHover()
    {
        Pointer.hovers = true;
        Pointer.Move(_onA);
        Step();
        // No frame runs between this and the next check, so switching the object off must itself
        // clear the flag.
        _a.GameObject.SetActive(false);
        Assert.False(_a.IsHovered);
        _a.GameObject.SetActive(true);
        // The pointer has not moved since, so this frame has to find the button under a resting
        // pointer again.
        Step();
        Assert.True(_a.IsHovered);
    }
}
