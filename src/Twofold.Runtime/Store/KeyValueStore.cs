using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Twofold.Runtime;

/// <summary>
/// Integers, floats and texts by case-sensitive key, kept in <c>prefs.json</c> under the data dir.
/// A key holds one value of one kind: setting it as another kind replaces it.
/// A null data dir keeps everything in memory. Game thread only.
/// </summary>
public sealed class KeyValueStore
{
    public const string fileName = "prefs.json";
    public const string backupSuffix = ".bak";
    public const string tempSuffix = AtomicFile.tempSuffix;
    public const string corruptInfix = DamagedFile.infix;
    public const int formatVersion = 1;
    /// <summary>Ours are a few kilobytes; a file far past this is not one we wrote.</summary>
    public const int maxFileBytes = 16 * 1024 * 1024;

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly ArrayBufferWriter<byte> _buffer = new(1024);
    readonly Log _log;
    readonly string? _path;
    // What prefs.json holds right now, as we last read or wrote it; the next save keeps it as the backup.
    byte[]? _onDisk;
    bool _persistent;

    readonly StoreMessages _messages;

    public KeyValueStore(string? _dataDir, Log _log) : this(_dataDir, _log, null) { }

    public KeyValueStore(string? _dataDir, Log _log, StoreMessages? _messages)
    {
        ArgumentNullException.ThrowIfNull(_log);
        this._log = _log;
        this._messages = _messages ?? new StoreMessages();
        if (_dataDir == null) return;
        string dir;
        try
        {
            dir = System.IO.Path.GetFullPath(_dataDir);
            AtomicFile.CreateFolder(dir);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            _log.Warning($"settings: cannot open the data folder '{_dataDir}' ({e.Message}); keeping settings in memory only");
            LoadMessage = this._messages.folderUnavailable;
            return;
        }
        _path = System.IO.Path.Combine(dir, fileName);
        _persistent = true;
        Load();
    }

    /// <summary>One short sentence for the player when the saved settings could not be used as they were; null otherwise.</summary>
    public string? LoadMessage { get; private set; }
    /// <summary>Full path of prefs.json; null when memory-only.</summary>
    public string? Path => _path;
    /// <summary>False when saves go nowhere: no data dir, or one we must not write over.</summary>
    public bool IsPersistent => _persistent;
    public string? BackupPath => _path == null ? null : _path + backupSuffix;

    /// <summary>Called after each step of a save with the step's name; tests stop a save there to stand for a kill.</summary>
    internal Action<string>? afterSaveStep;

    public int GetInt(string _key, int _default) => _ints.TryGetValue(_key, out var v) ? v : _default;
    public float GetFloat(string _key, float _default) => _floats.TryGetValue(_key, out var v) ? v : _default;
    public string GetString(string _key, string _default) => _strings.TryGetValue(_key, out var v) ? v : _default;

    public void SetInt(string _key, int _value)
    {
        CheckKey(_key);
        _floats.Remove(_key);
        _strings.Remove(_key);
        _ints[_key] = _value;
    }

    public void SetFloat(string _key, float _value)
    {
        CheckKey(_key);
        _ints.Remove(_key);
        _strings.Remove(_key);
        _floats[_key] = _value;
    }

    /// <summary>Half of a surrogate pair on its own cannot be written as UTF-8; it becomes U+FFFD here so what is read back matches the file.</summary>
    public void SetString(string _key, string _value)
    {
        CheckKey(_key);
        ArgumentNullException.ThrowIfNull(_value);
        _ints.Remove(_key);
        _floats.Remove(_key);
        _strings[_key] = IsWellFormed(_value) ? _value : ReplaceLoneSurrogates(_value);
    }

    public bool HasKey(string _key) => _ints.ContainsKey(_key) || _floats.ContainsKey(_key) || _strings.ContainsKey(_key);

    public bool DeleteKey(string _key) => _ints.Remove(_key) | _floats.Remove(_key) | _strings.Remove(_key);

    /// <summary>
    /// Writes every value now. The new file is written beside the old one and flushed to the disk before it is
    /// renamed over it, so a kill at any moment leaves either the old or the new prefs.json, whole.
    /// Failures are logged and reported through <see cref="SaveFailed"/>, never thrown: the values stay in
    /// memory, the last good file stays as it was, and the next save tries again.
    /// </summary>
    public void Save()
    {
        if (!_persistent || _path == null) return;
        var bytes = Serialize();
        var backup = _path + backupSuffix;
        string? temp = null;
        try
        {
            temp = AtomicFile.WriteTemp(_path, bytes);
            afterSaveStep?.Invoke("temp written");
            if (_onDisk != null) KeepBackup(backup, _onDisk);
            AtomicFile.Replace(temp, _path);
            temp = null;
            _onDisk = bytes;
            afterSaveStep?.Invoke("renamed");
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            if (temp != null) AtomicFile.TryDelete(temp);
            FailedSaves++;
            _log.Warning($"settings: could not save {_path} ({e.Message}); the values are kept in memory and the next save tries again");
            SaveFailed?.Invoke(_messages.saveFailed);
            return;
        }
        if (FailedSaves > 0)
        {
            _log.Info($"settings: saved {_path} again after {FailedSaves.ToString(CultureInfo.InvariantCulture)} failed saves");
            FailedSaves = 0;
        }
    }

