namespace Twofold.Game.UI;

/// <summary>The home screen's settings: sound and music switches, OK, quit, privacy policy.</summary>
public sealed class SettingHomePopup : SoundSettingsPopup
{
    /// <summary>The player's name on the online board; null without one.</summary>
    public NameSetting? nameSetting;
    /// <summary>The switch for sharing play data.</summary>
    public AnalyticsSetting? analytics;

    public override void Open()
    {
        base.Open();
        nameSetting?.Refresh();
        analytics?.Refresh();
    }

    public void OnClickOK()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Close();
    }

    /// <summary>Ends the app at once: no sound, no closing animation; the quit handlers still run.</summary>
    public void OnClickQuit() => Scene.RequestQuit();

    public override void Close() => base.Close();
}
