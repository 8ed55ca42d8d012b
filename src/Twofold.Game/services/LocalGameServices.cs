using System.Globalization;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>
/// The game-services provider on the desktop: the signed-in player is the local user, scores are kept in
/// leaderboard.json in the data dir, and the leaderboard is an in-game screen.
/// </summary>
public sealed class LocalGameServices
{
    public const int keptScores = 10;
    readonly Scene _scene;
    bool _signedIn;

    public LocalGameServices(Scene _scene) { this._scene = _scene; }

    /// <summary>Opens the leaderboard screen; the scene code wires it.</summary>
    public Action? showLeaderboard;
    /// <summary>For tests: the sign-in and the posts fail.</summary>
    public bool offline;

    public string? filePath => _scene.dataDir == null ? null : Path.Combine(_scene.dataDir, "leaderboard.json");
    public string playerName => string.IsNullOrWhiteSpace(Environment.UserName) ? "You" : Environment.UserName;

    public void Authenticate(Action<bool> _completed)
    {
        _signedIn = !offline;
        _completed(_signedIn);
    }

    public void ReportScore(long _score, string _board, Action<bool> _completed)
    {
        if (!_signedIn || offline) { _completed(false); return; }
        var path = filePath;
        if (path == null) { _completed(true); return; }
        try
        {
            var scores = ReadScores();
            scores.Add((_score, DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
            scores.Sort((a, b) => b.score.CompareTo(a.score));
            if (scores.Count > keptScores) scores.RemoveRange(keptScores, scores.Count - keptScores);
            using (var stream = new MemoryStream())
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteString("leaderboard", _board);
                    w.WriteString("player", playerName);
                    w.WriteStartArray("scores");
                    foreach (var (score, date) in scores)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("score", score);
                        w.WriteString("date", date);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                AtomicFile.RemoveStale(path);
                AtomicFile.Write(path, stream.ToArray());
            }
            _completed(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _scene.log.Warning("Leaderboard post failed: " + e.Message);
            _completed(false);
        }
    }

    /// <summary>The kept scores, best first; a missing or damaged file reads as none.</summary>
    public List<(long score, string date)> ReadScores()
    {
        var list = new List<(long, string)>();
        var path = filePath;
        if (path == null || !File.Exists(path)) return list;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("scores", out var arr) && arr.ValueKind == JsonValueKind.Array)
                foreach (var e in arr.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("score", out var s) && s.TryGetInt64(out var v))
                        list.Add((v, e.TryGetProperty("date", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() ?? "" : ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _scene.log.Warning("Leaderboard file unreadable, starting a new one: " + e.Message);
        }
        list.Sort((a, b) => b.Item1.CompareTo(a.Item1));
        return list;
    }

    public void ShowLeaderboardUI() => showLeaderboard?.Invoke();
}
