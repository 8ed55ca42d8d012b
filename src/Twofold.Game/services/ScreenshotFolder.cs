using System.Globalization;
using Twofold.Runtime;

namespace Twofold.Game.Services;

/// <summary>Where a screenshot of the window goes: a folder of the data folder, one file per shot.</summary>
public static class ScreenshotFolder
{
    /// <summary>
    /// The path of the next shot in <paramref name="_folderName"/> of the data folder, made if missing; null with
    /// the reason for the log when the folder cannot be made.
    /// </summary>
    public static string? NextPath(string _dataDir, string _folderName, DateTime _when, out string? _error)
    {
        _error = null;
        var folder = Path.Combine(_dataDir, _folderName);
        try
        {
            AtomicFile.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error = "Cannot make the screenshot folder " + folder + ": " + e.Message;
            return null;
        }
        return NextPath(folder, _when);
    }

    /// <summary>twofold-2026-12-23_19-55-02.png, with -2, -3… when that second already has one.</summary>
    public static string NextPath(string _folder, DateTime _when)
    {
        var stem = "twofold-" + _when.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(_folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(_folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }
}
