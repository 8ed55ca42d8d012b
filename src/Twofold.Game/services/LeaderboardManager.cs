using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>The leaderboard identifier, a setting of the game-services provider.</summary>
public static class LeaderboardIds
{
    public static string leaderboard_high_score_leaderboard = "CgkI-twofold-hisco";
}

/// <summary>Posts a waiting best score to the local leaderboard of the signed-in player.</summary>
public sealed class LeaderboardManager : Component
{
    bool _signedIn;
    public bool isSignedIn => _signedIn;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        // The local provider: the player is the desktop user.
        _signedIn = true;
        scene.log.Error(_signedIn ? "Logged success" : "FAILED TO LOGIN");
    }

    string? FilePath => scene.dataDir == null ? null : Path.Combine(scene.dataDir, "leaderboard.json");

    public void UpdateScore()
    {
        var text = scene.store.GetString(GameConstant.keyScoreToPost, "");
        if (text.Length == 0) return;
        var score = GameConstant.ParseLong(text);
        if (Report(score, LeaderboardIds.leaderboard_high_score_leaderboard))
            scene.store.SetString(GameConstant.keyScoreToPost, "");
    }

    bool Report(long _score, string _board)
    {
        if (!_signedIn) return false;
        var path = FilePath;
        if (path == null) return true;
        try
        {
            var best = _score;
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.TryGetProperty("best", out var b) && b.TryGetInt64(out var old) && old > best) best = old;
            }
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, "{\"leaderboard\":" + JsonSerializer.Serialize(_board, LeaderboardJson.Default.String) + ",\"player\":" + JsonSerializer.Serialize(Environment.UserName, LeaderboardJson.Default.String) + ",\"best\":" + best + ",\"last\":" + _score + "}\n");
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            scene.log.Warning("Leaderboard post failed: " + e.Message);
            return false;
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class LeaderboardJson : System.Text.Json.Serialization.JsonSerializerContext { }
