using Twofold.Runtime;

namespace Twofold.Game.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// A component failed and is switched off: the board is saved as leaving the app saves it, so that
    /// nothing is lost whatever happens next, and the player is told and can play on or quit.
    /// </summary>
    void OnComponentFailed(ComponentFault _fault)
    {
        SaveProgress();
        screens?.ShowToast(GameTexts.componentFailed);
    }
}
