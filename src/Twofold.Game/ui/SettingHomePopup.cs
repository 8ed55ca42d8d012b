namespace Twofold.Game;

/// <summary>The home screen's settings: sound and music switches, OK, quit, privacy policy.</summary>
public sealed class SettingHomePopup : SoundSettingsPopup
{
    public void OnClickOK()
    {
        AudioManager.instance?.PlayNormalButtonSound();
        Close();
    }

    /// <summary>Ends the app at once: no sound, no closing animation; the quit handlers still run.</summary>
    public void OnClickQuit() => scene.RequestQuit();

    public override void Close() => base.Close();
}
