/*
 * Buttons act on the game first and then call Close, which starts the popup's exit and clears the
 * game's pause flag.
 */
namespace Twofold.Game.UI;

/// <summary>The in-game settings: sound and music switches, resume, restart, home, privacy policy.</summary>
public sealed class SettingPanel : SoundSettingsPopup
{
    public void OnClickContinue()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Close();
    }

    public void OnClickRestart()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Game.CubeSpawner?.ResetSaveGameData();
        var gm = Game.gameManager;
        // A daily game restarts as a daily game, any other through StartGame.
        if (gm?.IsDaily == true) gm.StartDaily(0);
        else gm?.StartGame(0);
        Close();
    }

    public void OnClickQuitToHome()
    {
        Game.gameManager?.UiManagerScript?.OpenMainHomeUI();
        Close();
    }

    public override void Close()
    {
        base.Close();
        // Cleared as the exit begins, without waiting for its animation.
        if (Game.gameManager != null) Game.gameManager.isPause = false;
    }
}