    static string Format(string _text, string? _movedTo) =>
        string.Format(CultureInfo.InvariantCulture, _text, System.IO.Path.GetFileName(_movedTo));

    /// <summary>Raised on the game thread with a sentence for the player each time a save could not be written.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Saves that failed since the last one that went through.</summary>
    public int FailedSaves { get; private set; }

    void KeepBackup(string _backup, byte[] _previous)
    {
        // Written from memory rather than renamed away, so prefs.json itself is never missing.
        string? temp = null;
        try
        {
            temp = AtomicFile.WriteTemp(_backup, _previous);
            afterSaveStep?.Invoke("backup written");
            AtomicFile.Replace(temp, _backup);
            temp = null;
            afterSaveStep?.Invoke("backup renamed");
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            if (temp != null) AtomicFile.TryDelete(temp);
            // A stuck backup must not stop the save itself.
            _log.Warning($"settings: could not keep the backup {_backup} ({e.Message})");
        }
    }

    // --- loading ---

    void Load()
    {
        var main = _path!;
        var backup = main + backupSuffix;
        // Temp files of saves that a kill cut short; the files they were for are whole.
        AtomicFile.RemoveStale(main);
        AtomicFile.RemoveStale(backup);
        var read = TryRead(main, out var bytes, out var readError, out var damage);
        if (read == ReadResult.Failed)
        {
            // We could not read it, so we must not replace it either.
            _persistent = false;
            _log.Warning($"settings: cannot read {main} ({readError}); keeping settings in memory only this session");
            LoadMessage = _messages.unreadable;
            TryLoadBackupForSession(backup);
            return;
        }
        if (read == ReadResult.Read)
        {
            var error = damage ?? Parse(bytes!);
            if (error == null)
            {
                _onDisk = bytes;
                return;
            }
            var moved = MoveAside(main, error);
            if (moved == null) return;
            if (TryLoadBackup(backup, out var backupState) && backupState == BackupState.Restored)
                LoadMessage = Format(_messages.restored, moved);
            else if (_persistent)
                LoadMessage = Format(_messages.reset, moved);
            return;
        }
        // No prefs.json: a first run, or one deleted by hand.
        if (TryLoadBackup(backup, out var state) && state == BackupState.Restored)
            _log.Warning($"settings: {main} was missing; restored the values from {System.IO.Path.GetFileName(backup)}");
    }

    enum BackupState { Missing, Restored, Damaged }

    /// <summary>False when the backup exists but can be neither read nor moved aside (and so saving is off).</summary>
    bool TryLoadBackup(string _backup, out BackupState _state)
    {
        _state = BackupState.Missing;
        var read = TryRead(_backup, out var bytes, out var readError, out var damage);
        if (read == ReadResult.Missing) return true;
        if (read == ReadResult.Failed)
        {
            _log.Warning($"settings: cannot read {_backup} ({readError})");
            _state = BackupState.Damaged;
            return true;
        }
        var error = damage ?? Parse(bytes!);
        if (error == null)
        {
            _state = BackupState.Restored;
            return true;
        }
        _state = BackupState.Damaged;
        var moved = MoveAside(_backup, error);
        if (moved != null && _persistent && LoadMessage == null)
            LoadMessage = Format(_messages.reset, moved);
        return moved != null;
    }

    void TryLoadBackupForSession(string _backup)
    {
        if (TryRead(_backup, out var bytes, out _, out var damage) == ReadResult.Read && damage == null && Parse(bytes!) == null)
            _log.Info($"settings: using the values of {System.IO.Path.GetFileName(_backup)} for this session");
    }

    /// <summary>Renames a damaged file out of the way, never over another file. Null (and saving off) when it cannot.</summary>
    string? MoveAside(string _file, string _why)
    {
        var target = DamagedFile.MoveAside(_file, out var error);
        if (target != null)
        {
            _log.Warning($"settings: {_file} is unreadable ({_why}); moved it aside as {System.IO.Path.GetFileName(target)}");
            return target;
        }
        _persistent = false;
        _log.Warning($"settings: {_file} is unreadable ({_why}) and could not be moved aside ({error}); keeping settings in memory only");
        LoadMessage = _messages.cannotSetAside;
        return null;
    }

    enum ReadResult { Missing, Read, Failed }

    static ReadResult TryRead(string _file, out byte[]? _bytes, out string? _error, out string? _damage)
    {
        // A file too big to be ours, a folder, a FIFO or a device comes back empty, and so reads as damaged.
        _bytes = DamagedFile.TryReadAll(_file, maxFileBytes, out _error, out _damage);
        return _bytes != null ? ReadResult.Read : _error == null ? ReadResult.Missing : ReadResult.Failed;
    }

