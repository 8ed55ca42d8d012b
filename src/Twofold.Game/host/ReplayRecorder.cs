using System.Globalization;
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>
/// Records the run of a game from its scene start into <c>replays/</c> of the data folder: the run so
/// far as the newest of the last few, and the run up to the end of the best game ever played as best.json.
/// </summary>
public sealed class ReplayRecorder
{
    public const string folderName = ReplayFiles.folderName;
    public const string bestFileName = ReplayFiles.bestFileName;
    public const string runPrefix = "run-";
    /// <summary>How many of the last runs are kept beside the best one.</summary>
    public const int keptRuns = 5;

    readonly Replay _replay;
    readonly GameManager _gm;
    readonly Log _log;
    readonly string _folder;
    readonly string _runPath;
    bool _down;
    Vector2 _at;
    int _gameStart;
    int _gamesStarted;
    long _score;
    bool _wasPlaying;
    long _bestSaved = long.MinValue;
    long? _storedBest;
    bool _failing;
    bool _full;
    // Temp files a killed run left are cleared at the first write of each file, not at every one.
    readonly HashSet<string> _staleRemoved = new(StringComparer.Ordinal);

    ReplayRecorder(Replay _replay, GameManager _gm, Log _log, string _folder, string _runPath)
    {
        this._replay = _replay;
        this._gm = _gm;
        this._log = _log;
        this._folder = _folder;
        this._runPath = _runPath;
    }

    /// <summary>best.json or a run file's name.</summary>
    public static bool IsReplayName(string _name) =>
        _name == bestFileName || _name == dailyFileName || _name.StartsWith(runPrefix, StringComparison.Ordinal) && _name.EndsWith(".json", StringComparison.Ordinal);

    public static string BestPath(string _dataDir) => ReplayFiles.BestPath(_dataDir);

    public const string dailyFileName = ReplayFiles.dailyFileName;

    /// <summary>The run up to the end of the day's first finished daily game: what its post carries.</summary>
    public static string DailyPath(string _dataDir) => ReplayFiles.DailyPath(_dataDir);

    /// <summary>What a game start reads from the data folder, byte for byte, before the scene reads it.</summary>
    public static Replay Begin(string _dataDir, ulong _seed, GameSceneOptions _options, bool _fixedClock)
    {
        var r = new Replay
        {
            recordedUtc = DateTime.UtcNow,
            seed = _seed,
            day = _options.day,
            adsEnabled = _options.adsEnabled,
            // Kept in fixed blocks: recording a frame never copies the run so far.
            frameTimes = _fixedClock ? null : new ReplayFrameTimes(),
        };
        r.adFillRate = _options.adFillRate;
        r.adLatency = _options.adLatency;
        foreach (var name in Replay.startFiles)
        {
            // Read with a limit and only as a plain file: the store's own careful read comes after this one.
            var bytes = RegularFile.TryReadAll(Path.Combine(_dataDir, name), Replay.maxStartFileBytes, out var error);
            if (bytes != null) r.files[name] = bytes;
            else if (error != null) r.filesLeftOut[name] = error;
        }
        return r;
    }

    public static ReplayRecorder Start(Replay _replay, GameApp _app, string _dataDir)
    {
        var folder = Path.Combine(_dataDir, folderName);
        var stamp = _replay.recordedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var run = Path.Combine(folder, runPrefix + stamp + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".json");
        return new ReplayRecorder(_replay, _app.GameManager, _app.Scene.Log, folder, run);
    }

    /// <summary>A command given to the game before frame <paramref name="_frame"/>.</summary>
    public void Command(int _frame, ScriptCommandKind _kind, float _x = 0, float _y = 0, string? _name = null)
    {
        if (_kind == ScriptCommandKind.Quit || _full) return;
        _replay.input.Add(_frame, _kind, _x, _y, _name);
    }

    /// <summary>A script's command, <paramref name="_frameOffset"/> frames into the script when this run began.</summary>
    public void Command(ScriptCommand _c, int _frameOffset = 0) => Command(Math.Max(0, _c.Frame - _frameOffset), _c.Kind, _c.X, _c.Y, _c.Name);

