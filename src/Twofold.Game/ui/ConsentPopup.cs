namespace Twofold.Game.UI;

/// <summary>
/// The one-time question over the home screen: share play data or not. Both answers are one press,
/// side by side and alike; either is stored and the question does not come back.
/// </summary>
public sealed class ConsentPopup : PopupBase
{
    /// <summary>Opens over the home screen while the player has not answered.</summary>
    public void OpenIfUnanswered()
    {
        var analytics = Game.Analytics;
        if (analytics == null || analytics.Consent.Answered || IsOpen) return;
        GameObject.SetActive(true);
        Open();
    }

    public void OnClickYes()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        var gm = Game.gameManager;
        Game.Analytics?.Agree(gm == null ? static (_, _) => { } : gm.OnAnalyticsChecked);
        Close();
    }

    public void OnClickNo()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        Game.Analytics?.Decline();
        Close();
    }
}
