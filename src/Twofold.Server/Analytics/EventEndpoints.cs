/*
 * Takes in batches of game events over HTTP. Post checks the size and shape of the whole batch,
 * then passes each event to Read, which returns the first reason to refuse it or the event ready
 * to store. One bad event does not stop the others; only a fault in the batch itself refuses
 * everything. The store reports how many rows were new, and the reply derives the duplicates from
 * that.
 */
using System.Globalization;
using System.Text.Json;
using Twofold.Server.Api;

namespace Twofold.Server.Analytics;

/// <summary>
/// POST /v1/events: a batch of the game's analytics events. Each is checked on its own and turned down with
/// a reason if it is not one the game logs; the good ones are stored once each, keyed by install, session
/// and sequence number, so a batch sent twice stores nothing new. No address or account is kept.
/// </summary>
public static class EventEndpoints
{
    public const int maxEvents = 100;
    public const int maxBodyBytes = 64 * 1024;

    public static void Map(IEndpointRouteBuilder _app) =>
        _app.MapPost("/v1/events", Post).WithName("PostEvents").Produces(200).ProducesProblem(400).ProducesProblem(413).ProducesProblem(429);

    static async Task<IResult> Post(HttpRequest _request, IEventStore _store, TimeProvider _clock, CancellationToken _ct)
    {
        var (body, error) = await Body.ReadJson<JsonDocument>(_request, maxBodyBytes).ConfigureAwait(false);
        if (error != null) return error;
        // The JSON elements are valid only until the document is disposed. Read copies the strings
        // and numbers out, so the stored events do not depend on it.
        using var doc = body!;
        var root = doc.RootElement;
        // TryGetProperty throws on anything but an object, so the kind is tested first.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            return Problems.BadRequest("the body should be {\"events\": [...]}");
        if (list.GetArrayLength() > maxEvents) return Problems.BadRequest($"a batch holds at most {maxEvents} events");
        // Taken once, so the whole batch carries the same arrival time.
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        var good = new List<StoredEvent>();
        var rejected = new List<object>();
        // The zero-based place in the sent array, counted for good and bad events alike, so the
        // sender can tell which one was refused.
        var index = 0;
        foreach (var e in list.EnumerateArray())
        {
            var reason = Read(e, now, out var stored);
            if (reason != null) rejected.Add(new { index, reason });
            else good.Add(stored!);
            index++;
        }
        var added = await _store.AddAsync(good, _ct).ConfigureAwait(false);
        // Accepted includes duplicates: of 5 events with 1 refused and 1 stored before, accepted
        // is 4, stored 3 and duplicates 1.
        return Results.Ok(new { accepted = good.Count, stored = added, duplicates = good.Count - added, rejected });
    }

    /// <summary>Why the event is turned down, or null with the event to store.</summary>
    internal static string? Read(JsonElement _e, long _now, out StoredEvent? _event)
    {
        // Stays null on each early return, so a null reason goes with a non-null event, which Post
        // relies on.
        _event = null;
        if (_e.ValueKind != JsonValueKind.Object) return "an event should be a JSON object";
        var install = Text(_e, "installId");
        if (!Credentials.IsInstallId(install)) return "'installId' should be 8 to 64 letters, digits or dashes";
        var session = Text(_e, "sessionId");
        if (!Credentials.IsInstallId(session)) return "'sessionId' should be 8 to 64 letters, digits or dashes";
        // TryGetInt64 throws if the value is not a number, hence the kind test before it; it
        // returns false for 1.5 or a value beyond 64 bits.
        if (!_e.TryGetProperty("seq", out var seqValue) || seqValue.ValueKind != JsonValueKind.Number || !seqValue.TryGetInt64(out var seq) || seq < 1)
            return "'seq' should be a whole number from 1";
        var name = Text(_e, "name");
        if (name == null) return "'name' should be the event's name";
        var expected = EventCatalogue.ParametersOf(name);
        if (expected == null) return $"'{Clip(name)}' is not an event the game logs";
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        if (_e.TryGetProperty("parameters", out var parameters))
        {
            if (parameters.ValueKind != JsonValueKind.Object) return "'parameters' should be an object";
            foreach (var p in parameters.EnumerateObject())
            {
                // The event name is known to be in the catalogue by now, so only the sender's
                // parameter name needs clipping.
                if (!expected.Contains(p.Name)) return $"'{name}' has no parameter '{Clip(p.Name)}'";
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out var v)) return $"'{p.Name}' should be a signed 64-bit whole number";
                // If a parameter is repeated, the last value wins.
                values[p.Name] = v;
            }
        }
        // Also catches a missing 'parameters' object: EndGame without one fails here for want of
        // Score, while an event that takes none passes.
        foreach (var p in expected)
            if (!values.ContainsKey(p)) return $"'{name}' needs the parameter '{p}'";
        long? clientTime = null;
        if (_e.TryGetProperty("clientTime", out var t) && t.ValueKind != JsonValueKind.Null)
        {
            // A time without an offset is read as UTC; 12:00+02:00 becomes 10:00 UTC.
            if (t.ValueKind != JsonValueKind.String || !DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
                return "'clientTime' should be an ISO 8601 time";
            clientTime = at.ToUnixTimeMilliseconds();
        }
        // Parameters the event does not carry are stored as null, so a real score of 0 stays
        // distinct. The sender's clock and the server's are kept side by side.
        _event = new StoredEvent(install!, session!, seq, name,
            values.TryGetValue(EventCatalogue.score, out var s) ? s : null,
            values.TryGetValue(EventCatalogue.point, out var pt) ? pt : null,
            values.TryGetValue(EventCatalogue.playTime, out var pl) ? pl : null,
            clientTime, _now);
        return null;
    }

    /// <summary>
    /// A missing key and a value that is not a string both give null. The element must be an
    /// object, which Read checks first.
    /// </summary>
    static string? Text(JsonElement _e, string _key) =>
        _e.TryGetProperty(_key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // A reason quotes at most a little of what was sent.
    static string Clip(string _s) => _s.Length <= 40 ? _s : _s[..40] + "…";
}
