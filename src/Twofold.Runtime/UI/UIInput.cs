namespace Twofold.Runtime.UI;

/// <summary>
/// Turns the scene's pointer into button clicks: a press over a button and a release over the same
/// button invoke its onClick. One per scene, on an object that stays active (the UI root is a good
/// home); it works during its own Update, or, left disabled, whenever the host calls
/// <see cref="Process"/>. Presses are not consumed: the pointer flags stay set for the game, which
/// may read <see cref="PointerOverUI"/> to leave presses on the UI alone.
/// </summary>
public sealed class UIInput : Component
{
    Button? _pressed;
    Button? _hovered;

    /// <summary>The button pressed and not yet released, if any.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>The button the pointer rests over without pressing, if the pointer hovers at all.</summary>
    public Button? HoveredButton => _hovered;

    /// <summary>Whether the pointer is over a node that catches it, right now.</summary>
    public bool PointerOverUI => UIHitTest.IsOverUI(Scene, Scene.Input.position);

    /// <summary>
    /// The latest press landed on a node that catches the pointer (a screen or a button), judged as it
    /// came, before any click of that frame could close what was under it.
    /// </summary>
    public bool PressBeganOverUI { get; private set; }

    /// <summary>Clicks made so far; the headless host reports it.</summary>
    public int ClickCount { get; private set; }

    public override void Update() => Process(Scene.Input);

    /// <summary>One frame of pointer input. A press and release in the same frame is a click too.</summary>
    public void Process(PointerInput _input)
    {
        if (_pressed != null && !_pressed.IsActiveAndEnabled) Release();

        if (_input.pressedThisFrame)
        {
            Release();
            // One look under the pointer serves both: did the press land on a screen, and on which button.
            var hit = UIHitTest.Raycast(Scene, _input.position);
            PressBeganOverUI = hit.Found;
            _pressed = hit.Found && hit.Interactable ? hit.Button : null;
            if (_pressed != null) _pressed.IsPressed = true;
        }

        if (_input.releasedThisFrame)
        {
            var pressed = _pressed;
            Release();
            if (pressed != null && UIHitTest.FindButtonAt(Scene, _input.position) == pressed)
            {
                ClickCount++;
                pressed.Click();
            }
        }
        else if (!_input.isDown && !_input.pressedThisFrame)
        {
            // The release happened where we could not see it (focus lost): nothing is held any more.
            Release();
        }
        Hover(_input.hovers && !_input.isDown ? UIHitTest.FindButtonAt(Scene, _input.position) : null);
    }

    void Hover(Button? _button)
    {
        // A button that went away and came back lost its flag on the way: set it again.
        if (_hovered != null && _hovered != _button) _hovered.IsHovered = false;
        _hovered = _button;
        if (_hovered != null) _hovered.IsHovered = true;
    }

    void Release()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
    }

    protected override void OnDisable()
    {
        Release();
        Hover(null);
    }
}
