using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>One look of a button: its colour, its words and where it sits.</summary>
public sealed record ButtonLook(Color color, string text, Color textColor, Vector2 position, Vector2 size, float iconAlpha = 1f, float fontSize = 0f);

/// <summary>
/// Gives a button the look that says what a press on it does now, picked each frame by its screen
/// (a video button with no video to show looks off; a lone no-thanks that grants the reward says so).
/// </summary>
public sealed class ButtonSkin : Component
{
    public Image? image;
    public Label? label;
    public Image? icon;
    public ButtonLook[] looks = Array.Empty<ButtonLook>();
    /// <summary>Which look to show; none keeps the first.</summary>
    public Func<int>? pick;
    int _shown = -1;

    public override void Update() => Apply(pick?.Invoke() ?? 0);

    public void Apply(int _look)
    {
        if (_look < 0 || _look >= looks.Length || _look == _shown) return;
        _shown = _look;
        var l = looks[_look];
        if (image != null) image.color = l.color;
        if (label != null)
        {
            label.text = l.text;
            label.color = l.textColor;
            if (l.fontSize > 0f) label.fontSize = l.fontSize;
        }
        if (icon != null) icon.color = icon.color.WithAlpha(l.iconAlpha);
        var rect = gameObject.GetComponent<UIRect>();
        if (rect != null) rect.size = l.size;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(l.position, p.Z);
    }
}
