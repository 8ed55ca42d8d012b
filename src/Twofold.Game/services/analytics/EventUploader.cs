using System.Net.Http.Headers;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Services.Analytics;

/// <summary>
/// Sends the queued events to the service's /v1/events in batches, off the game thread: on a timer, when
/// poked (a game over) and once more at quit. While the server cannot be reached it waits longer each time,
/// with some randomness so that many players coming back online do not all call at once.
/// </summary>
public sealed class EventUploader : IDisposable
{
    public const int maxBatchEvents = 100;
    public const int maxBatchBytes = 64 * 1024;
    // Room for the request's own wrapping around the lines.
    const int _lineBudget = maxBatchBytes - 4096;
    public static readonly TimeSpan requestTimeout = TimeSpan.FromSeconds(10);

    readonly EventQueue _queue;
    readonly Uri _endpoint;
    readonly Log _log;
    readonly HttpClient _http;
    readonly CancellationTokenSource _stop = new();
    readonly SemaphoreSlim _sending = new(1, 1);
    readonly SemaphoreSlim _poke = new(0, 1);
    readonly Random _jitter = new();
    bool _damageTold;
    bool _rejectTold;
    bool _refusedTold;
    bool _unreachableTold;
    Task? _loop;

    public EventUploader(EventQueue _queue, Uri _server, Log _log, HttpMessageHandler? _handler = null)
    {
        this._queue = _queue;
        _endpoint = new Uri(_server, "v1/events");
        this._log = _log;
        _http = _handler != null ? new HttpClient(_handler, false) : new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) });
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _http.MaxResponseContentBufferSize = 1024 * 1024;
    }

    /// <summary>Time between uploads while all goes well.</summary>
    public TimeSpan interval = TimeSpan.FromSeconds(60);
    /// <summary>The first wait after a failure; it doubles with each further one up to <see cref="maxBackoff"/>.</summary>
    public TimeSpan firstBackoff = TimeSpan.FromSeconds(5);
    public TimeSpan maxBackoff = TimeSpan.FromMinutes(10);
    /// <summary>Failures in a row; 0 after an upload that went through.</summary>
    public int Failures { get; private set; }
    /// <summary>Batches the server took, for tests and the log.</summary>
    public int SentBatches { get; private set; }

    public void Start() => _loop ??= Task.Run(LoopAsync);

    /// <summary>Upload soon, without waiting for the timer: a game just ended. Safe from any thread.</summary>
    public void Poke()
    {
        try { _poke.Release(); }
        catch (SemaphoreFullException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>The wait after <paramref name="_failures"/> failures in a row: doubling, capped, between half and one and a half of it.</summary>
    public TimeSpan Backoff(int _failures)
    {
        var doubled = firstBackoff.TotalMilliseconds * (1L << Math.Clamp(_failures - 1, 0, 20));
        var capped = Math.Min(doubled, maxBackoff.TotalMilliseconds);
        double factor;
        lock (_jitter) factor = 0.5 + _jitter.NextDouble();
        return TimeSpan.FromMilliseconds(capped * factor);
    }

    async Task LoopAsync()
    {
        var stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            var ok = await SendAllAsync(stop).ConfigureAwait(false);
            Failures = ok ? 0 : Failures + 1;
            var wait = ok ? interval : Backoff(Failures);
            try { await _poke.WaitAsync(wait, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
        }
    }

    /// <summary>Sends batch after batch until none waits; false when one could not be delivered.</summary>
    public async Task<bool> SendAllAsync(CancellationToken _cancel)
    {
        try { await _sending.WaitAsync(_cancel).ConfigureAwait(false); }
        catch (OperationCanceledException) { return false; }
        try
        {
            // Bounded: a queue of 5 MB is a few hundred batches.
            for (var i = 0; i < 10_000 && !_cancel.IsCancellationRequested; i++)
            {
                EventQueue.Batch? batch;
                try { batch = _queue.Next(maxBatchEvents, _lineBudget, IsUsable); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.Warning("Analytics: cannot read " + _queue.Path + " (" + e.Message + "); the upload waits");
                    return false;
                }
                if (batch == null) return true;
                if (batch.Damaged > 0 && !_damageTold)
                {
                    _damageTold = true;
                    _log.Warning("Analytics: " + batch.Damaged + " damaged line(s) in " + _queue.Path + " were skipped; later ones are skipped without a word");
                }
                if (batch.Lines.Count > 0 && !await PostAsync(batch.Lines, _cancel).ConfigureAwait(false)) return false;
                _queue.Accepted(batch);
                SentBatches++;
            }
            return !_cancel.IsCancellationRequested;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("Analytics: cannot keep the upload's place in " + _queue.CursorPath + " (" + e.Message + "); the upload waits");
            return false;
        }
        finally
        {
            _sending.Release();
        }
    }

    /// <summary>True when the server took the batch, or refused it as a whole for good: sending it again would not help.</summary>
    async Task<bool> PostAsync(IReadOnlyList<string> _lines, CancellationToken _cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_cancel);
        limit.CancelAfter(requestTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = new ByteArrayContent(Body(_lines)) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await _http.SendAsync(request, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                if (_unreachableTold) _log.Info("Analytics: the server at " + _endpoint + " takes events again");
                _unreachableTold = false;
                TellRejected(await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false));
                return true;
            }
            if (status is >= 400 and < 500 and not 408 and not 429)
            {
                if (!_refusedTold) _log.Warning("Analytics: the server refused a batch of " + _lines.Count + " events (status " + status + "); they are dropped");
                _refusedTold = true;
                return true;
            }
            Unreachable("status " + status);
            return false;
        }
        catch (OperationCanceledException) when (!_cancel.IsCancellationRequested)
        {
            Unreachable("no answer in time");
            return false;
        }
        catch (OperationCanceledException) { return false; }
        // Turned off meanwhile.
        catch (ObjectDisposedException) { return false; }
        catch (HttpRequestException e)
        {
            Unreachable(e.Message);
            return false;
        }
    }

    void Unreachable(string _why)
    {
        if (_unreachableTold) return;
        _unreachableTold = true;
        _log.Warning("Analytics: events cannot be sent to " + _endpoint + " (" + _why + "); they wait in " + _queue.Path + " and are tried again later");
    }

    void TellRejected(byte[] _answer)
    {
        if (_rejectTold) return;
        try
        {
            using var doc = JsonDocument.Parse(_answer);
            if (!doc.RootElement.TryGetProperty("rejected", out var rejected) || rejected.ValueKind != JsonValueKind.Array || rejected.GetArrayLength() == 0) return;
            var first = rejected[0].TryGetProperty("reason", out var r) ? r.GetString() : null;
            _rejectTold = true;
            _log.Warning("Analytics: the server turned down " + rejected.GetArrayLength() + " event(s) of a batch, the first because " + first);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException) { }
    }

    /// <summary>A line as the game writes it: an object with an event name and the three ids.</summary>
    static bool IsUsable(string _line)
    {
        try
        {
            using var doc = JsonDocument.Parse(_line);
            var e = doc.RootElement;
            return e.ValueKind == JsonValueKind.Object
                && e.TryGetProperty("event", out var name) && name.ValueKind == JsonValueKind.String
                && e.TryGetProperty("install", out var install) && install.ValueKind == JsonValueKind.String
                && e.TryGetProperty("session", out var session) && session.ValueKind == JsonValueKind.String
                && e.TryGetProperty("seq", out var seq) && seq.TryGetInt64(out _);
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The request: each line becomes an event with its parameters apart from its ids.</summary>
    static byte[] Body(IReadOnlyList<string> _lines)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartArray("events");
            foreach (var line in _lines)
            {
                using var doc = JsonDocument.Parse(line);
                w.WriteStartObject();
                w.WritePropertyName("parameters");
                w.WriteStartObject();
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Name is "event" or "install" or "session" or "seq" or "time") continue;
                    p.WriteTo(w);
                }
                w.WriteEndObject();
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "event": w.WritePropertyName("name"); p.Value.WriteTo(w); break;
                        case "install": w.WritePropertyName("installId"); p.Value.WriteTo(w); break;
                        case "session": w.WritePropertyName("sessionId"); p.Value.WriteTo(w); break;
                        case "seq": w.WritePropertyName("seq"); p.Value.WriteTo(w); break;
                        case "time": w.WritePropertyName("clientTime"); p.Value.WriteTo(w); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Stops the timer; a batch on its way is abandoned and sent again next time.</summary>
    public void Stop()
    {
        if (!_stop.IsCancellationRequested) _stop.Cancel();
    }

    public void Dispose()
    {
        Stop();
        _http.Dispose();
    }
}
