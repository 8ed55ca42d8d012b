using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>At start, what a killed run of the game left behind: its temp files and its throwaway folders.</summary>
public static class StaleFiles
{
    /// <summary>The throwaway folders a replay plays in, under the system temp folder.</summary>
    public const string replayFolderPrefix = "twofold-replay-";
    /// <summary>The empty folder the window opens from, in the data folder.</summary>
    public const string windowFolderPrefix = ".window-";

    static readonly string[] _dataFiles = { KeyValueStore.fileName, KeyValueStore.fileName + KeyValueStore.backupSuffix, "leaderboard.json", "window.json", AnalyticsService.fileName, EventQueue.cursorFileName };

    /// <summary>Removes them from the data folder, its replays and the system temp folder; one line for the log, or null.</summary>
    public static string? Remove(string? _dataDir)
    {
        var removed = new List<string>();
        if (_dataDir != null)
        {
            removed.AddRange(OwnTemps.RemoveStaleIn(_dataDir, _name => Array.IndexOf(_dataFiles, _name) >= 0, windowFolderPrefix));
            removed.AddRange(OwnTemps.RemoveStaleIn(Path.Combine(_dataDir, ReplayRecorder.folderName), ReplayRecorder.IsReplayName));
        }
        removed.AddRange(OwnTemps.RemoveStaleFolders(Path.GetTempPath(), replayFolderPrefix));
        return removed.Count == 0 ? null : "Removed what a run that was cut short left behind: " + string.Join(", ", removed);
    }
}
