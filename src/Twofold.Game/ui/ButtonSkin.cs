using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>One look of a button: its colour, its words and where it sits.</summary>
public sealed record ButtonLook(Color Color, string Text, Color TextColor, Vector2 Position, Vector2 Size, float IconAlpha = 1f, float FontSize = 0f);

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
        if (image != null) image.color = l.Color;
        if (label != null)
        {
            label.Text = l.Text;
            label.color = l.TextColor;
            if (l.FontSize > 0f) label.fontSize = l.FontSize;
        }
        if (icon != null) icon.color = icon.color.WithAlpha(l.IconAlpha);
        var rect = GameObject.GetComponent<UIRect>();
        if (rect != null) rect.size = l.Size;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(l.Position, p.Z);
    }
}