    public void Notice(int _frame, ScriptCommandKind _kind) => Command(_frame, _kind);

    /// <summary>The pointer as the window left it for frame <paramref name="_frame"/>, as script lines.</summary>
    public void Pointer(int _frame, PointerInput _input)
    {
        var p = _input.position;
        if (_input.pressedThisFrame)
        {
            Command(_frame, ScriptCommandKind.Press, p.X, p.Y);
            // A click that fell between two frames: down and up in the same one.
            if (_input.releasedThisFrame) Command(_frame, ScriptCommandKind.Release, p.X, p.Y);
        }
        else if (_input.releasedThisFrame) Command(_frame, ScriptCommandKind.Release, p.X, p.Y);
        else if (_down && !_input.isDown && !_full) _replay.input.AddDrop(_frame, p);
        else if (p != _at) Command(_frame, ScriptCommandKind.Move, p.X, p.Y);
        if (_input.backPressedThisFrame) Command(_frame, ScriptCommandKind.KeyBack);
        _down = _input.isDown;
        _at = p;
    }

    /// <summary>Keys that went down or up in the window this frame, as the script lines that replay them.</summary>
    public void Keys(int _frame, KeyboardInput _keys)
    {
        if (!_keys.AnyChanged) return;
        var all = KeyNames.All;
        for (var i = 0; i < all.Count; i++)
        {
            var k = all[i];
            if (_keys.WasPressed(k)) Command(_frame, ScriptCommandKind.KeyDown, 0, 0, KeyNames.Name(k));
            if (_keys.WasReleased(k)) Command(_frame, ScriptCommandKind.KeyUp, 0, 0, KeyNames.Name(k));
        }
    }

    /// <summary>After the step of frame <paramref name="_frame"/>, which lasted <paramref name="_dt"/>.</summary>
    public void AfterStep(int _frame, float _dt)
    {
        if (_full) return;
        if (_frame > Replay.maxFrames)
        {
            // A replay holds a day of play at most: the run is kept up to there, and the rest goes unrecorded.
            _full = true;
            if (_gameStart > 0) EndGame(_replay.frames);
            _gameStart = 0;
            _log.Info("The replay of this run is full; the rest of it is not recorded");
            return;
        }
        _replay.frames = _frame;
        _replay.frameTimes?.Add(Microseconds(_dt));
        // Every game start counts a game played: the one before ended with the frame before.
        if (_gm.gamesStarted != _gamesStarted)
        {
            _gamesStarted = _gm.gamesStarted;
            if (_gameStart > 0) EndGame(_frame - 1);
            _gameStart = _frame;
        }
        _score = _gm.curScore;
        // Play stopped (game over, the home screen): the game so far may already be the best one.
        if (_wasPlaying && !_gm.isPlaying && _gameStart > 0)
        {
            KeepIfBest(new ReplayGame(_gameStart, _frame, _score));
            if (_gm.IsDaily && _gm.DailyGameCounted && _dailyKept != _gameStart) KeepDaily(new ReplayGame(_gameStart, _frame, _score));
        }
        _wasPlaying = _gm.isPlaying;
    }

    /// <summary>The live clock's frame length, in the whole microseconds a replay keeps.</summary>
    public static float Quantize(float _dt) => Replay.MicrosecondsToSeconds(Microseconds(_dt));

    static int Microseconds(float _dt) => (int)Math.Round(_dt * 1_000_000.0);

    /// <summary>The run is over: its last game ends here and the files are written.</summary>
    public void Finish()
    {
        if (_gameStart > 0) EndGame(_replay.frames);
        _gameStart = 0;
        if (_replay.frames > 0) Write(_runPath, _replay);
        KeepLastRuns();
    }

    void EndGame(int _end)
    {
        if (_end < _gameStart) return;
        var game = new ReplayGame(_gameStart, _end, _score);
        _replay.games.Add(game);
        // The run so far, so a crash loses no finished game.
        Write(_runPath, _replay);
        KeepIfBest(game);
    }

