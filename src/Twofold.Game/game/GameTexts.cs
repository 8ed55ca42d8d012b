using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>What the engine tells the player, in the game's words.</summary>
public static class GameTexts
{
    public const string saveFailed = "Your progress could not be saved. The game will try again at the next save.";
    public const string componentFailed = "Something went wrong and part of the game was switched off. Your board is saved: play on, or quit and carry on from it next time.";

    public static StoreMessages Store() => new()
    {
        folderUnavailable = "Your settings cannot be saved this time: the data folder could not be opened.",
        unreadable = "Your saved settings could not be read, so changes this time will not be kept.",
        restored = "Your saved settings were damaged, so the last good copy was restored; the damaged file was kept as {0}.",
        reset = "Your saved settings were damaged and have been reset; the damaged file was kept as {0}.",
        cannotSetAside = "Your saved settings are damaged and could not be set aside, so changes this time will not be kept.",
        saveFailed = saveFailed,
    };
}
