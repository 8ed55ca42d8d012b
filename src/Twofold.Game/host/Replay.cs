using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>One game inside a recorded run: the frames it spans and the score it reached.</summary>
public readonly record struct ReplayGame(int Start, int End, long Score);

/// <summary>
/// A recorded run of the game from its scene start: what the start reads (seed, ads settings, the data
/// files as they were), then the input by frame and the length of every frame. Played from the same
/// start with the same input, the run comes out the same to the last frame.
/// </summary>
public sealed class Replay
{
    public const string formatName = "twofold-replay";
    public const int formatVersion = 1;
    /// <summary>An hour of play is a few megabytes; anything far past this is not a replay.</summary>
    public const long maxFileBytes = 256L * 1024 * 1024;
    /// <summary>A day of play at 60 frames a second; a replay claiming more would play for days.</summary>
    public const int maxFrames = 24 * 60 * 60 * 60;
    /// <summary>Start files larger than this are not recorded (ours are a few kilobytes): the replay names them instead.</summary>
    public const int maxStartFileBytes = 1024 * 1024;
    /// <summary>The data files a game start reads, recorded byte for byte.</summary>
    public static readonly string[] startFiles = { "prefs.json", "prefs.json.bak", "leaderboard.json" };

    public string gameVersion = CurrentGameVersion;
    public DateTime recordedUtc;
    public ulong seed;
    /// <summary>The day of the daily game in this run; older recordings without one play the day they were recorded.</summary>
    public DateOnly? day;
    public bool adsEnabled = true;
    public float? adFillRate;
    public float? adLatency;
    /// <summary>Each start file's bytes; a file that was not there is left out.</summary>
    public readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    /// <summary>Start files that were there but not recorded, and why (too large, not a plain file).</summary>
    public readonly Dictionary<string, string> filesLeftOut = new(StringComparer.Ordinal);
    public int frames;
    /// <summary>Each frame's length in microseconds; null when every frame was exactly 1/60 s.</summary>
    public ReplayFrameTimes? frameTimes;
    /// <summary>Script lines, in the order they were applied; "FRAME drop X Y" lets the pointer go without a release.</summary>
    public ReplayInput input = new();
    public readonly List<ReplayGame> games = new();

    /// <summary>The day a playback runs on: the recorded one, else the day of the recording.</summary>
    public DateOnly PlayDay => day ?? DateOnly.FromDateTime(recordedUtc);

    /// <summary>The build that plays: a replay from any other build is refused, its physics may differ.</summary>
    public static string CurrentGameVersion => GameVersion.Current;

    /// <summary>The game with the highest score (the first of equals); null without games.</summary>
    public ReplayGame? BestGame
    {
        get
        {
            ReplayGame? best = null;
            foreach (var g in games)
                if (best == null || g.Score > best.Value.Score) best = g;
            return best;
        }
    }

    /// <summary>The length of frame <paramref name="_frame"/> (from 1) in seconds.</summary>
    public float FrameTime(int _frame) =>
        frameTimes == null ? GameHost.frameLength : MicrosecondsToSeconds(frameTimes[_frame - 1]);

    public static float MicrosecondsToSeconds(int _us) => _us / 1_000_000f;

