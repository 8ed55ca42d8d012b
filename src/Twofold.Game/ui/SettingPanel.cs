namespace Twofold.Game.UI;

/// <summary>The in-game settings: sound and music switches, resume, restart, home, privacy policy.</summary>
public sealed class SettingPanel : SoundSettingsPopup
{
    public void OnClickContinue()
    {
        game.audioManager?.PlayNormalButtonSound();
        Close();
    }

    public void OnClickRestart()
    {
        game.audioManager?.PlayNormalButtonSound();
        game.cubeSpawner?.ResetSaveGameData();
        var gm = game.gameManager;
        if (gm?.isDaily == true) gm.StartDaily(0);
        else gm?.StartGame(0);
        Close();
    }

    public void OnClickQuitToHome()
    {
        game.gameManager?.uiManagerScript?.OpenMainHomeUI();
        Close();
    }

    public override void Close()
    {
        base.Close();
        if (game.gameManager != null) game.gameManager.isPause = false;
    }
}
