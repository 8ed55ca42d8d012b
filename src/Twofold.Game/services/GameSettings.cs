using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Services;

/// <summary>Settings of the build that are not the player's: read from settings/game.json next to the game.</summary>
public sealed class GameSettings
{
    public const string fileName = "game.json";
    /// <summary>Ours is a few lines.</summary>
    public const int maxFileBytes = 64 * 1024;

    public string privacyPolicyUrl = "";
    public string leaderboardId = "";
    /// <summary>The leaderboard service's address; empty keeps the board on this computer.</summary>
    public string leaderboardServer = "";

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, AdsSettings.folderName, fileName);

    /// <summary>The file's settings; a missing or damaged file gives empty settings and a warning.</summary>
    public static GameSettings Load(string _path, Log _log)
    {
        var s = new GameSettings();
        try
        {
            var bytes = RegularFile.TryReadAll(_path, maxFileBytes, out var error);
            if (bytes == null) throw new IOException(error ?? "the file does not exist");
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("privacyPolicyUrl", out var url) && url.ValueKind == JsonValueKind.String)
                s.privacyPolicyUrl = url.GetString() ?? "";
            else _log.Warning("Game settings at " + _path + " have no privacy-policy address");
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("leaderboardId", out var id) && id.ValueKind == JsonValueKind.String)
                s.leaderboardId = id.GetString() ?? "";
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("leaderboardServer", out var server) && server.ValueKind == JsonValueKind.String)
                s.leaderboardServer = server.GetString() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or ArgumentException)
        {
            _log.Warning("Game settings at " + _path + " cannot be read: " + e.Message);
        }
        return s;
    }

    /// <summary>The leaderboard service of the settings; null when none is set or the address is not one.</summary>
    public Uri? Server(Log _log)
    {
        if (string.IsNullOrWhiteSpace(leaderboardServer)) return null;
        if (ServerAddress.TryParse(leaderboardServer, out var address, out var error)) return address;
        _log.Warning("The leaderboard server '" + leaderboardServer + "' of the game settings " + error + "; the board stays on this computer");
        return null;
    }
}
