using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>The settings switch for sharing play data, and the button that gives the install a new id.</summary>
public sealed class AnalyticsSetting : GameComponent
{
    public GameObject? toggleOn;
    public GameObject? toggleOff;
    /// <summary>Shown whether sharing is on or off, dimmed while off: it only acts on an id in use.</summary>
    public Label? resetText;

    public bool isOn => game.analytics?.consent.agreed == true;

    /// <summary>On each opening of the settings.</summary>
    public void Refresh()
    {
        var on = isOn;
        toggleOn?.SetActive(on);
        toggleOff?.SetActive(!on);
        if (resetText != null) resetText.color = resetText.color.WithAlpha(on ? 1f : 0.4f);
    }

    public void OnClickSwitch()
    {
        game.audioManager?.PlayNormalButtonSound();
        var analytics = game.analytics;
        if (analytics == null) return;
        if (isOn) analytics.Decline();
        else
        {
            var gm = game.gameManager;
            analytics.Agree(gm == null ? static (_, _) => { } : gm.OnAnalyticsChecked);
        }
        Refresh();
    }

    public void OnClickReset()
    {
        game.audioManager?.PlayNormalButtonSound();
        if (!isOn)
        {
            game.gameManager?.uiManagerScript?.ShowToast("Sharing is off: no id is kept.");
            return;
        }
        game.analytics?.ResetInstallId();
        game.gameManager?.uiManagerScript?.ShowToast("Your play data now carries a new random id.");
    }
}
