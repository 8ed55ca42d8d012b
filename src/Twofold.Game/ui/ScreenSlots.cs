namespace Twofold.Game.UI;

/// <summary>
/// The screens as the controller and the context hold them, seen as the screens they are. The controller knows
/// them only by what it asks of them; what sits beside or above the screens reaches them here.
/// </summary>
public static class ScreenSlots
{
    extension(GameManager _gm)
    {
        public UIManager? UiManagerScript
        {
            get => _gm.screens as UIManager;
            set => _gm.screens = value;
        }

        public FallbackAdsManager? FallbackAdsManager => (_gm.screens as UIManager)?.fallbackAdsManager;
    }

    extension(GameContext _game)
    {
        public UIManager? UiManager => _game.gameManager?.screens as UIManager;
    }
}
