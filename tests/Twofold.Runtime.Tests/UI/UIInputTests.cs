/*
 * Checks when UIInput counts a press and a release as a click, and what it reports in between. The
 * tests feed Press, Move and Release to the scene's PointerInput, run frames with Step, and
 * compare the names that the onClick listeners wrote to _clicks. How many frames run between two
 * pointer calls is part of each case, so adding or dropping a Step changes what is tested.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.UI;

public sealed class UIInputTests : IDisposable
{
    const float _frame = 1f / 60f;
    static readonly Vector2 _onA = new(540, 960);
    static readonly Vector2 _onB = new(540, 1260);
    static readonly Vector2 _nowhere = new(100, 100);

    readonly UiTestScene _ui = new();
    readonly UIInput _input;
    readonly Button _a;
    readonly Button _b;
    /// <summary>
    /// Keeps the names in the order the clicks came, so one comparison covers count, target and
    /// order.
    /// </summary>
    readonly List<string> _clicks = new();

    public UIInputTests()
    {
        _input = _ui.canvas.GameObject.AddComponent<UIInput>();
        _a = _ui.NewButton("a", _size: new Vector2(200, 200));
        _b = _ui.NewButton("b", _size: new Vector2(200, 200), _offset: new Vector2(0, 300));
        _a.onClick.AddListener(() => _clicks.Add("a"));
        _b.onClick.AddListener(() => _clicks.Add("b"));
    }

    public void Dispose() => _ui.Dispose();

    PointerInput Pointer => _ui.scene.Input;

    void Step() => _ui.scene.Step(_frame);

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
            // The letter after the space picks the point: "m b" moves to (540, 1260), and a letter
            // other than a or b means the empty corner.
            var at = s[2] switch { 'a' => _onA, 'b' => _onB, _ => _nowhere };
            switch (s[0])
            {
                case 'p': Pointer.Press(at); break;
                case 'm': Pointer.Move(at); break;
                default: Pointer.Release(at); break;
            }
            Step();
        }
        // The case name and the clicks received go into the message, as a bare false would not
        // tell which gesture failed.
        Assert.True(_expected.SequenceEqual(_clicks), $"{_case}: got [{string.Join(", ", _clicks)}]");
    }

    [Fact]
    public void PressAndReleaseInOneFrame_IsAClick()
    {
        // How the headless host clicks a button by name.
        var target = UIHitTest.FindButtonByName(_ui.scene, "b")!;
        // Works out to (540, 1260), the centre of b, from the layout instead of a constant.
        var at = UILayout.GetCanvasRect(target.Transform).Center;
        Pointer.Press(at);
        // Both calls come before the one frame, so the input must not lose a press that is already
        // over when it looks.
        Pointer.Release(at);
        Step();
        Assert.Equal(new[] { "b" }, _clicks);
        Assert.Equal(1, _input.ClickCount);
    }

    [Fact]
    public void ButtonHiddenWhileHeld_IsNotClicked()
    {
        Pointer.Press(_onA);
        Step();
        Assert.True(_a.IsPressed);
        _a.GameObject.SetActive(false);
        // This frame runs while the button is hidden. The button is back before the release, so
        // the hold has to be dropped for good and not just paused.
        Step();
        _a.GameObject.SetActive(true);
        Pointer.Release(_onA);
        Step();
        Assert.Empty(_clicks);
        Assert.False(_a.IsPressed);
    }

    [Fact]
    public void ButtonMadeNotInteractableWhileHeld_IsNotClicked()
    {
        Pointer.Press(_onA);
        Step();
        _a.interactable = false;
        // The switch and the release fall in the same frame, so the button's state at the release
        // decides, not its state at the press.
        Pointer.Release(_onA);
        Step();
        Assert.Empty(_clicks);
    }

    [Fact]
    public void ButtonAtScaleZero_CannotBeClicked_UntilItHasPoppedIn()
    {
        _a.Transform.LocalScale = Vector3.Zero;
        // The tween ends 0.5 + 0.2 = 0.7 seconds in, about 42 frames. The 60 frames further down
        // make a full second and leave room for rounding.
        _ui.scene.Tweens.ScaleTo(_a.Transform, Vector3.One, 0.2f).SetDelay(0.5f);
        Pointer.Press(_onA);
        Pointer.Release(_onA);
        Step();
        Assert.Empty(_clicks);

        for (var i = 0; i < 60; i++) Step();
        Pointer.Press(_onA);
        Pointer.Release(_onA);
        Step();
        Assert.Equal(new[] { "a" }, _clicks);
    }

    [Fact]
    public void PressedFlag_LastsFromPressToRelease()
    {
        Pointer.Press(_onA);
        Step();
        Pointer.Move(_nowhere);
        Step();
        Assert.True(_a.IsPressed);
        Assert.Same(_a, _input.PressedButton);
        Pointer.Release(_nowhere);
        Step();
        Assert.False(_a.IsPressed);
        Assert.Null(_input.PressedButton);
    }

    [Fact]
    public void PointerOverUI_TellsButtonsFromTheBoard()
    {
        Pointer.Move(_onA);
        // Read without a frame in between, so the answer has to follow the pointer's present
        // place.
        Assert.True(_input.PointerOverUI);
        Pointer.Move(_nowhere);
        Assert.False(_input.PointerOverUI);
    }

    [Fact]
    public void ClickHandler_MayHideItsOwnScreen()
    {
        _a.onClick.AddListener(() => _a.GameObject.SetActive(false));
        Pointer.Press(_onA);
        Pointer.Release(_onA);
        Step();
        // A second frame shows that hiding the button from inside its own click neither repeats
        // the click nor upsets the next update.
        Step();
        Assert.Equal(new[] { "a" }, _clicks);
        Assert.False(_a.GameObject.ActiveSelf);
    }
}
