using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game;

public sealed partial class UIManager
{
    GameObject? _toast;
    string? _toastMessage;

    /// <summary>The message on the screen now; null when none is shown.</summary>
    public string? toastMessage => _toast != null && _toast.activeInHierarchy ? _toastMessage : null;

    /// <summary>A short message to the player at the top of the screen, gone after a few seconds.</summary>
    public void ShowToast(string _message)
    {
        if (_toast == null)
        {
            // On the canvas itself rather than the HUD, so that it can be drawn over the screens; it never takes a click.
            var panel = UiBuild.Picture(scene, "Toast", transform.parent ?? transform, UiBuild.top, new Vector2(0, -560), new Vector2(1000, 220), "panel", new Color(0, 0, 0, 0.75f));
            panel.raycastTarget = false;
            var label = UiBuild.Text(scene, "ToastText", panel.transform, UiBuild.center, Vector2.Zero, new Vector2(940, 200), "", 38, Color.white);
            label.gameObject.name = "ToastText";
            _toast = panel.gameObject;
        }
        _toastMessage = _message;
        _toast.GetComponentInChildren<Label>(true)!.text = Wrap(_message, 44);
        _toast.transform.SetAsLastSibling();
        _toast.SetActive(true);
        var toast = _toast;
        scene.tweens.Kill(toast);
        scene.tweens.ScaleTo(toast.transform, Vector3.One, 6f).SetUpdate(true).OnComplete(() => toast.SetActive(false));
    }

    /// <summary>Breaks a sentence into lines of about the given length, at spaces.</summary>
    internal static string Wrap(string _text, int _width)
    {
        var sb = new System.Text.StringBuilder();
        var line = 0;
        foreach (var word in _text.Split(' '))
        {
            if (line > 0 && line + 1 + word.Length > _width) { sb.Append('\n'); line = 0; }
            else if (line > 0) { sb.Append(' '); line++; }
            sb.Append(word);
            line += word.Length;
        }
        return sb.ToString();
    }
}
