namespace Twofold.Game.UI;

public sealed partial class UIManager
{
    /// <summary>The bomb button of the HUD: an error sound with none left, else a bomb at the launch point.</summary>
    public void UsingBomb()
    {
        var gm = Game.gameManager;
        if (gm == null) return;
        // Nothing is spent without a game to spend it on: after a game over it would only be lost.
        if (!gm.isPlaying || gm.bombNumber <= 0)
        {
            Game.AudioManager?.PlayErrorSound();
            return;
        }
        Game.AudioManager?.PlayNormalButtonSound();
        gm.SpawnBomb();
    }

    /// <summary>The magic-cube button of the HUD.</summary>
    public void UsingMoney()
    {
        var gm = Game.gameManager;
        if (gm == null) return;
        if (!gm.isPlaying || gm.moneyNumber <= 0)
        {
            Game.AudioManager?.PlayErrorSound();
            return;
        }
        Game.AudioManager?.PlayNormalButtonSound();
        gm.SpawnMoney();
    }

    /// <summary>The "+" beside the bomb: offers a bomb for a video.</summary>
    public void OnClickAddBomb() => OpenItemOffer(0);

    /// <summary>The "+" beside the magic cube: offers a magic cube for a video.</summary>
    public void OnClickAddMoney() => OpenItemOffer(1);

    void OpenItemOffer(int _itemId)
    {
        Game.AudioManager?.PlayNormalButtonSound();
        if (Game.gameManager != null) Game.gameManager.isPause = true;
        if (Popup(itemPopupIndex) is not WatchAdsGetItemPopup p) return;
        p.itemId = _itemId;
        p.GameObject.SetActive(true);
        p.Open();
    }
}
