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

    public bool isOpen => gameObject.activeSelf;

    bool _isClosing;

    /// <summary>Its exit is running: the screen is still shown but is already on its way out.</summary>
    public bool isClosing => _isClosing && gameObject.activeSelf;

    float ScreenHeight => scene.input.screenHeight;

    public virtual void Open()
    {
        if (isClosing)
        {
            // Opened again before its exit ended: the exit must not switch the new showing off.
            if (content != null) scene.tweens.Kill(content);
            if (canvasGroup != null) scene.tweens.Kill(canvasGroup);
        }
        _isClosing = false;
        SetTakesClicks(true);
        content?.gameObject.SetActive(true);
        game.audioManager?.PlayOpenPopupSound();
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
        // A screen on its way out takes no more clicks: a second press must not act twice.
        _isClosing = true;
        SetTakesClicks(false);
        game.audioManager?.PlayClosePopupSound();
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

    void SetTakesClicks(bool _on)
    {
        // The group on the popup's own object covers every button of the screen; its backdrop still
        // catches presses, so nothing behind it is pressed either.
        var group = gameObject.GetComponent<CanvasGroup>();
        if (group == null)
        {
            if (_on) return;
            group = gameObject.AddComponent<CanvasGroup>();
        }
        group.interactable = _on;
    }
}
