namespace Twofold.Game.Common;

/// <summary>Where the recorded games lie in the data folder: the names the recorder writes and the poster reads.</summary>
public static class ReplayFiles
{
    public const string folderName = "replays";
    public const string bestFileName = "best.json";
    public const string dailyFileName = "daily.json";

    /// <summary>The player's best game.</summary>
    public static string BestPath(string _dataDir) => Path.Combine(_dataDir, folderName, bestFileName);

    /// <summary>The day's game that is posted to the day's board.</summary>
    public static string DailyPath(string _dataDir) => Path.Combine(_dataDir, folderName, dailyFileName);
}
