namespace Twofold.Runtime.UI;

/// <summary>A pressable rectangle: a press and a release over it invoke <see cref="onClick"/>.</summary>
public sealed class Button : Component
{
    public readonly GameEvent onClick = new();
    public bool interactable = true;

    /// <summary>Held down by the pointer since a press on it; the renderer may show it pressed.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The pointer rests over it without pressing (a mouse in a window; never headless); the renderer may light it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>
    /// Runs the click handlers under the scene's policy for callbacks that throw: a handler that fails
    /// switches this button off, and the rest of the frame goes on.
    /// </summary>
    public void Click()
    {
        var faults = Scene.Faults;
        var outer = faults.current;
        faults.current = this;
        try
        {
            onClick.Invoke();
        }
        catch (Exception e) when (faults.Contains)
        {
            faults.Report(this, null, "click", e);
        }
        finally
        {
            faults.current = outer;
        }
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
