using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game;

/// <summary>Shared opening and closing of every screen: a sound and one of four entrance and exit animations, on unscaled time.</summary>
public abstract class PopupBase : Component
{
    public enum OpenType { NONE = 0, SCALE = 1, DROP = 2, FADE = 3 }

    public Transform? bg;
    public Transform? content;
    public OpenType openType = OpenType.NONE;
    public Ease openEaseType = Ease.Unset;
    public Ease closeEaseType = Ease.Unset;
    public float openTime = 0.5f;
    public float closeTime = 0.3f;
    public CanvasGroup? canvasGroup;

    public bool isOpen => gameObject.activeSelf;

    float ScreenHeight => scene.input.screenHeight;

    public virtual void Open()
    {
        content?.gameObject.SetActive(true);
        AudioManager.instance?.PlayOpenPopupSound();
        switch (openType)
        {
            case OpenType.SCALE when content != null:
                content.localScale = Vector3.Zero;
                scene.tweens.ScaleTo(content, Vector3.One, openTime).SetEase(openEaseType).SetUpdate(true);
                break;
            case OpenType.DROP when content != null:
                content.localPosition += new Vector3(0, 1.3f * ScreenHeight, 0);
                scene.tweens.MoveLocalY(content, 0, openTime).SetEase(openEaseType).SetUpdate(true);
                break;
            case OpenType.FADE when canvasGroup != null:
                canvasGroup.alpha = 0;
                scene.tweens.Fade(canvasGroup, 1, openTime).SetEase(openEaseType).SetUpdate(true);
                break;
        }
    }

    public virtual void Close()
    {
        AudioManager.instance?.PlayClosePopupSound();
        var go = gameObject;
        switch (openType)
        {
            case OpenType.SCALE when content != null:
                scene.tweens.ScaleTo(content, Vector3.Zero, closeTime).SetEase(closeEaseType).SetUpdate(true)
                    .OnComplete(() => go.SetActive(false));
                break;
            case OpenType.DROP when content != null:
                scene.tweens.MoveLocalY(content, 2.5f * ScreenHeight, closeTime).SetEase(closeEaseType).SetUpdate(true)
                    .OnComplete(() => go.SetActive(false));
                break;
            case OpenType.FADE when canvasGroup != null:
                scene.tweens.Fade(canvasGroup, 0, openTime).SetEase(openEaseType).SetUpdate(true)
                    .OnComplete(() => go.SetActive(false));
                break;
            default:
                go.SetActive(false);
                break;
        }
    }

    public void ForceClose() => gameObject.SetActive(false);
}
