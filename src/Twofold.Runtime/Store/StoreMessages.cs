namespace Twofold.Runtime;

/// <summary>
/// What the store tells the player when the saved values cannot be used as they were, or a save
/// fails. The game fills it in its own words; <c>{0}</c> in a text is the name the damaged file was
/// kept under. The defaults are plain and short, for scenes without a game.
/// </summary>
public sealed class StoreMessages
{
    public string folderUnavailable = "Settings cannot be saved: the data folder could not be opened.";
    public string unreadable = "Saved settings could not be read; changes will not be kept.";
    public string restored = "Saved settings were damaged and restored from the backup; the damaged file is {0}.";
    public string reset = "Saved settings were damaged and reset; the damaged file is {0}.";
    public string cannotSetAside = "Saved settings are damaged and could not be set aside; changes will not be kept.";
    public string saveFailed = "Settings could not be saved; the next save tries again.";
}
