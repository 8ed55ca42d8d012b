/*
 * Checks how presses, moves and releases turn into button clicks. The constructor adds a UIInput
 * to the canvas and two buttons whose listeners append their names to a shared list, so a test
 * reads both which buttons were clicked and in what order. Pointer calls only take effect on
 * buttons when Step runs a frame, and several calls before one Step are handled together in that
 * frame.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

public sealed class UIInputTests : IDisposable
{
    const float frame = 1f / 60f;
    static readonly Vector2 onA = new(540, 960);
    static readonly Vector2 onB = new(540, 1260);
    static readonly Vector2 nowhere = new(100, 100);

    readonly UiTestScene _ui = new();
    readonly UIInput _input;
    readonly Button _a;
    readonly Button _b;
    readonly List<string> _clicks = new();

    public UIInputTests()
    {
        _input = _ui.canvas.gameObject.AddComponent<UIInput>();
        _a = _ui.NewButton("a", _size: new Vector2(200, 200));
        _b = _ui.NewButton("b", _size: new Vector2(200, 200), _offset: new Vector2(0, 300));
        _a.onClick.AddListener(() => _clicks.Add("a"));
        _b.onClick.AddListener(() => _clicks.Add("b"));
    }

    public void Dispose() => _ui.Dispose();

    PointerInput pointer => _ui.scene.input;

    void Step() => _ui.scene.Step(frame);

    /// <summary>
    /// Only the buttons at press and at release matter. Passing over nothing, or over b, on the way
    /// back to a still gives a click on a.
    /// </summary>
    public static TheoryData<string, string[], string[]> Gestures() => new()
    {
        // Steps: "p" press, "m" move, "r" release, each at a, b or n (nowhere); one frame per step.
        { "press and release on the same button", new[] { "p a", "r a" }, new[] { "a" } },
        { "release on another button", new[] { "p a", "r b" }, Array.Empty<string>() },
        { "press outside, release on a button", new[] { "p n", "r a" }, Array.Empty<string>() },
        { "drag off and back before releasing", new[] { "p a", "m n", "m b", "m a", "r a" }, new[] { "a" } },
        { "drag off and release outside", new[] { "p a", "m n", "r n" }, Array.Empty<string>() },
        { "two clicks", new[] { "p a", "r a", "p b", "r b" }, new[] { "a", "b" } },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Click_NeedsPressAndReleaseOverTheSameButton(string _case, string[] _steps, string[] _expected)
    {
        foreach (var s in _steps)
        {
            // A step such as "p a" has its action at index 0 and its target at index 2. Anything
            // other than a or b means the empty spot.
            var at = s[2] switch { 'a' => onA, 'b' => onB, _ => nowhere };
            switch (s[0])
            {
                case 'p': pointer.Press(at); break;
                case 'm': pointer.Move(at); break;
                default: pointer.Release(at); break;
            }
            Step();
        }
        Assert.True(_expected.SequenceEqual(_clicks), $"{_case}: got [{string.Join(", ", _clicks)}]");
    }

    [Fact]
    public void PressAndReleaseInOneFrame_IsAClick()
    {
        // How the headless host clicks a button by name.
        var target = UIHitTest.FindButtonByName(_ui.scene, "b")!;
        var at = UILayout.GetCanvasRect(target.transform).center;
        // Both events arrive before the frame runs, so input must keep each of them and not just
        // the final pointer state, where the button is already up.
        pointer.Press(at);
        pointer.Release(at);
        Step();
        Assert.Equal(new[] { "b" }, _clicks);
        Assert.Equal(1, _input.clickCount);
    }

    [Fact]
    public void ButtonHiddenWhileHeld_IsNotClicked()
    {
        pointer.Press(onA);
        Step();
        Assert.True(_a.isPressed);
        // The button is shown again before the release, so it is once more under the pointer. The
        // click must still not happen, which means hiding has to cancel the press for good.
        _a.gameObject.SetActive(false);
        Step();
        _a.gameObject.SetActive(true);
        pointer.Release(onA);
        Step();
        Assert.Empty(_clicks);
        Assert.False(_a.isPressed);
    }

    [Fact]
    public void ButtonMadeNotInteractableWhileHeld_IsNotClicked()
    {
        pointer.Press(onA);
        Step();
        // The button was interactable when pressed, so its state has to be checked again at
        // release.
        _a.interactable = false;
        pointer.Release(onA);
        Step();
        Assert.Empty(_clicks);
    }

    [Fact]
    public void ButtonAtScaleZero_CannotBeClicked_UntilItHasPoppedIn()
    {
        _a.transform.localScale = Vector3.Zero;
        _ui.scene.tweens.ScaleTo(_a.transform, Vector3.One, 0.2f).SetDelay(0.5f);
        pointer.Press(onA);
        pointer.Release(onA);
        Step();
        Assert.Empty(_clicks);

        // The tween needs 0.5 s of delay and 0.2 s of growth, about 42 frames, and 60 frames give
        // a full second.
        for (var i = 0; i < 60; i++) Step();
        pointer.Press(onA);
        pointer.Release(onA);
        Step();
        Assert.Equal(new[] { "a" }, _clicks);
    }

    [Fact]
    public void PressedFlag_LastsFromPressToRelease()
    {
        pointer.Press(onA);
        Step();
        pointer.Move(nowhere);
        Step();
        // The button stays pressed after the pointer leaves it, because a drag back onto it may
        // still become a click. Release clears it wherever the pointer is.
        Assert.True(_a.isPressed);
        Assert.Same(_a, _input.pressedButton);
        pointer.Release(nowhere);
        Step();
        Assert.False(_a.isPressed);
        Assert.Null(_input.pressedButton);
    }

    [Fact]
    public void PointerOverUI_TellsButtonsFromTheBoard()
    {
        pointer.Move(onA);
        // No frame is stepped after the move, so the property must answer from the pointer's
        // present position.
        Assert.True(_input.pointerOverUI);
        pointer.Move(nowhere);
        Assert.False(_input.pointerOverUI);
    }

    [Fact]
    public void ClickHandler_MayHideItsOwnScreen()
    {
        // This listener runs after the one that records the click, and deactivates the button
        // while its click is still being handled. The second Step makes sure no further click
        // follows.
        _a.onClick.AddListener(() => _a.gameObject.SetActive(false));
        pointer.Press(onA);
        pointer.Release(onA);
        Step();
        Step();
        Assert.Equal(new[] { "a" }, _clicks);
        Assert.False(_a.gameObject.activeSelf);
    }
}
