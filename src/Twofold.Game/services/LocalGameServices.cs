using System.Globalization;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Services;

/// <summary>
/// The game-services provider on the desktop: the signed-in player goes by the name kept in the data folder, scores are kept in
/// leaderboard.json in the data dir, and the leaderboard is an in-game screen.
/// </summary>
public sealed class LocalGameServices
{
    public const int keptScores = 10;
    /// <summary>Ours hold ten scores; a file far past this is not one we wrote.</summary>
    public const int maxFileBytes = 1024 * 1024;
    readonly Scene _scene;
    bool _signedIn;
    // Temp files a killed run left behind are cleared once a session, not on every post.
    bool _staleRemoved;
    bool _failing;

    public LocalGameServices(Scene _scene) { this._scene = _scene; }

    /// <summary>Opens the leaderboard screen; the scene code wires it.</summary>
    public Action? showLeaderboard;
    /// <summary>For tests: throws here to stand for a disk that cannot take the file.</summary>
    internal Action? beforeWrite;
    /// <summary>For tests: the sign-in and the posts fail.</summary>
    public bool offline;
    /// <summary>Shows a short message to the player; the scene code wires it.</summary>
    public Action<string>? tellPlayer;

    public string? FilePath => _scene.DataDir == null ? null : Path.Combine(_scene.DataDir, "leaderboard.json");
    /// <summary>The name kept in the data folder (never the account's user name).</summary>
    public string PlayerName => _playerName ??= PlayerProfile.Read(_scene.DataDir) ?? PlayerProfile.fallbackName;
    string? _playerName;

    public void Authenticate(Action<bool> _completed)
    {
        _signedIn = !offline;
        _completed(_signedIn);
    }

    public void ReportScore(long _score, string _board, Action<bool> _completed)
    {
        if (!_signedIn || offline) { _completed(false); return; }
        var path = FilePath;
        if (path == null) { _completed(true); return; }
        try
        {
            // A file we can neither read nor set aside is never written over.
            if (!TryReadScores(out var scores)) { _completed(false); return; }
            // The read list is best first already: the new score goes after every score not below it.
            var at = scores.FindIndex(_s => _s.score < _score);
            scores.Insert(at < 0 ? scores.Count : at, (_score, DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
            if (scores.Count > keptScores) scores.RemoveRange(keptScores, scores.Count - keptScores);
            using (var stream = new MemoryStream())
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteString("leaderboard", _board);
                    w.WriteString("player", PlayerName);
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
                if (!_staleRemoved) AtomicFile.RemoveStale(path);
                _staleRemoved = true;
                beforeWrite?.Invoke();
                AtomicFile.Write(path, stream.ToArray());
            }
            if (_failing)
            {
                _failing = false;
                _scene.Log.Info("Leaderboard file " + path + " is written again");
            }
            _completed(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Told once until a post goes through again: the score stays queued and the next post tries again.
            if (!_failing)
            {
                _scene.Log.Warning("Leaderboard post failed: " + e.Message + "; the score is kept and posted again later");
                tellPlayer?.Invoke("Your score could not be added to the leaderboard; it will be tried again.");
            }
            _failing = true;
            _completed(false);
        }
    }

    /// <summary>The kept scores, best first; a missing file reads as none, and so does a damaged one once it is set aside.</summary>
    public List<(long score, string date)> ReadScores()
    {
        TryReadScores(out var scores);
        return scores;
    }

    /// <summary>False when the file is there but can be neither read nor set aside.</summary>
    bool TryReadScores(out List<(long score, string date)> _scores)
    {
        _scores = new List<(long score, string date)>();
        var path = FilePath;
        if (path == null) return true;
        var bytes = DamagedFile.TryReadAll(path, maxFileBytes, out var readError, out var damage);
        if (readError != null)
        {
            _scene.Log.Warning("Leaderboard file " + path + " cannot be read (" + readError + "); it is left as it is");
            return false;
        }
        if (bytes == null) return true;
        var problem = damage ?? Parse(bytes, _scores);
        if (problem == null)
        {
            _scores.Sort((_a, _b) => _b.score.CompareTo(_a.score));
            return true;
        }
        _scores.Clear();
        var aside = DamagedFile.MoveAside(path, out var moveError);
        if (aside == null)
        {
            _scene.Log.Warning("Leaderboard file " + path + " is damaged (" + problem + ") and could not be moved aside (" + moveError + "); it is left as it is");
            tellPlayer?.Invoke("Your leaderboard is damaged and could not be set aside, so new scores cannot be added to it this time.");
            return false;
        }
        var name = Path.GetFileName(aside);
        _scene.Log.Warning("Leaderboard file " + path + " is damaged (" + problem + "); moved it aside as " + name + " and started a new one");
        tellPlayer?.Invoke("Your leaderboard was damaged and has been reset; the damaged file was kept as " + name + ".");
        return true;
    }

    /// <summary>Reads the scores of a whole file, or says what is wrong with it: only a file as we write it is used.</summary>
    internal static string? Parse(byte[] _bytes, List<(long score, string date)> _into) =>
        DamagedFile.ReadJson(_bytes, _root => Read(_root, _into));

    static string? Read(JsonElement _root, List<(long score, string date)> _into)
    {
        foreach (var key in new[] { "leaderboard", "player" })
            if (_root.TryGetProperty(key, out var text) && (text.ValueKind != JsonValueKind.String || text.GetString() == null)) return "'" + key + "' is not a text";
        if (!_root.TryGetProperty("scores", out var scores) || scores.ValueKind != JsonValueKind.Array) return "no 'scores' list";
        var n = 0;
        foreach (var e in scores.EnumerateArray())
        {
            n++;
            if (e.ValueKind != JsonValueKind.Object) return "score " + n + " is not an object";
            if (!e.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var score)) return "score " + n + " has no whole number";
            var date = "";
            if (e.TryGetProperty("date", out var d))
            {
                if (d.ValueKind != JsonValueKind.String) return "the date of score " + n + " is not a text";
                date = d.GetString() ?? "";
            }
            _into.Add((score, date));
        }
        return null;
    }

    public void ShowLeaderboardUI() => showLeaderboard?.Invoke();
}
