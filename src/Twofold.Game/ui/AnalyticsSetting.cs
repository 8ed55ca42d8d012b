using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game;

/// <summary>The settings switch for sharing play data, and the button that gives the install a new id.</summary>
public sealed class AnalyticsSetting : Component
{
    public GameObject? toggleOn;
    public GameObject? toggleOff;
    /// <summary>Shown whether sharing is on or off, dimmed while off: it only acts on an id in use.</summary>
    public Label? resetText;

    public bool isOn => AnalyticsService.instance?.consent.agreed == true;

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
        AudioManager.instance?.PlayNormalButtonSound();
        var analytics = AnalyticsService.instance;
        if (analytics == null) return;
        if (isOn) analytics.Decline();
        else
        {
            var gm = GameManager.instance;
            analytics.Agree(gm == null ? static (_, _) => { } : gm.OnAnalyticsChecked);
        }
        Refresh();
    }

    public void OnClickReset()
    {
        AudioManager.instance?.PlayNormalButtonSound();
        if (!isOn)
        {
            GameManager.instance?.uiManagerScript?.ShowToast("Sharing is off: no id is kept.");
            return;
        }
        AnalyticsService.instance?.ResetInstallId();
        GameManager.instance?.uiManagerScript?.ShowToast("Your play data now carries a new random id.");
    }
}
