using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>Shared opening and closing of every screen: a sound and one of four entrance and exit animations, on unscaled time.</summary>
public abstract class PopupBase : GameComponent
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

    public bool IsOpen => GameObject.ActiveSelf;

    bool _isClosing;

    /// <summary>Its exit is running: the screen is still shown but is already on its way out.</summary>
    public bool IsClosing => _isClosing && GameObject.ActiveSelf;

    float ScreenHeight => Scene.Input.screenHeight;

    public virtual void Open()
    {
        if (IsClosing)
        {
            // Opened again before its exit ended: the exit must not switch the new showing off.
            if (content != null) Scene.Tweens.Kill(content);
            if (canvasGroup != null) Scene.Tweens.Kill(canvasGroup);
        }
        _isClosing = false;
        SetTakesClicks(true);
        content?.GameObject.SetActive(true);
        Game.AudioManager?.PlayOpenPopupSound();
        switch (openType)
        {
            case OpenType.SCALE when content != null:
                content.LocalScale = Vector3.Zero;
                Scene.Tweens.ScaleTo(content, Vector3.One, openTime).SetEase(openEaseType).SetUpdate(true);
                break;
            case OpenType.DROP when content != null:
                content.LocalPosition += new Vector3(0, 1.3f * ScreenHeight, 0);
                Scene.Tweens.MoveLocalY(content, 0, openTime).SetEase(openEaseType).SetUpdate(true);
                break;
            case OpenType.FADE when canvasGroup != null:
                canvasGroup.alpha = 0;
                Scene.Tweens.Fade(canvasGroup, 1, openTime).SetEase(openEaseType).SetUpdate(true);
                break;
        }
    }

    public virtual void Close()
    {
        // A screen on its way out takes no more clicks: a second press must not act twice.
        _isClosing = true;
        SetTakesClicks(false);
        Game.AudioManager?.PlayClosePopupSound();
        var go = GameObject;
        switch (openType)
        {
            case OpenType.SCALE when content != null:
                Scene.Tweens.ScaleTo(content, Vector3.Zero, closeTime).SetEase(closeEaseType).SetUpdate(true)
                    .OnComplete(() => go.SetActive(false));
                break;
            case OpenType.DROP when content != null:
                Scene.Tweens.MoveLocalY(content, 2.5f * ScreenHeight, closeTime).SetEase(closeEaseType).SetUpdate(true)
                    .OnComplete(() => go.SetActive(false));
                break;
            case OpenType.FADE when canvasGroup != null:
                Scene.Tweens.Fade(canvasGroup, 0, openTime).SetEase(openEaseType).SetUpdate(true)
                    .OnComplete(() => go.SetActive(false));
                break;
            default:
                go.SetActive(false);
                break;
        }
    }

    public void ForceClose() => GameObject.SetActive(false);

    void SetTakesClicks(bool _on)
    {
        // The group on the popup's own object covers every button of the screen; its backdrop still
        // catches presses, so nothing behind it is pressed either.
        var group = GameObject.GetComponent<CanvasGroup>();
        if (group == null)
        {
            if (_on) return;
            group = GameObject.AddComponent<CanvasGroup>();
        }
        group.interactable = _on;
    }
}
