using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Services;

/// <summary>
/// The player's record over every game on this install, in stats.json in the data folder: games played, best
/// score, highest cube, merges, longest chain and the last scores. Written whole, the owner's only; a damaged
/// file is set aside and the record starts again, and the player is told.
/// </summary>
public sealed class PlayerRecord : IPlayerRecord
{
    public const string fileName = "stats.json";
    public const int keptScores = 50;
    public const int averageOf = 20;
    /// <summary>Ours hold fifty numbers; a file far past this is not one we wrote.</summary>
    public const int maxFileBytes = 256 * 1024;

    readonly string? _path;
    readonly Log _log;
    readonly Action<string>? _tellPlayer;
    readonly List<long> _recent = new(keptScores);
    bool _loaded;
    // Neither readable nor movable: it is never written over.
    bool _untouchable;
    bool _dirty;
    bool _failing;
    bool _staleRemoved;

    public PlayerRecord(string? _dataDir, Log _log, Action<string>? _tellPlayer)
    {
        _path = _dataDir == null ? null : System.IO.Path.Combine(_dataDir, fileName);
        this._log = _log;
        this._tellPlayer = _tellPlayer;
    }

    public string? Path => _path;
    long _gamesPlayed, _bestScore, _highestCube, _merges;
    int _longestChain;
    public long GamesPlayed { get { Load(); return _gamesPlayed; } }
    public long BestScore { get { Load(); return _bestScore; } }
    public long HighestCube { get { Load(); return _highestCube; } }
    public long Merges { get { Load(); return _merges; } }
    public int LongestChain { get { Load(); return _longestChain; } }
    /// <summary>The last scores, oldest first.</summary>
    public IReadOnlyList<long> RecentScores { get { Load(); return _recent; } }

    /// <summary>The mean of the last twenty scores (fewer while fewer were played); 0 before the first.</summary>
    public long AverageScore
    {
        get
        {
            Load();
            var n = Math.Min(averageOf, _recent.Count);
            if (n == 0) return 0;
            // Summed as a double: twenty scores near the top of a long cannot overflow it.
            var sum = 0.0;
            for (var i = _recent.Count - n; i < _recent.Count; i++) sum += _recent[i];
            return (long)Math.Round(sum / n, MidpointRounding.AwayFromZero);
        }
    }

    public void CountMerge(int _chain)
    {
        Load();
        if (_merges < long.MaxValue) _merges++;
        if (_chain > _longestChain) _longestChain = _chain;
        _dirty = true;
    }

    /// <summary>
    /// A game over. With <paramref name="_again"/> the same game ended once before (it was continued): its
    /// score is updated in place rather than counted as another game.
    /// </summary>
    public void GameEnded(long _score, long _highest, bool _again)
    {
        Load();
        var score = Math.Max(0, _score);
        if (_again && _recent.Count > 0) _recent[^1] = Math.Max(_recent[^1], score);
        else
        {
            if (_gamesPlayed < long.MaxValue) _gamesPlayed++;
            if (_recent.Count == keptScores) _recent.RemoveAt(0);
            _recent.Add(score);
        }
        if (score > _bestScore) _bestScore = score;
        if (_highest > _highestCube) _highestCube = _highest;
        _dirty = true;
        Save();
    }

    /// <summary>Writes what changed since the last save; a write that fails is told once and tried again next time.</summary>
    public void Save()
    {
        if (!_dirty || _path == null) return;
        Load();
        if (_untouchable) return;
        try
        {
            if (!_staleRemoved) AtomicFile.RemoveStale(_path);
            _staleRemoved = true;
            AtomicFile.Write(_path, ToJson());
            _dirty = false;
            if (_failing) _log.Info("Statistics file " + _path + " is written again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _log.Warning("Statistics could not be saved: " + e.Message + "; they are saved again after the next game");
                _tellPlayer?.Invoke("Your statistics could not be saved; the game tries again after the next game.");
            }
            _failing = true;
        }
    }

    byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteNumber("gamesPlayed", _gamesPlayed);
            w.WriteNumber("bestScore", _bestScore);
            w.WriteNumber("highestCube", _highestCube);
            w.WriteNumber("merges", _merges);
            w.WriteNumber("longestChain", _longestChain);
            w.WriteStartArray("recentScores");
            foreach (var s in _recent) w.WriteNumberValue(s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads the file once; missing is a fresh record, damaged is set aside and a fresh record.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (_path == null) return;
        var bytes = DamagedFile.TryReadAll(_path, maxFileBytes, out var readError, out var damage);
        if (readError != null)
        {
            _untouchable = true;
            _log.Warning("Statistics file " + _path + " cannot be read (" + readError + "); it is left as it is");
            _tellPlayer?.Invoke("Your statistics could not be read; they are left as they are and not updated this time.");
            return;
        }
        if (bytes == null) return;
        var problem = damage ?? DamagedFile.ReadJson(bytes, Read);
        if (problem == null) return;
        Reset();
        var aside = DamagedFile.MoveAside(_path, out var moveError);
        if (aside == null)
        {
            _untouchable = true;
            _log.Warning("Statistics file " + _path + " is damaged (" + problem + ") and could not be moved aside (" + moveError + "); it is left as it is");
            _tellPlayer?.Invoke("Your statistics are damaged and could not be set aside, so they are not updated this time.");
            return;
        }
        var name = System.IO.Path.GetFileName(aside);
        _log.Warning("Statistics file " + _path + " is damaged (" + problem + "); moved it aside as " + name + " and started a new one");
        _tellPlayer?.Invoke("Your statistics were damaged and have been reset; the damaged file was kept as " + name + ".");
    }

    void Reset()
    {
        _gamesPlayed = _bestScore = _highestCube = _merges = 0;
        _longestChain = 0;
        _recent.Clear();
    }

    /// <summary>Only a file as we write it is used: every count a whole number from 0 up.</summary>
    string? Read(JsonElement _root)
    {
        if (!Count(_root, "gamesPlayed", out var games, out var problem)
            || !Count(_root, "bestScore", out var best, out problem)
            || !Count(_root, "highestCube", out var highest, out problem)
            || !Count(_root, "merges", out var mergeCount, out problem)
            || !Count(_root, "longestChain", out var chain, out problem))
            return problem;
        if (chain > int.MaxValue) return "'longestChain' is too large";
        if (!_root.TryGetProperty("recentScores", out var list) || list.ValueKind != JsonValueKind.Array) return "no 'recentScores' list";
        var scores = new List<long>();
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var s) || s < 0) return "score " + (scores.Count + 1) + " is not a whole number from 0 up";
            scores.Add(s);
        }
        if (scores.Count > keptScores) scores.RemoveRange(0, scores.Count - keptScores);
        _gamesPlayed = games;
        _bestScore = best;
        _highestCube = highest;
        _merges = mergeCount;
        _longestChain = (int)chain;
        _recent.Clear();
        _recent.AddRange(scores);
        return null;
    }

    static bool Count(JsonElement _root, string _key, out long _value, out string? _problem)
    {
        _value = 0;
        _problem = null;
        if (_root.TryGetProperty(_key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out _value) && _value >= 0) return true;
        _problem = "'" + _key + "' is not a whole number from 0 up";
        return false;
    }
}
