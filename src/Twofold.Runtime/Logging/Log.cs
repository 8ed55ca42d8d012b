using System.Text;

namespace Twofold.Runtime;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string message);

/// <summary>Three-level log to the console and to a size-capped file under the data dir; tests read <see cref="entries"/>.</summary>
public sealed class Log : IDisposable
{
    public const long maxFileBytes = 1024 * 1024;
    readonly List<LogEntry> _entries = new();
    readonly string? _path;
    StreamWriter? _writer;
    long _written;

    public Log(string? _logDir = null, bool _toConsole = false)
    {
        toConsole = _toConsole;
        if (_logDir == null) return;
        try
        {
            Directory.CreateDirectory(_logDir);
            _path = Path.Combine(_logDir, "twofold.log");
            // One previous run is kept; older ones are dropped so the folder stays small.
            if (File.Exists(_path)) File.Move(_path, _path + ".1", true);
            _writer = new StreamWriter(new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            Console.Error.WriteLine($"twofold: cannot write the log file: {e.Message}");
        }
    }

    public bool toConsole { get; set; }
    public IReadOnlyList<LogEntry> entries => _entries;
    /// <summary>Keeps memory bounded on very long runs.</summary>
    public int maxEntries { get; set; } = 10_000;

    public void Info(string _message) => Write(LogLevel.Info, _message);
    public void Warning(string _message) => Write(LogLevel.Warning, _message);
    public void Error(string _message) => Write(LogLevel.Error, _message);

    public bool Contains(LogLevel _level, string _message)
    {
        lock (_entries)
            foreach (var e in _entries)
                if (e.level == _level && e.message == _message) return true;
        return false;
    }

    // Completions of platform services may write from a worker thread while the game thread logs.
    public void Write(LogLevel _level, string _message)
    {
        lock (_entries) WriteLocked(_level, _message);
    }

    void WriteLocked(LogLevel _level, string _message)
    {
        if (_entries.Count >= maxEntries) _entries.RemoveRange(0, maxEntries / 2);
        _entries.Add(new LogEntry(_level, _message));
        var line = $"[{_level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" }}] {_message}";
        if (toConsole) Console.Error.WriteLine(line);
        if (_writer != null && _written < maxFileBytes)
        {
            try
            {
                _writer.WriteLine(line);
                _written += line.Length + 1;
                if (_written >= maxFileBytes) _writer.WriteLine("[warn] log file full; further lines go to the console only");
            }
            catch (IOException) { _writer = null; }
        }
    }

    public void Dispose()
    {
        lock (_entries)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
