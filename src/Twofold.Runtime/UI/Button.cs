namespace Twofold.Runtime.UI;

/// <summary>A pressable rectangle: a press and a release over it invoke <see cref="onClick"/>.</summary>
public sealed class Button : Component
{
    public readonly GameEvent onClick = new();
    public bool interactable = true;

    /// <summary>Held down by the pointer since a press on it; the renderer may show it pressed.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>The pointer rests over it without pressing (a mouse in a window; never headless); the renderer may light it.</summary>
    public bool isHovered { get; internal set; }

    protected override void OnDisable()
    {
        isPressed = false;
        isHovered = false;
    }
}
