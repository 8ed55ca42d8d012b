/*
 * Holds player-facing wording as constants, a set of store messages built on request, and a
 * mapping from a replay reader's reason to a friendlier sentence. Nothing here shows or logs a
 * text; callers receive strings and keep no state here.
 */
using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>What the engine tells the player, in the game's words.</summary>
public static class GameTexts
{
    /// <summary>
    /// Store() hands out this same constant, so a change of wording reaches both uses.
    /// </summary>
    public const string saveFailed = "Your progress could not be saved. The game will try again at the next save.";
    public const string screenshotFailed = "The screenshot could not be saved. Check that the data folder has room and can be written to, then press F12 again.";
    public const string componentFailed = "Something went wrong and part of the game was switched off. Your board is saved: play on, or quit and carry on from it next time.";

    /// <summary>
    /// Each call builds a new set. The {0} in restored and reset is left unfilled here and must
    /// survive rewording, or the kept file's name has no place to go.
    /// </summary>
    public static StoreMessages Store() => new()
    {
        folderUnavailable = "Your settings cannot be saved this time: the data folder could not be opened.",
        unreadable = "Your saved settings could not be read, so changes this time will not be kept.",
        restored = "Your saved settings were damaged, so the last good copy was restored; the damaged file was kept as {0}.",
        reset = "Your saved settings were damaged and have been reset; the damaged file was kept as {0}.",
        cannotSetAside = "Your saved settings are damaged and could not be set aside, so changes this time will not be kept.",
        saveFailed = saveFailed,
    };

    /// <summary>
    /// Why the best game cannot be watched, in the player's words; the reason as the replay reader gives it
    /// goes to the log.
    /// </summary>
    public static string ReplayRefused(string _reason)
    {
        // Only the start is compared, case-sensitively, so "it is in replay format 3" matches
        // whatever follows "format". These prefixes must stay in step with the reader's wording: a
        // reworded reason drops silently to the last return.
        if (_reason.StartsWith("it was recorded by Twofold", StringComparison.Ordinal) || _reason.StartsWith("it is in replay format", StringComparison.Ordinal))
            return "Your best game was recorded by another version of Twofold, so it cannot be played back here. Beat your best score to record a new one.";
        if (_reason.StartsWith("the file does not exist", StringComparison.Ordinal))
            return "There is no recording of your best game yet. Beat your best score to record one.";
        if (_reason.StartsWith("it is damaged", StringComparison.Ordinal) || _reason.StartsWith("it is not a Twofold replay", StringComparison.Ordinal)
            || _reason.StartsWith("it is too large", StringComparison.Ordinal))
            return "The recording of your best game is damaged, so it cannot be played back. Beat your best score to record a new one.";
        // Any unmatched reason, an empty one included, ends here, so the text claims neither
        // damage nor a missing file.
        return "The recording of your best game could not be read just now. Try again later.";
    }
}
