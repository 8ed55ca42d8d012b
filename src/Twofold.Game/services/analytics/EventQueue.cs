using System.Globalization;
using System.Text;
using Twofold.Runtime;

namespace Twofold.Game.Services.Analytics;

/// <summary>
/// The events waiting to be sent: lines of analytics.jsonl after the cursor, which says how many bytes of the
/// file the server has accepted. The game thread appends, the uploader reads and moves the cursor; one lock
/// covers both, and no network call is made under it. A crash at any point leaves the cursor at or before
/// the truth, so events may be sent again (the server stores each once) but are never skipped.
/// </summary>
public sealed class EventQueue
{
    public const string fileName = "analytics.jsonl";
    public const string cursorFileName = "analytics.cursor";
    /// <summary>The file keeps the newest events up to this size; a broken clock or a loop cannot fill the disk.</summary>
    public const long maxFileBytes = 5 * 1024 * 1024;
    /// <summary>What a trim leaves, so that the next events append for a good while before the next one.</summary>
    public const long trimmedBytes = 4 * 1024 * 1024;
    const int _maxCursorBytes = 64;

    readonly object _lock = new();
    readonly Log _log;
    long _cursor = -1;
    // Bytes dropped from the front of the file since the scene started: a batch read before a trim maps its end to the trimmed file.
    long _dropped;
    bool _trimTold;
    // Counts the clearings: a batch read before one belongs to a file that is gone.
    int _generation;

    public EventQueue(string _dataDir, Log _log)
    {
        Path = System.IO.Path.Combine(_dataDir, fileName);
        CursorPath = System.IO.Path.Combine(_dataDir, cursorFileName);
        this._log = _log;
    }

    public string Path { get; }
    public string CursorPath { get; }

    /// <summary>Appends one line; past the cap the oldest lines go, sent ones first by their nature.</summary>
    public void Append(string _line)
    {
        var bytes = Encoding.UTF8.GetBytes(_line + "\n");
        lock (_lock)
        {
            using (var stream = RegularFile.OpenAppend(Path))
            {
                if (stream.Length + bytes.Length <= maxFileBytes)
                {
                    stream.Write(bytes);
                    return;
                }
            }
            Trim(bytes);
        }
    }

    void Trim(byte[] _line)
    {
        byte[] kept;
        long drop;
        using (var read = RegularFile.OpenRead(Path, false))
        {
            var length = read.Length;
            var keep = Math.Max(0, Math.Min(length, trimmedBytes - _line.Length));
            read.Seek(length - keep, SeekOrigin.Begin);
            var tail = new byte[keep];
            read.ReadExactly(tail);
            var start = keep == length ? 0 : Array.IndexOf(tail, (byte)'\n') + 1;
            if (start == 0 && keep != length) start = tail.Length;
            drop = length - keep + start;
            kept = new byte[tail.Length - start + _line.Length];
            tail.AsSpan(start).CopyTo(kept);
            _line.CopyTo(kept.AsSpan(tail.Length - start));
        }
        // The cursor moves back first: a crash between the two writes sends some events again, never loses one.
        var cursor = ReadCursor();
        WriteCursor(Math.Max(0, cursor - drop));
        AtomicFile.Write(Path, kept);
        _dropped += drop;
        if (_trimTold) return;
        _trimTold = true;
        _log.Info("Analytics: " + Path + " reached " + (maxFileBytes / (1024 * 1024)) + " MB; the oldest events were dropped");
    }

    /// <summary>A batch read from the file: its lines, where it ends, and how many damaged lines it skipped.</summary>
    public sealed record Batch(IReadOnlyList<string> Lines, long End, long DroppedAtRead, int Damaged, int Generation);

    /// <summary>
    /// The next lines after the cursor, up to <paramref name="_maxLines"/> and <paramref name="_maxBytes"/>
    /// in total; lines that <paramref name="_usable"/> refuses are skipped and counted. Null when nothing waits.
    /// </summary>
    public Batch? Next(int _maxLines, int _maxBytes, Func<string, bool> _usable)
    {
        lock (_lock)
        {
            var start = ReadCursor();
            FileStream stream;
            try { stream = RegularFile.OpenRead(Path, false); }
            catch (FileNotFoundException) { return null; }
            catch (DirectoryNotFoundException) { return null; }
            using (stream)
            {
                if (start > stream.Length) start = 0;
                stream.Seek(start, SeekOrigin.Begin);
                var buffer = new byte[Math.Min(stream.Length - start, _maxBytes)];
                stream.ReadExactly(buffer);
                var lines = new List<string>();
                var at = 0;
                var damaged = 0;
                var size = 0;
                while (lines.Count < _maxLines)
                {
                    var nl = Array.IndexOf(buffer, (byte)'\n', at);
                    if (nl < 0)
                    {
                        // A line longer than a whole batch is nothing we wrote: passed over.
                        if (at == 0 && buffer.Length == _maxBytes)
                        {
                            damaged++;
                            at = buffer.Length;
                        }
                        break;
                    }
                    var line = Encoding.UTF8.GetString(buffer, at, nl - at);
                    if (size + nl - at + 1 > _maxBytes) break;
                    at = nl + 1;
                    if (!_usable(line))
                    {
                        damaged++;
                        continue;
                    }
                    size += line.Length + 1;
                    lines.Add(line);
                }
                if (at == 0) return null;
                return new Batch(lines, start + at, _dropped, damaged, _generation);
            }
        }
    }

    /// <summary>The server took the batch: the cursor moves past it, unless a trim moved the file meanwhile.</summary>
    public void Accepted(Batch _batch)
    {
        lock (_lock)
        {
            // Sent just before the player turned sharing off: the file it came from is deleted.
            if (_batch.Generation != _generation) return;
            var end = _batch.End - (_dropped - _batch.DroppedAtRead);
            if (end > ReadCursor()) WriteCursor(end);
        }
    }

    /// <summary>Bytes of the file not yet accepted.</summary>
    public long PendingBytes
    {
        get
        {
            lock (_lock)
            {
                try { return Math.Max(0, new FileInfo(Path).Length - ReadCursor()); }
                catch (IOException) { return 0; }
            }
        }
    }

    /// <summary>Everything waiting is deleted with its cursor: what the player withdrew is not sent later.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            Delete(Path);
            Delete(CursorPath);
            _cursor = 0;
            _generation++;
        }
    }

    static void Delete(string _path)
    {
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A missing or damaged cursor reads as the start: the server drops what it already has.</summary>
    long ReadCursor()
    {
        if (_cursor >= 0) return _cursor;
        var bytes = RegularFile.TryReadAll(CursorPath, _maxCursorBytes, out _, false);
        _cursor = bytes != null && long.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        return _cursor;
    }

    void WriteCursor(long _offset)
    {
        _cursor = _offset;
        AtomicFile.Write(CursorPath, Encoding.ASCII.GetBytes(_offset.ToString(CultureInfo.InvariantCulture) + "\n"));
    }
}
