using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game;

public sealed partial class UIManager
{
    GameObject? _toast;

    /// <summary>A short message to the player at the top of the screen, gone after a few seconds.</summary>
    public void ShowToast(string _message)
    {
        if (_toast == null)
        {
            var panel = UiBuild.Picture(scene, "Toast", transform, UiBuild.top, new Vector2(0, -420), new Vector2(1000, 170), "panel", new Color(0, 0, 0, 0.7f));
            var label = UiBuild.Text(scene, "ToastText", panel.transform, UiBuild.center, Vector2.Zero, new Vector2(960, 150), "", 36, Color.white);
            label.gameObject.name = "ToastText";
            _toast = panel.gameObject;
        }
        _toast.GetComponentInChildren<Label>(true)!.text = _message;
        _toast.SetActive(true);
        var toast = _toast;
        scene.tweens.Kill(toast);
        scene.tweens.ScaleTo(toast.transform, Vector3.One, 6f).SetUpdate(true).OnComplete(() => toast.SetActive(false));
    }
}
