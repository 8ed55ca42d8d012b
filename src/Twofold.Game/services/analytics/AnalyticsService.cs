using System.Globalization;
using System.Text;
using Twofold.Runtime;

namespace Twofold.Game.Services.Analytics;

/// <summary>
/// Analytics events, only with the player's consent: appended as JSON lines to the data dir, which is the
/// queue the uploader sends from. The start-up check looks at the disk on a worker thread.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The uploader is disposed when the component is destroyed, with its scene.")]
public sealed class AnalyticsService : GameComponent, IAnalyticsCheck
{
    readonly List<string> _logged = new();
    /// <summary>The events of this run, as logged (without the ids the file adds).</summary>
    public IReadOnlyList<string> Logged => _logged;
    /// <summary>Set by scene code for tests: the check reports this instead of looking at the disk.</summary>
    public bool? forcedAvailability;
    /// <summary>The service the events go to; null keeps them in the file.</summary>
    public Uri? server;
    /// <summary>For tests: how the uploader reaches the server.</summary>
    public HttpMessageHandler? handler;
    /// <summary>For tests: the uploader's timing is set before it starts.</summary>
    public Action<EventUploader>? configureUploader;

    public const string fileName = EventQueue.fileName;
    public const long maxFileBytes = EventQueue.maxFileBytes;
    /// <summary>The status the check reports while the player has not agreed.</summary>
    public const string noConsentStatus = "UnavailableNoConsent";

    AnalyticsConsent? _consent;
    EventQueue? _queue;
    EventUploader? _uploader;
    // One per run of the game: with the install id and the sequence number it names each event once.
    readonly string _sessionId = Guid.NewGuid().ToString("D");
    long _seq;
    bool _failing;

    public AnalyticsConsent Consent => _consent ??= new AnalyticsConsent(Scene.Store);

    protected override void Awake()
    {
        Singleton.ClaimSlot(ref Game.analyticsCheck, this);
        if (Scene.DataDir != null) _queue = new EventQueue(Scene.DataDir, Scene.Log);
    }

    protected override void OnDestroy()
    {
        if (Game.Analytics == this) Game.Analytics = null;
        _uploader?.Dispose();
        _uploader = null;
    }

    /// <summary>For tests: how long the worker's look at the disk takes, as on a loaded machine.</summary>
    internal TimeSpan checkLatency;

    /// <summary>
    /// Without consent the service reports itself unavailable, so the game's own gate keeps every event out.
    /// Otherwise it looks at the disk on a worker thread; the result reaches <paramref name="_completed"/> on
    /// the game thread at this service's next frame, waiting for the worker then if it is not done. A fixed
    /// frame, however loaded the machine, so a scripted or replayed run logs the same events from the start.
    /// </summary>
    public void CheckAndFixDependencies(Action<bool, string> _completed)
    {
        var agreed = Consent.Agreed;
        var forced = forcedAvailability;
        var dir = Scene.DataDir;
        var latency = checkLatency;
        if (agreed) StartUploader();
        _checkCompleted = _completed;
        _check = Task.Run(() =>
        {
            if (latency > TimeSpan.Zero) Thread.Sleep(latency);
            if (!agreed) return (false, noConsentStatus);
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
        if (unavailable != null) Scene.Log.Error("Could not resolve all analytics dependencies: " + unavailable);
    }

    /// <summary>The player agreed: a fresh install id if there is none, and the check runs again for this run.</summary>
    public void Agree(Action<bool, string> _checked)
    {
        Consent.Agree();
        CheckAndFixDependencies(_checked);
    }

    /// <summary>The player said no, now or later: nothing more is logged and what was not sent is deleted.</summary>
    public void Decline()
    {
        Consent.Decline();
        _uploader?.Dispose();
        _uploader = null;
        try { _queue?.Clear(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warning("Analytics: the waiting events could not be deleted (" + e.Message + ")");
        }
        Scene.Log.Info("Analytics: turned off by the player; the events not yet sent were deleted");
    }

    /// <summary>A new install id: later events cannot be tied to earlier ones.</summary>
    public void ResetInstallId()
    {
        Consent.ResetInstallId();
        _seq = 0;
    }

    void StartUploader()
    {
        if (_uploader != null || _queue == null || server == null) return;
        _uploader = new EventUploader(_queue, server, Scene.Log, handler);
        configureUploader?.Invoke(_uploader);
        _uploader.Start();
    }

    public void LogEvent(string _name, params (string name, long value)[] _parameters)
    {
        // Turned off during the run: the flag stays as the check set it, and the service drops the event.
        if (!Consent.Agreed) return;
        _logged.Add(Line(_name, _parameters, null));
        if (_queue == null) return;
        var line = Line(_name, _parameters, (Consent.InstallId, _sessionId, ++_seq, DateTime.UtcNow));
        try
        {
            _queue.Append(line);
            if (_failing)
            {
                _failing = false;
                Scene.Log.Info("Analytics: events are written again to " + _queue.Path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once until a write goes through again; a planted link or a FIFO is refused here too.
            if (!_failing) Scene.Log.Warning("Analytics: cannot write " + _queue.Path + " (" + e.Message + "); the next event tries again");
            _failing = true;
        }
        // A game just ended: its events go now rather than at the next tick.
        if (_name == "EndGame") _uploader?.Poke();
    }

    /// <summary>An event as one JSON line: its name and parameters, then, in the queue, who sent it, which one it is and when.</summary>
    public static string Line(string _name, (string name, long value)[] _parameters, (string install, string session, long seq, DateTime time)? _ids)
    {
        var sb = new StringBuilder("{\"event\":\"").Append(_name).Append('"');
        foreach (var (n, v) in _parameters) sb.Append(",\"").Append(n).Append("\":").Append(v.ToString(CultureInfo.InvariantCulture));
        if (_ids is { } ids)
            sb.Append(",\"install\":\"").Append(ids.install).Append("\",\"session\":\"").Append(ids.session)
                .Append("\",\"seq\":").Append(ids.seq.ToString(CultureInfo.InvariantCulture))
                .Append(",\"time\":\"").Append(ids.time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)).Append('"');
        return sb.Append('}').ToString();
    }

    /// <summary>At quit the waiting events get one short try; the rest go next time.</summary>
    public override void OnApplicationQuit()
    {
        if (_uploader == null) return;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        var uploader = _uploader;
        try { Task.Run(() => uploader.SendAllAsync(limit.Token)).Wait(TimeSpan.FromSeconds(3)); }
        catch (AggregateException) { }
    }
}

public static class Analytics
{
    public static void LogEvent(Scene _scene, string _name, params (string name, long value)[] _parameters) =>
        GameContext.Of(_scene).Analytics?.LogEvent(_name, _parameters);
}