    /// <summary>The run up to the end of frame <paramref name="_frames"/>, with the games that began by then.</summary>
    public Replay Cut(int _frames)
    {
        var r = new Replay
        {
            gameVersion = gameVersion, recordedUtc = recordedUtc, seed = seed, day = day, adsEnabled = adsEnabled,
            adFillRate = adFillRate, adLatency = adLatency, frames = Math.Min(_frames, frames),
            frameTimes = frameTimes?.Prefix(Math.Min(_frames, frames)),
        };
        foreach (var (k, v) in files) r.files[k] = v;
        foreach (var (k, v) in filesLeftOut) r.filesLeftOut[k] = v;
        r.input = input.Prefix(r.frames);
        foreach (var g in games)
            if (g.Start <= r.frames) r.games.Add(g with { End = Math.Min(g.End, r.frames) });
        return r;
    }

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        WriteJson(ms);
        return ms.ToArray();
    }

    /// <summary>Pending bytes the writer hands on to the stream: a run of hours is never held whole in memory.</summary>
    const int _flushBytes = 64 * 1024;

    /// <summary>The same bytes as <see cref="ToJson"/>, written to <paramref name="_to"/> as they are made.</summary>
    public void WriteJson(Stream _to)
    {
        using (var w = new Utf8JsonWriter(_to, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("format", formatName);
            w.WriteNumber("formatVersion", formatVersion);
            w.WriteString("gameVersion", gameVersion);
            w.WriteString("recorded", recordedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteString("seed", seed.ToString(CultureInfo.InvariantCulture));
            if (day is { } d) w.WriteString("day", DailyGame.DayText(d));
            w.WriteStartObject("ads");
            w.WriteBoolean("enabled", adsEnabled);
            WriteFloat(w, "fillRate", adFillRate);
            WriteFloat(w, "latency", adLatency);
            w.WriteEndObject();
            w.WriteStartObject("files");
            foreach (var name in startFiles)
                if (files.TryGetValue(name, out var bytes)) w.WriteBase64String(name, bytes);
            w.WriteEndObject();
            if (filesLeftOut.Count > 0)
            {
                w.WriteStartObject("filesLeftOut");
                foreach (var name in startFiles)
                    if (filesLeftOut.TryGetValue(name, out var why)) w.WriteString(name, why);
                w.WriteEndObject();
            }
            w.WriteNumber("frames", frames);
            w.WriteStartArray("games");
            foreach (var g in games)
            {
                w.WriteStartObject();
                w.WriteNumber("start", g.Start);
                w.WriteNumber("end", g.End);
                w.WriteNumber("score", g.Score);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("input");
            input.WriteTo(w, _flushBytes);
            w.WriteEndArray();
            if (frameTimes == null) w.WriteNull("frameTimes");
            else
            {
                // One frame a number, many to a line: an hour stays a few megabytes.
                w.WriteStartArray("frameTimes");
                foreach (var block in frameTimes.Blocks())
                {
                    foreach (var t in block.Span)
                    {
                        w.WriteNumberValue(t);
                        if (w.BytesPending > _flushBytes) w.Flush();
                    }
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
    }

    static void WriteFloat(Utf8JsonWriter _w, string _name, float? _value)
    {
        if (_value is { } v) _w.WriteString(_name, v.ToString("R", CultureInfo.InvariantCulture));
        else _w.WriteNull(_name);
    }

    /// <summary>A replay, or why it cannot be played; <c>damaged</c> when the file itself is broken (not merely another build's).</summary>
    public sealed record LoadResult(Replay? Replay, string? Error, bool Damaged = false)
    {
        public bool Ok => Error == null;
    }

    public static LoadResult Load(string _path)
    {
        // Only a plain file, and never read past the limit: a FIFO or /dev/zero would hang or never end.
        var bytes = RegularFile.TryReadAll(_path, maxFileBytes, out var readError);
        if (bytes == null) return Refused(_path, readError ?? "the file does not exist", readError != null);
        var parsed = Parse(bytes);
        return parsed.Ok ? parsed : Refused(_path, parsed.Error!, parsed.Damaged);
    }

    const string _refusedPrefix = "cannot play the replay '";

    static LoadResult Refused(string _path, string _why, bool _damaged = false) => new(null, $"{_refusedPrefix}{_path}': {_why}", _damaged);

    /// <summary>Why a replay was refused, without the file's name, for the player.</summary>
    public static string Reason(string _error)
    {
        if (!_error.StartsWith(_refusedPrefix, StringComparison.Ordinal)) return _error;
        var end = _error.IndexOf("': ", _refusedPrefix.Length, StringComparison.Ordinal);
        return end < 0 ? _error : _error[(end + 3)..];
    }

    /// <summary>Reads a replay; a damaged one, or one from another version, comes back as one line saying why.</summary>
    public static LoadResult Parse(byte[] _bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(_bytes, new JsonDocumentOptions { MaxDepth = 16 });
            return FromJson(doc.RootElement);
        }
        // A value of the wrong type or a text that is not UTF-8 throws only as it is read.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return DamagedResult("not a readable replay file");
        }
    }

    static LoadResult DamagedResult(string _what) => new(null, "it is damaged (" + _what + ")", true);

    static LoadResult FromJson(JsonElement _root)
    {
        if (_root.ValueKind != JsonValueKind.Object) return DamagedResult("not a replay object");
        if (!_root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != formatName)
            return new(null, "it is not a Twofold replay", true);
        if (!_root.TryGetProperty("formatVersion", out var fv) || fv.ValueKind != JsonValueKind.Number || !fv.TryGetInt32(out var version))
            return DamagedResult("no format version");
        if (version != formatVersion)
            return new(null, $"it is in replay format {version}; this version of the game plays format {formatVersion}");
        if (!_root.TryGetProperty("gameVersion", out var gv) || gv.ValueKind != JsonValueKind.String)
            return DamagedResult("no game version");
        var r = new Replay { gameVersion = gv.GetString()! };
        if (r.gameVersion != CurrentGameVersion)
            return new(null, $"it was recorded by Twofold {r.gameVersion}, and this is Twofold {CurrentGameVersion}; a replay plays only in the version that recorded it");

        if (_root.TryGetProperty("recorded", out var rec) && rec.ValueKind == JsonValueKind.String
            && DateTime.TryParseExact(rec.GetString(), "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
            r.recordedUtc = when;
        if (!_root.TryGetProperty("seed", out var seed) || seed.ValueKind != JsonValueKind.String
            || !ulong.TryParse(seed.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out r.seed))
            return DamagedResult("no seed");
        if (_root.TryGetProperty("day", out var dayText))
        {
            if (dayText.ValueKind != JsonValueKind.String || !DailyGame.TryParseDay(dayText.GetString() ?? "", out var d)) return DamagedResult("the day is not a date as YYYY-MM-DD");
            r.day = d;
        }
        if (!_root.TryGetProperty("ads", out var ads) || ads.ValueKind != JsonValueKind.Object
            || !ads.TryGetProperty("enabled", out var enabled) || enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
            || !TryFloat(ads, "fillRate", out r.adFillRate) || !TryFloat(ads, "latency", out r.adLatency))
            return DamagedResult("bad ads settings");
        r.adsEnabled = enabled.GetBoolean();
        if (r.adFillRate is < 0 or > 1 || r.adLatency is < 0 or > LaunchOptions.maxAdLatency) return DamagedResult("bad ads settings");

        if (!_root.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Object) return DamagedResult("no start files");
        foreach (var f in files.EnumerateObject())
        {
            if (Array.IndexOf(startFiles, f.Name) < 0) return DamagedResult($"unknown start file '{Shorten(f.Name)}'");
            if (f.Value.ValueKind != JsonValueKind.String || !f.Value.TryGetBytesFromBase64(out var bytes)) return DamagedResult($"start file '{f.Name}' unreadable");
            r.files[f.Name] = bytes;
        }

        if (_root.TryGetProperty("filesLeftOut", out var leftOut))
        {
            if (leftOut.ValueKind != JsonValueKind.Object) return DamagedResult("bad list of files left out");
            foreach (var f in leftOut.EnumerateObject())
            {
                if (Array.IndexOf(startFiles, f.Name) < 0 || f.Value.ValueKind != JsonValueKind.String) return DamagedResult("bad list of files left out");
                r.filesLeftOut[f.Name] = Shorten(f.Value.GetString()!);
            }
        }

        if (!_root.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Number || !frames.TryGetInt32(out r.frames) || r.frames < 1) return DamagedResult("no frame count");
        if (r.frames > maxFrames)
            return DamagedResult($"it claims {r.frames.ToString(CultureInfo.InvariantCulture)} frames, more than the {maxFrames.ToString(CultureInfo.InvariantCulture)} of a day of play");

        if (!_root.TryGetProperty("frameTimes", out var times)) return DamagedResult("no frame times");
        if (times.ValueKind == JsonValueKind.Array)
        {
            if (times.GetArrayLength() != r.frames) return DamagedResult("frame times do not match the frame count");
            r.frameTimes = new ReplayFrameTimes();
            foreach (var t in times.EnumerateArray())
            {
                // A frame is never longer than the clock lets it be.
                if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out var us) || us < 0 || us > 1_000_000) return DamagedResult("bad frame time");
                r.frameTimes.Add(us);
            }
        }
        else if (times.ValueKind != JsonValueKind.Null) return DamagedResult("bad frame times");

        if (!_root.TryGetProperty("games", out var games) || games.ValueKind != JsonValueKind.Array) return DamagedResult("no games");
        foreach (var g in games.EnumerateArray())
        {
            if (g.ValueKind != JsonValueKind.Object
                || !g.TryGetProperty("start", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out var start)
                || !g.TryGetProperty("end", out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var end)
                || !g.TryGetProperty("score", out var sc) || sc.ValueKind != JsonValueKind.Number || !sc.TryGetInt64(out var score)
                || start < 1 || end < start || end > r.frames)
                return DamagedResult("bad game entry");
            r.games.Add(new ReplayGame(start, end, score));
        }

        if (!_root.TryGetProperty("input", out var input) || input.ValueKind != JsonValueKind.Array) return DamagedResult("no input");
        var i = 0;
        var last = 0;
        foreach (var line in input.EnumerateArray())
        {
            i++;
            if (line.ValueKind != JsonValueKind.String) return DamagedResult($"input entry {i} is not a line");
            var text = line.GetString()!;
            var error = ReplayDriver.Check(text);
            if (error != null) return DamagedResult($"input entry {i}: {error}");
            // Recorded in the order applied: frames never go back, nor past the end.
            var frame = ReplayInput.FrameOf(text);
            if (frame < last || frame > r.frames) return DamagedResult($"input entry {i} is out of order");
            last = frame;
            r.input.Add(text);
        }
        return new(r, null);
    }

    static bool TryFloat(JsonElement _parent, string _name, out float? _value)
    {
        _value = null;
        if (!_parent.TryGetProperty(_name, out var p)) return false;
        if (p.ValueKind == JsonValueKind.Null) return true;
        if (p.ValueKind != JsonValueKind.String || !LaunchOptions.TryParseNumber(p.GetString()!, out var v)) return false;
        _value = v;
        return true;
    }

    static string Shorten(string _text) => _text.Length <= 40 ? _text : _text[..40] + "…";
}
