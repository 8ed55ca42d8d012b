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

    public bool IsOn => Game.Analytics?.Consent.Agreed == true;

    /// <summary>On each opening of the settings.</summary>
    public void Refresh()
    {
        var on = IsOn;
        toggleOn?.SetActive(on);
        toggleOff?.SetActive(!on);
        if (resetText != null) resetText.color = resetText.color.WithAlpha(on ? 1f : 0.4f);
    }

    public void OnClickSwitch()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        var analytics = Game.Analytics;
        if (analytics == null) return;
        if (IsOn) analytics.Decline();
        else
        {
            var gm = Game.gameManager;
            analytics.Agree(gm == null ? static (_, _) => { } : gm.OnAnalyticsChecked);
        }
        Refresh();
    }

    public void OnClickReset()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        if (!IsOn)
        {
            Game.gameManager?.UiManagerScript?.ShowToast("Sharing is off: no id is kept.");
            return;
        }
        Game.Analytics?.ResetInstallId();
        Game.gameManager?.UiManagerScript?.ShowToast("Your play data now carries a new random id.");
    }
}
