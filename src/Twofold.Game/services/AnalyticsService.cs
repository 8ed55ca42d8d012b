using System.Text;
using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>Analytics events appended as JSON lines to the data dir; the start-up check completes on a worker thread.</summary>
public sealed class AnalyticsService : Component
{
    public static AnalyticsService? instance;
    readonly List<string> _logged = new();
    public IReadOnlyList<string> logged => _logged;
    /// <summary>Set by scene code for tests: the check reports this instead of looking at the disk.</summary>
    public bool? forcedAvailability;

    protected override void Awake() => Singleton.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public const string fileName = "analytics.jsonl";

    string? FilePath => scene.dataDir == null ? null : Path.Combine(scene.dataDir, fileName);

    public void CheckAndFixDependencies(Action<bool, string> _completed)
    {
        var forced = forcedAvailability;
        var dir = scene.dataDir;
        Task.Run(() =>
        {
            if (forced.HasValue) { _completed(forced.Value, forced.Value ? "Available" : "UnavailableOther"); return; }
            var ok = dir == null || Directory.Exists(dir);
            _completed(ok, ok ? "Available" : "UnavailableMissing");
        });
    }

    // Handed over by the check's worker thread; the game thread logs it at its next frame.
    string? _unavailableStatus;

    /// <summary>May run on the worker thread of the check: it only hands the status over.</summary>
    public void ReportUnavailable(string _status) => Volatile.Write(ref _unavailableStatus, _status);

    public override void Update()
    {
        var status = Interlocked.Exchange(ref _unavailableStatus, null);
        if (status != null) scene.log.Error("Could not resolve all analytics dependencies: " + status);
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
            using var stream = new FileStream(path, AtomicFile.OwnerOnlyWrite(FileMode.Append, FileShare.Read));
            stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { scene.log.Warning("Analytics: " + e.Message); }
    }
}

public static class Analytics
{
    public static void LogEvent(Scene _scene, string _name, params (string name, long value)[] _parameters) =>
        AnalyticsService.instance?.LogEvent(_name, _parameters);
}
