using System.Globalization;
using System.Text;

namespace Twofold.Runtime;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Three-level log to the console and to a size-capped file under the data dir; tests read <see cref="Entries"/>.
/// Written by the game thread; work on other threads hands its results over instead of logging.
/// </summary>
public sealed class Log : IDisposable
{
    public const long maxFileBytes = 1024 * 1024;
    /// <summary>Longer lines are cut in the file and on the console; the entry keeps the whole message.</summary>
    public const int maxLineChars = 8 * 1024;
    const string _fullNotice = " [warn] log file full; further lines go to the console only";
    readonly List<LogEntry> _entries = new();
    readonly string? _path;
    // A second writer would lose entries or throw inside the list; this keeps a stray one harmless.
    readonly Lock _lock = new();
    StreamWriter? _writer;
    long _written;

    public const string defaultFileName = "log.txt";

    public Log(string? _logDir = null, bool _toConsole = false) : this(_logDir, _toConsole, defaultFileName) { }

    public Log(string? _logDir, bool _toConsole, string _fileName)
    {
        ToConsole = _toConsole;
        if (_logDir == null) return;
        try
        {
            AtomicFile.CreateFolder(_logDir);
            _path = Path.Combine(_logDir, _fileName);
            // One previous run is kept; older ones are dropped so the folder stays small.
            if (File.Exists(_path) || new FileInfo(_path).LinkTarget != null) File.Move(_path, _path + ".1", true);
            // Created new, so a link planted at the name is never followed.
            _writer = Writer(new FileStream(_path, AtomicFile.OwnerOnlyWrite(FileMode.CreateNew, FileShare.Read)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _writer = null;
            Console.Error.WriteLine($"{Path.GetFileNameWithoutExtension(_fileName)}: cannot write the log file: {e.Message}");
        }
    }

    static StreamWriter Writer(FileStream _stream) => new(_stream, new UTF8Encoding(false)) { AutoFlush = true };

    public bool ToConsole { get; set; }
    public IReadOnlyList<LogEntry> Entries => _entries;
    /// <summary>Keeps memory bounded on very long runs.</summary>
    public int MaxEntries { get; set; } = 10_000;
    /// <summary>The clock of the line stamps; tests set it.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.UtcNow;
    /// <summary>Called after each entry is written; tests see from which thread.</summary>
    internal Action<LogEntry>? written;

    readonly List<(string text, string with)> _redactions = new();

    /// <summary>The file says <paramref name="_with"/> where a message says <paramref name="_text"/> (the folders of the player's machine).</summary>
    public void Redact(string _text, string _with)
    {
        if (string.IsNullOrEmpty(_text)) return;
        lock (_lock)
        {
            _redactions.Add((_text, _with));
            // The longest first, so a folder inside another is named by the inner one's placeholder.
            _redactions.Sort((_a, _b) => _b.text.Length.CompareTo(_a.text.Length));
        }
    }

    public void Info(string _message) => Write(LogLevel.Info, _message);
    public void Warning(string _message) => Write(LogLevel.Warning, _message);
    public void Error(string _message) => Write(LogLevel.Error, _message);

    public bool Contains(LogLevel _level, string _message)
    {
        lock (_lock)
        {
            foreach (var e in _entries)
                if (e.Level == _level && e.Message == _message) return true;
            return false;
        }
    }

    public void Write(LogLevel _level, string _message)
    {
        var entry = new LogEntry(_level, _message);
        lock (_lock)
        {
            if (_entries.Count >= MaxEntries) _entries.RemoveRange(0, MaxEntries / 2);
            _entries.Add(entry);
            var text = _message.Length <= maxLineChars
                ? _message
                : string.Concat(_message.AsSpan(0, maxLineChars), " … (", (_message.Length - maxLineChars).ToString(CultureInfo.InvariantCulture), " more characters)");
            var stamp = Now().ToUniversalTime().ToString(_stampFormat, CultureInfo.InvariantCulture);
            var line = $"{stamp} [{_level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" }}] {text}";
            if (ToConsole) Console.Error.WriteLine(line);
            if (_writer != null || _failedLines > 0) WriteToFile(Redacted(line), stamp);
        }
        written?.Invoke(entry);
    }

    string Redacted(string _line)
    {
        foreach (var (text, with) in _redactions) _line = _line.Replace(text, with, StringComparison.Ordinal);
        return _line;
    }

    const string _stampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // Lines that could not be written since the last that was (a full disk); the file is reopened now and then.
    long _failedLines;
    long _retryAt;
    bool _full;

    void WriteToFile(string _line, string _stamp)
    {
        if (_full) return;
        if (_writer == null && !Reopen(_stamp)) return;
        // The cap counts the line about to be written and leaves room for the notice that ends the file.
        var bytes = Encoding.UTF8.GetByteCount(_line) + 1;
        var noticeBytes = _stamp.Length + _fullNotice.Length + 1;
        try
        {
            if (_written + bytes + noticeBytes > maxFileBytes)
            {
                _full = true;
                _writer!.WriteLine(_stamp + _fullNotice);
                CloseWriter();
                return;
            }
            beforeFileWrite?.Invoke();
            _writer!.WriteLine(_line);
            _written += bytes;
        }
        catch (IOException)
        {
            // Never the end of the log: the next lines try again once the disk has room.
            CloseWriter();
            _failedLines++;
            _retryAt = Environment.TickCount64 + retryMilliseconds;
        }
    }

    /// <summary>How long a failed file waits before the log tries it again; tests shorten it.</summary>
    internal int retryMilliseconds = 2000;
    /// <summary>Tests throw here to stand for a full disk.</summary>
    internal Action? beforeFileWrite;

    bool Reopen(string _stamp)
    {
        if (_path == null || _failedLines == 0) return false;
        if (Environment.TickCount64 < _retryAt)
        {
            _failedLines++;
            return false;
        }
        _retryAt = Environment.TickCount64 + retryMilliseconds;
        try
        {
            beforeFileWrite?.Invoke();
            // Appended to the file of this run only, never through a link planted in its place.
            _writer = Writer(RegularFile.OpenAppend(_path));
            var notice = _stamp + " [warn] " + _failedLines.ToString(CultureInfo.InvariantCulture) + " log lines were lost: the log file could not be written";
            _writer.WriteLine(notice);
            _written += Encoding.UTF8.GetByteCount(notice) + 1;
            _failedLines = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseWriter();
            _failedLines++;
            return false;
        }
    }

    void CloseWriter()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            CloseWriter();
            _full = true;
        }
    }
}
