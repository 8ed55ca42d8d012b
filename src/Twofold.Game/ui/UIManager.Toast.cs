using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

public sealed partial class UIManager
{
    /// <summary>The message panel, made on first use under this node; its first label shows the text.</summary>
    public ObjectTemplate? toastTemplate;
    /// <summary>Real seconds the message stays.</summary>
    public float toastSeconds = 6f;
    GameObject? _toast;
    string? _toastMessage;

    /// <summary>The message on the screen now; null when none is shown.</summary>
    public string? ToastMessage => _toast != null && _toast.ActiveInHierarchy ? _toastMessage : null;

    /// <summary>A short message to the player at the top of the screen, gone after a few seconds.</summary>
    public void ShowToast(string _message)
    {
        if (_toast == null)
        {
            if (toastTemplate == null) { Scene.Log.Warning("No toast to show: " + _message); return; }
            _toast = toastTemplate.Instantiate(Scene);
            // On the canvas itself rather than the HUD, so that it is drawn over the screens.
            _toast.Transform.SetParent(Transform.Parent ?? Transform, false);
        }
        _toastMessage = _message;
        var label = _toast.GetComponentInChildren<Label>(true);
        if (label != null)
        {
            // Broken into lines by the width of its box, as the font measures it.
            label.wrap = true;
            label.Text = _message;
        }
        _toast.Transform.SetAsLastSibling();
        _toast.SetActive(true);
        var toast = _toast;
        Scene.Tweens.Kill(toast);
        Scene.Tweens.ScaleTo(toast.Transform, Vector3.One, toastSeconds).SetUpdate(true).OnComplete(() => toast.SetActive(false));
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
