using System.Text;
using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>Analytics events appended as JSON lines to the data dir; the start-up check looks at the disk on a worker thread.</summary>
public sealed class AnalyticsService : Component
{
    public static AnalyticsService? instance;
    readonly List<string> _logged = new();
    public IReadOnlyList<string> logged => _logged;
    /// <summary>Set by scene code for tests: the check reports this instead of looking at the disk.</summary>
    public bool? forcedAvailability;
    /// <summary>For tests: how long the worker's look at the disk takes, as on a loaded machine.</summary>
    internal TimeSpan checkLatency;

    protected override void Awake() => Singleton.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public const string fileName = "analytics.jsonl";

    string? FilePath => scene.dataDir == null ? null : Path.Combine(scene.dataDir, fileName);

    /// <summary>
    /// Looks at the disk on a worker thread; the result reaches <paramref name="_completed"/> on the game
    /// thread at this service's next frame, waiting for the worker then if it is not done. A fixed frame,
    /// however loaded the machine, so a scripted or replayed run logs the same events from the start.
    /// </summary>
    public void CheckAndFixDependencies(Action<bool, string> _completed)
    {
        var forced = forcedAvailability;
        var dir = scene.dataDir;
        var latency = checkLatency;
        _checkCompleted = _completed;
        _check = Task.Run(() =>
        {
            if (latency > TimeSpan.Zero) Thread.Sleep(latency);
            if (forced.HasValue) return (forced.Value, forced.Value ? "Available" : "UnavailableOther");
            var ok = dir == null || Directory.Exists(dir);
            return (ok, ok ? "Available" : "UnavailableMissing");
        });
    }

    Task<(bool ok, string status)>? _check;
    Action<bool, string>? _checkCompleted;
    string? _unavailableStatus;

    public void ReportUnavailable(string _status) => _unavailableStatus = _status;

    public override void Update()
    {
        if (_check != null)
        {
            var (ok, status) = _check.GetAwaiter().GetResult();
            var completed = _checkCompleted;
            _check = null;
            _checkCompleted = null;
            completed?.Invoke(ok, status);
        }
        var unavailable = _unavailableStatus;
        _unavailableStatus = null;
        if (unavailable != null) scene.log.Error("Could not resolve all analytics dependencies: " + unavailable);
    }

    public void LogEvent(string _name, params (string name, long value)[] _parameters)
    {
        var sb = new StringBuilder("{\"event\":\"").Append(_name).Append('"');
        foreach (var (n, v) in _parameters) sb.Append(",\"").Append(n).Append("\":").Append(v);
        sb.Append('}');
        var line = sb.ToString();
        _logged.Add(line);
        var path = FilePath;
        if (path == null) return;
        try
        {
            Append(path, Encoding.UTF8.GetBytes(line + "\n"));
            if (_failing)
            {
                _failing = false;
                scene.log.Info("Analytics: events are written again to " + path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once until a write goes through again; a planted link or a FIFO is refused here too.
            if (!_failing) scene.log.Warning("Analytics: cannot write " + path + " (" + e.Message + "); the next event tries again");
            _failing = true;
        }
    }

    /// <summary>The file keeps the newest events up to this size; a broken clock or a loop cannot fill the disk.</summary>
    public const long maxFileBytes = 5 * 1024 * 1024;
    /// <summary>What a trim leaves, so that the next events append for a good while before the next one.</summary>
    public const long trimmedBytes = 4 * 1024 * 1024;
    bool _failing;
    bool _trimTold;

    void Append(string _path, byte[] _line)
    {
        using (var stream = RegularFile.OpenAppend(_path))
        {
            if (stream.Length + _line.Length <= maxFileBytes)
            {
                stream.Write(_line);
                return;
            }
        }
        // The oldest whole lines go; the rest and the new line replace the file whole.
        byte[] kept;
        using (var read = RegularFile.OpenRead(_path, false))
        {
            var length = read.Length;
            var keep = Math.Max(0, Math.Min(length, trimmedBytes - _line.Length));
            read.Seek(length - keep, SeekOrigin.Begin);
            var tail = new byte[keep];
            read.ReadExactly(tail);
            var start = keep == length ? 0 : Array.IndexOf(tail, (byte)'\n') + 1;
            if (start == 0 && keep != length) start = tail.Length;
            kept = new byte[tail.Length - start + _line.Length];
            tail.AsSpan(start).CopyTo(kept);
            _line.CopyTo(kept.AsSpan(tail.Length - start));
        }
        AtomicFile.Write(_path, kept);
        if (_trimTold) return;
        _trimTold = true;
        scene.log.Info("Analytics: " + _path + " reached " + (maxFileBytes / (1024 * 1024)) + " MB; the oldest events were dropped");
    }
}

public static class Analytics
{
    public static void LogEvent(Scene _scene, string _name, params (string name, long value)[] _parameters) =>
        AnalyticsService.instance?.LogEvent(_name, _parameters);
}
