using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Twofold.Game.Host;

/// <summary>One game as it played out: its frames, its score, how it ended and how it began; <paramref name="Daily"/> is the day of a daily game.</summary>
public sealed record PlayedGame(int Start, int End, long Score, string Ending, bool RestoredBoard, int BombsAtStart, int MagicAtStart, DateOnly? Daily = null);

/// <summary>
/// Follows the games of a run frame by frame, by the same marks the recorder uses: a game runs from one
/// game start to the frame before the next. Its ending is what became of its last loss ("lost", or
/// "continued" when paid to go on), or, never lost, "quit" when it was left and "running" when the run
/// stops while it is played.
/// </summary>
public sealed class GameLedger
{
    public const string lost = "lost", continued = "continued", quit = "quit", running = "running";

    readonly GameManager _gm;
    readonly List<PlayedGame> _games = new();
    int _gamesStarted, _losses, _continues;
    int _start;
    long _score;
    bool _restored;
    int _bombs, _magic;
    DateOnly? _daily;
    string? _lastLoss;

    public GameLedger(GameManager _gm)
    {
        this._gm = _gm;
        _gamesStarted = _gm.gamesStarted;
        _losses = _gm.lossCount;
        _continues = _gm.continueCount;
    }

    public IReadOnlyList<PlayedGame> Games => _games;

    /// <summary>After the step of frame <paramref name="_frame"/>.</summary>
    public void AfterStep(int _frame)
    {
        if (_gm.gamesStarted != _gamesStarted)
        {
            _gamesStarted = _gm.gamesStarted;
            if (_start > 0) Close(_frame - 1, false);
            _start = _frame;
            _restored = _gm.startedFromSavedBoard;
            _bombs = _gm.bombNumber;
            _magic = _gm.moneyNumber;
            _daily = _gm.Daily?.Day;
            _lastLoss = null;
        }
        if (_gm.lossCount != _losses) _lastLoss = lost;
        if (_gm.continueCount != _continues) _lastLoss = continued;
        _losses = _gm.lossCount;
        _continues = _gm.continueCount;
        if (_start > 0) _score = _gm.curScore;
    }

    /// <summary>The run ended after frame <paramref name="_frame"/>.</summary>
    public void Finish(int _frame)
    {
        if (_start > 0) Close(_frame, true);
        _start = 0;
    }

    void Close(int _end, bool _atRunEnd)
    {
        if (_end < _start) return;
        var ending = _lastLoss ?? (_atRunEnd && _gm.isPlaying ? running : quit);
        _games.Add(new PlayedGame(_start, _end, _score, ending, _restored, _bombs, _magic, _daily));
    }
}

/// <summary>The exact state of a game as one hash, and the report that says what a replay proves.</summary>
public static class ReplayCheck
{
    /// <summary>Frames between two checkpoints: one second of game time.</summary>
    public const int checkpointFrames = 60;

    // Texts as they are (the build's "+"); a JSON reader reads them either way.
    static readonly JsonWriterOptions _relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>SHA-256 of the state dump and of every body's exact pose and velocities.</summary>
    public static string StateHash(GameApp _app)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(StateDump.ToJson(_app)));
        _app.Scene.Physics.HashExactState(hash);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    public static string CheckpointLine(int _frame, GameApp _app) =>
        _frame.ToString(CultureInfo.InvariantCulture) + " " + StateHash(_app);

    public static string Report(Replay _replay, IReadOnlyList<PlayedGame> _games, string _stateHash)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, _relaxed))
        {
            w.WriteStartObject();
            w.WriteString("build", Replay.CurrentGameVersion);
            w.WriteString("seed", _replay.seed.ToString(CultureInfo.InvariantCulture));
            w.WriteStartArray("games");
            long best = 0;
            foreach (var g in _games)
            {
                best = Math.Max(best, g.Score);
                w.WriteStartObject();
                w.WriteNumber("start", g.Start);
                w.WriteNumber("end", g.End);
                w.WriteNumber("score", g.Score);
                w.WriteString("ending", g.Ending);
                w.WriteBoolean("restoredBoard", g.RestoredBoard);
                w.WriteStartObject("itemsAtStart");
                w.WriteNumber("bomb", g.BombsAtStart);
                w.WriteNumber("magic", g.MagicAtStart);
                w.WriteEndObject();
                // Last, so readers of the fields before it see them where they always were.
                if (g.Daily is { } day) w.WriteString("daily", DailyGame.DayText(day));
                else w.WriteNull("daily");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("bestScore", best);
            w.WriteString("stateHash", _stateHash);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    public static string Refusal(string _reason)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, _relaxed))
        {
            w.WriteStartObject();
            w.WriteString("error", _reason);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>Writes <paramref name="_text"/> to the path, or to <paramref name="_output"/> for "-"; false with a line on the errors when it cannot.</summary>
    public static bool WriteOut(string _path, string _text, TextWriter _output, TextWriter _errors, string _what)
    {
        if (_path == "-")
        {
            _output.Write(_text);
            _output.Flush();
            return true;
        }
        try
        {
            File.WriteAllText(_path, _text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine("twofold: cannot write the " + _what + " to " + _path + ": " + e.Message);
            return false;
        }
    }
}
