namespace Twofold.Game;

/// <summary>The in-game settings: sound and music switches, resume, restart, home, privacy policy.</summary>
public sealed class SettingPanel : SoundSettingsPopup
{
    public void OnClickContinue()
    {
        AudioManager.instance?.PlayNormalButtonSound();
        Close();
    }

    public void OnClickRestart()
    {
        AudioManager.instance?.PlayNormalButtonSound();
        CubeSpawner.instance?.ResetSaveGameData();
        var gm = GameManager.instance;
        if (gm?.isDaily == true) gm.StartDaily(0);
        else gm?.StartGame(0);
        Close();
    }

    public void OnClickQuitToHome()
    {
        GameManager.instance?.uiManagerScript?.OpenMainHomeUI();
        Close();
    }

    public override void Close()
    {
        base.Close();
        if (GameManager.instance != null) GameManager.instance.isPause = false;
    }
}