    /// <summary>The run up to the end of <paramref name="_game"/> becomes best.json when no game ever scored more.</summary>
    void KeepIfBest(ReplayGame _game)
    {
        if (_game.Score <= 0 || _game.Score <= _bestSaved || _game.Score <= StoredBestScore()) return;
        var cut = _replay.Cut(_game.End);
        if (cut.games.Count == 0 || cut.games[^1].Start != _game.Start) cut.games.Add(_game);
        if (!Write(Path.Combine(_folder, bestFileName), cut)) return;
        _bestSaved = _game.Score;
        // The home screen may be open already: its button to watch shows now.
        (_gm.UiManagerScript?.popupList[UIManager.homePopupIndex] as HomePopup)?.RefreshWatchButton();
    }

    int _dailyKept;

    /// <summary>The run up to the end of the day's result game, for its post to the daily board.</summary>
    void KeepDaily(ReplayGame _game)
    {
        var cut = _replay.Cut(_game.End);
        if (cut.games.Count == 0 || cut.games[^1].Start != _game.Start) cut.games.Add(_game);
        if (Write(Path.Combine(_folder, dailyFileName), cut)) _dailyKept = _game.Start;
    }

    /// <summary>The score of best.json as the run found it, read once.</summary>
    long StoredBestScore()
    {
        if (_storedBest is { } known) return known;
        var path = Path.Combine(_folder, bestFileName);
        // A best replay this build cannot play is no best to keep; a damaged one is set aside first.
        var loaded = LoadBest(path, _log, out var keptAs);
        if (keptAs != null) _gm.UiManagerScript?.ShowToast(DamagedBestMessage(keptAs));
        _storedBest = loaded.Replay?.BestGame?.Score ?? long.MinValue;
        return _storedBest.Value;
    }

    /// <summary>
    /// best.json as a replay. A damaged one is moved aside (kept byte for byte, never written over) and said in
    /// the log; <paramref name="_keptAs"/> is then the name it was kept under, or "" when it could not be moved.
    /// </summary>
    public static Replay.LoadResult LoadBest(string _path, Log _log, out string? _keptAs)
    {
        _keptAs = null;
        var loaded = Replay.Load(_path);
        if (loaded.Ok || !loaded.Damaged) return loaded;
        var aside = DamagedFile.MoveAside(_path, out var moveError);
        var why = Replay.Reason(loaded.Error!);
        if (aside == null)
        {
            _log.Warning("The best game's replay " + _path + " cannot be used (" + why + ") and could not be moved aside (" + moveError + ")");
            _keptAs = "";
            return loaded;
        }
        _keptAs = Path.GetFileName(aside);
        _log.Warning("The best game's replay " + _path + " cannot be used (" + why + "); moved it aside as " + _keptAs);
        return loaded;
    }

    /// <summary>The player's sentence for a damaged best replay set aside by <see cref="LoadBest"/>.</summary>
    public static string DamagedBestMessage(string _keptAs) => _keptAs.Length == 0
        ? "The recording of your best game is damaged and cannot be played."
        : "The recording of your best game was damaged and cannot be played; it was kept as " + _keptAs + ".";

    bool Write(string _path, Replay _r)
    {
        try
        {
            AtomicFile.CreateFolder(_folder);
            if (_staleRemoved.Add(_path)) AtomicFile.RemoveStale(_path);
            AtomicFile.Write(_path, _r.WriteJson);
            if (_failing)
            {
                _failing = false;
                _log.Info("Replays are written again: " + _path);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Recording is a bonus: a full disk never stops the game. Said once until a write goes through again.
            if (!_failing) _log.Warning("Cannot write the replay " + _path + ": " + e.Message + "; the next write tries again");
            _failing = true;
            return false;
        }
    }

    void KeepLastRuns()
    {
        try
        {
            if (!Directory.Exists(_folder)) return;
            var runs = Directory.GetFiles(_folder, runPrefix + "*.json").OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToArray();
            foreach (var old in runs.Skip(keptRuns)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("Cannot tidy the replays: " + e.Message);
        }
    }
}
