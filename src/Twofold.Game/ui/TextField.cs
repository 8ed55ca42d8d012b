using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>A one-line text input: digits and letters typed while it has focus, backspace, enter to submit.</summary>
public sealed class TextField : Component
{
    public string text = "";
    public int maxLength = 6;
    public bool focused = true;
    public Label? label;
    /// <summary>Which typed characters the field takes; null takes any printable one.</summary>
    public Func<char, bool>? accepts;
    public GameEvent onSubmit = new();

    /// <summary>Whether typing goes to a text field now: Enter then submits it rather than doing anything else.</summary>
    public static bool AnyFocused(Scene _scene)
    {
        var all = _scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is TextField f && f.focused && f.IsActiveAndEnabled) return true;
        return false;
    }

    public override void Update()
    {
        if (!focused) return;
        var input = Scene.Input;
        var changed = false;
        foreach (var ch in input.typedThisFrame)
            if (!char.IsControl(ch) && text.Length < maxLength && (accepts == null || accepts(ch))) { text += ch; changed = true; }
        if (input.backspaceThisFrame && text.Length > 0) { text = text.Substring(0, text.Length - 1); changed = true; }
        if (changed && label != null) label.Text = text;
        if (input.enterThisFrame) onSubmit.Invoke();
    }
}