    /// <summary>Fills the store from a whole file, or leaves it untouched and says what is wrong.</summary>
    string? Parse(byte[] _bytes)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var error = ParseInto(_bytes, ints, floats, strings);
        if (error != null) return error;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        foreach (var (k, v) in ints) _ints[k] = v;
        foreach (var (k, v) in floats) _floats[k] = v;
        foreach (var (k, v) in strings) _strings[k] = v;
        return null;
    }

    internal static string? ParseInto(byte[] _bytes, Dictionary<string, int> _ints, Dictionary<string, float> _floats, Dictionary<string, string> _strings) =>
        DamagedFile.ReadJson(_bytes, _root => ReadInto(_root, _ints, _floats, _strings));

    static string? ReadInto(JsonElement _root, Dictionary<string, int> _ints, Dictionary<string, float> _floats, Dictionary<string, string> _strings)
    {
        JsonElement? version = null, ints = null, floats = null, strings = null;
        foreach (var p in _root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "version": if (version != null) return "'version' appears twice"; version = p.Value; break;
                case "ints": if (ints != null) return "'ints' appears twice"; ints = p.Value; break;
                case "floats": if (floats != null) return "'floats' appears twice"; floats = p.Value; break;
                case "strings": if (strings != null) return "'strings' appears twice"; strings = p.Value; break;
            }
        }
        if (version is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out var number)) return "no version number";
        if (number != formatVersion) return $"version {number.ToString(CultureInfo.InvariantCulture)} is not {formatVersion.ToString(CultureInfo.InvariantCulture)}";
        if (ints is not { ValueKind: JsonValueKind.Object } intsObject) return "'ints' is not an object";
        if (floats is not { ValueKind: JsonValueKind.Object } floatsObject) return "'floats' is not an object";
        if (strings is not { ValueKind: JsonValueKind.Object } stringsObject) return "'strings' is not an object";

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in intsObject.EnumerateObject())
        {
            if (!seen.Add(p.Name)) return $"the key '{p.Name}' appears twice";
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i)) return $"ints.{p.Name} is not a 32-bit integer";
            _ints[p.Name] = i;
        }
        foreach (var p in floatsObject.EnumerateObject())
        {
            if (!seen.Add(p.Name)) return $"the key '{p.Name}' appears twice";
            if (!TryReadFloat(p.Value, out var f)) return $"floats.{p.Name} is not a float";
            _floats[p.Name] = f;
        }
        foreach (var p in stringsObject.EnumerateObject())
        {
            if (!seen.Add(p.Name)) return $"the key '{p.Name}' appears twice";
            if (p.Value.ValueKind != JsonValueKind.String) return $"strings.{p.Name} is not a text";
            _strings[p.Name] = p.Value.GetString()!;
        }
        return null;
    }

    static bool TryReadFloat(JsonElement _value, out float _result)
    {
        _result = 0;
        if (_value.ValueKind == JsonValueKind.Number)
            // 1e39 reads as infinity; that is not a number we wrote.
            return _value.TryGetSingle(out _result) && float.IsFinite(_result);
        if (_value.ValueKind != JsonValueKind.String) return false;
        switch (_value.GetString())
        {
            case "NaN": _result = float.NaN; return true;
            case "Infinity": _result = float.PositiveInfinity; return true;
            case "-Infinity": _result = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    // --- saving ---

    internal byte[] Serialize()
    {
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", formatVersion);
            w.WriteStartObject("ints");
            foreach (var key in SortedKeys(_ints)) w.WriteNumber(key, _ints[key]);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var key in SortedKeys(_floats))
            {
                var f = _floats[key];
                // JSON has no NaN or infinities; they are kept as the names .NET itself reads back.
                if (float.IsFinite(f)) w.WriteNumber(key, f);
                else w.WriteString(key, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var key in SortedKeys(_strings)) w.WriteString(key, _strings[key]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return _buffer.WrittenSpan.ToArray();
    }

    // Sorted so that the same values always give the same file.
    static string[] SortedKeys<T>(Dictionary<string, T> _values)
    {
        var keys = _values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    // --- keys and texts ---

    static void CheckKey(string _key)
    {
        ArgumentNullException.ThrowIfNull(_key);
        // It could not be written as UTF-8 and would come back as another key.
        if (!IsWellFormed(_key)) throw new ArgumentException("A key cannot contain half of a surrogate pair.", nameof(_key));
    }

    static bool IsWellFormed(string _text)
    {
        for (var i = 0; i < _text.Length; i++)
        {
            var c = _text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= _text.Length || !char.IsLowSurrogate(_text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    static string ReplaceLoneSurrogates(string _text)
    {
        var chars = _text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    static bool IsFileProblem(Exception _e) =>
        _e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
