/*
 * Runs the game's event queue and uploader against a live server, and posts hand-made batches
 * straight to its HTTP endpoint. Tests that need a server call Start first; those of the uploader
 * then fill the queue files through Queue, send them, and compare StoredSeqs with the numbers
 * written. One install id and one session id serve a whole test, so the sequence number alone
 * tells its events apart. Queue files and server data lie in sibling folders under one temporary
 * root, so a test can replace the queue object or the server and carry on with the same data.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Twofold.Game;
using Twofold.Game.Services.Analytics;
using Twofold.Runtime;

namespace Twofold.Analytics.Tests;

/// <summary>The game's uploader against the real service on loopback: every event stored once, in order, whatever the network does.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "xunit disposes through IAsyncLifetime.")]
public sealed class UploadTests : IAsyncLifetime
{
    /// <summary>
    /// xunit creates a new instance for each test case, so folder, install and session are fresh
    /// and cases cannot see each other's events.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("twofold-upload-test-").FullName;
    readonly string _install = Guid.NewGuid().ToString("D");
    readonly string _session = Guid.NewGuid().ToString("D");
    readonly Log _log = new();
    /// <summary>
    /// Null before Start and while a test has the server stopped; Server_ may be used only in
    /// between.
    /// </summary>
    LiveServer? _server;
    string? _database;

    string GameDir => Path.Combine(_root, "game");
    string ServerDir => Path.Combine(_root, "server");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(GameDir);
        return Task.CompletedTask;
    }

    async Task Start(string _store)
    {
        // Kept in the field before the server starts, so DisposeAsync can drop the database even
        // when the start fails.
        _database = LiveServer.Database(_store);
        _server = await LiveServer.StartAsync(ServerDir, 0, _database);
    }

    public async Task DisposeAsync()
    {
        // The server goes first, because it uses the database and the files removed below.
        // Deleting the folder is best effort: a file still held must not fail a test that passed.
        if (_server != null) await _server.DisposeAsync();
        LiveServer.DropDatabase(_database);
        _log.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Events of one run as the game queues them: game overs with their scores and a big cube now and then.</summary>
    EventQueue Queue(int _events, int _firstSeq = 1)
    {
        // Each call opens another queue over the same folder, so a second call appends to what an
        // earlier queue wrote, and an uploader already running can pick it up.
        var queue = new EventQueue(GameDir, _log);
        // The first number is included and the count sets the end: 10 events from 41 are 41 to 50.
        // Callers choose ranges that do not overlap.
        for (var seq = _firstSeq; seq < _firstSeq + _events; seq++)
        {
            // Sequence numbers 7, 14, 21 and so on become big cubes, so batches mix events with
            // different parameters.
            var line = seq % 7 == 0
                ? AnalyticsService.Line("CreateBigPoint", new[] { ("Point", 2048L), ("PlayTime", (long)seq) }, (_install, _session, seq, DateTime.UtcNow))
                : AnalyticsService.Line("EndGame", new[] { ("Score", seq * 10L) }, (_install, _session, seq, DateTime.UtcNow));
            queue.Append(line);
        }
        return queue;
    }

    /// <summary>
    /// A test without a running server must pass an address, as the fallback reads it from Server_.
    /// </summary>
    EventUploader Uploader(EventQueue _queue, Uri? _address = null) => new(_queue, _address ?? Server_.Address, _log);
    LiveServer Server_ => _server!;

    /// <summary>
    /// Keeps the order the store returns and does not sort, so comparing the result checks order as
    /// well as completeness.
    /// </summary>
    async Task<long[]> StoredSeqs() => (await Server_.Events.SessionAsync(_install, _session, default)).Select(_e => _e.Seq).ToArray();

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task AGameKilledAfterTheServerStoredABatch_SendsItAgainAfterRelaunch_AndEachEventIsStoredOnceInOrder(string _store)
    {
        await Start(_store);
        var queue = Queue(250);
        Server_.dropAnswers = true;
        using (var killed = Uploader(queue))
            Assert.False(await killed.SendAllAsync(default));
        // The first batch reached the database; the game never heard, so its cursor stayed.
        Assert.Equal(EventUploader.maxBatchEvents, (await StoredSeqs()).Length);
        // No cursor file means no batch was ever confirmed, so the next run has to begin at the
        // first event.
        Assert.False(File.Exists(queue.CursorPath));

        Server_.dropAnswers = false;
        // A new run of the game: a new queue over the same files.
        using var relaunched = Uploader(new EventQueue(GameDir, _log));
        Assert.True(await relaunched.SendAllAsync(default));

        Assert.Equal(Enumerable.Range(1, 250).Select(_i => (long)_i), await StoredSeqs());
        // A newly opened queue reads its state from disk, which proves the progress was saved and
        // not just held in memory.
        Assert.Equal(0, new EventQueue(GameDir, _log).PendingBytes);
        // The first of the three repeats the batch stored before the kill; the other two bring the
        // rest of the 250.
        Assert.Equal(3, relaunched.SentBatches);
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task WhileTheServerIsStopped_TheUploaderBacksOff_AndDeliversEverythingOnceWhenItIsBack(string _store)
    {
        await Start(_store);
        // Port and address are read now because Server_ has nothing to give once the server is
        // stopped.
        var port = Server_.Address.Port;
        var address = Server_.Address;
        await Server_.DisposeAsync();
        // Cleared so that DisposeAsync does not dispose the stopped server again if the test fails
        // before the restart.
        _server = null;
        var queue = Queue(40);
        using var uploader = Uploader(queue, address);
        // Short times let several failures happen quickly: before jitter the waits are 20, 40, 80
        // and 160 ms, then 200.
        uploader.interval = TimeSpan.FromMilliseconds(50);
        uploader.firstBackoff = TimeSpan.FromMilliseconds(20);
        uploader.maxBackoff = TimeSpan.FromMilliseconds(200);
        uploader.Start();
        // Polls for about five seconds at least and leaves the verdict to the assertion, so a slow
        // machine gets time and a fast one does not wait.
        for (var i = 0; i < 500 && uploader.Failures < 3; i++) await Task.Delay(10);
        Assert.True(uploader.Failures >= 3, "the uploader never noticed the server was gone");
        // At least three attempts have failed by now, yet the log holds one message: an outage is
        // reported once, not per attempt.
        Assert.Single(_log.Entries, _e => _e.Message.Contains("events cannot be sent", StringComparison.Ordinal));

        // The same port makes the uploader's fixed address work again; the same folder and
        // database keep the store across the restart.
        _server = await LiveServer.StartAsync(ServerDir, port, _database);
        for (var i = 0; i < 500 && (await StoredSeqs()).Length < 40; i++) await Task.Delay(20);
        // More events while it runs go the same way.
        Queue(10, 41);
        uploader.Poke();
        for (var i = 0; i < 500 && (await StoredSeqs()).Length < 50; i++) await Task.Delay(20);

        Assert.Equal(Enumerable.Range(1, 50).Select(_i => (long)_i), await StoredSeqs());
        // The count of failures goes back to 0 once the round that delivered them has finished.
        for (var i = 0; i < 500 && uploader.Failures != 0; i++) await Task.Delay(10);
        Assert.Equal(0, uploader.Failures);
    }

    [Fact]
    public void ABatchAcceptedAfterTheQueueWasCleared_MovesNoCursor_SoTheNextEventsAreAllSent()
    {
        var queue = Queue(5);
        var batch = queue.Next(EventUploader.maxBatchEvents, EventUploader.maxBatchBytes, _ => true)!;
        // The player turns statistics off while that batch is on its way, then on again.
        queue.Clear();
        // The late answer belongs to lines that are gone. If it moved the cursor, the start of the
        // newly written lines would be skipped.
        queue.Accepted(batch);
        Queue(2, 6);
        Assert.False(File.Exists(queue.CursorPath));
        var next = queue.Next(EventUploader.maxBatchEvents, EventUploader.maxBatchBytes, _ => true)!;
        Assert.Equal(2, next.Lines.Count);
    }

    [Fact]
    public void TheWaitAfterFailures_Doubles_UpToItsCap_WithJitterAroundIt()
    {
        // Nothing is sent: the address is never called.
        using var uploader = Uploader(new EventQueue(GameDir, _log), new Uri("http://127.0.0.1:9/"));
        // The nominal wait is 5 s doubled per further failure: 5, 10, 20. At 8 failures 640 s is
        // cut to 600, and at 40 the uncapped value would exceed what a TimeSpan can hold.
        uploader.firstBackoff = TimeSpan.FromSeconds(5);
        uploader.maxBackoff = TimeSpan.FromMinutes(10);
        foreach (var (failures, nominal) in new[] { (1, 5.0), (2, 10.0), (3, 20.0), (8, 600.0), (40, 600.0) })
        {
            var seen = Enumerable.Range(0, 50).Select(_ => uploader.Backoff(failures).TotalSeconds).ToArray();
            // Jitter may go half the nominal wait either way, also at the cap, where up to 900 s
            // passes.
            Assert.All(seen, _s => Assert.InRange(_s, nominal * 0.5, nominal * 1.5));
            Assert.True(seen.Distinct().Count() > 1, "no jitter at " + failures + " failures");
        }
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task TheSameBatchSentTwice_IsStoredOnce(string _store)
    {
        await Start(_store);
        using var http = new HttpClient { BaseAddress = Server_.Address };
        var batch = new { events = Enumerable.Range(1, 5).Select(_i => Event("EndGame", _i, new Dictionary<string, long> { ["Score"] = _i })).ToArray() };
        var first = await (await http.PostAsJsonAsync("v1/events", batch)).Content.ReadFromJsonAsync<JsonElement>();
        // Same install, session and sequence numbers as before, so all five count as duplicates
        // and the request still gets a normal answer.
        var second = await (await http.PostAsJsonAsync("v1/events", batch)).Content.ReadFromJsonAsync<JsonElement>();

        Assert.Equal(5, first.GetProperty("stored").GetInt32());
        Assert.Equal(0, second.GetProperty("stored").GetInt32());
        Assert.Equal(5, second.GetProperty("duplicates").GetInt32());
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, await StoredSeqs());
    }

    /// <summary>
    /// Returned as object, which the JSON serializer writes by its runtime type; this lets a batch
    /// mix these events with dictionaries.
    /// </summary>
    object Event(string _name, long _seq, Dictionary<string, long>? _parameters = null) =>
        new { installId = _install, sessionId = _session, seq = _seq, name = _name, clientTime = "2026-12-31T10:00:00.000Z", parameters = _parameters ?? new Dictionary<string, long>() };

    [Theory]
    [InlineData("""{"name":"Purchase","parameters":{}}""", "not an event the game logs")]
    [InlineData("""{"name":"endgame","parameters":{"Score":1}}""", "not an event the game logs")]
    [InlineData("""{"name":"EndGame","parameters":{"score":1}}""", "has no parameter 'score'")]
    [InlineData("""{"name":"EndGame","parameters":{}}""", "needs the parameter 'Score'")]
    [InlineData("""{"name":"EndGame","parameters":{"Score":1.5}}""", "signed 64-bit")]
    [InlineData("""{"name":"EndGame","parameters":{"Score":9223372036854775808}}""", "signed 64-bit")]
    [InlineData("""{"name":"CreateBigPoint","parameters":{"Point":2048}}""", "needs the parameter 'PlayTime'")]
    [InlineData("""{"name":"NoVideoEndGame","parameters":{"Score":3}}""", "has no parameter 'Score'")]
    [InlineData("""{"name":"EndGame","parameters":{"Score":1},"seq":0}""", "'seq'")]
    [InlineData("""{"name":"EndGame","parameters":{"Score":1},"installId":"a b"}""", "'installId'")]
    [InlineData("""{"name":"EndGame","parameters":{"Score":1},"clientTime":"yesterday"}""", "'clientTime'")]
    public async Task AnEventOutsideTheCatalogue_IsTurnedDownWithItsReason_AndTheRestOfTheBatchIsStored(string _bad, string _reason)
    {
        await Start("sqlite");
        var bad = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(_bad)!;
        // Valid defaults for the middle event. The case's own fields are laid over them, so a case
        // can replace the sequence number, install id or client time.
        var merged = new Dictionary<string, object?> { ["installId"] = _install, ["sessionId"] = _session, ["seq"] = 2, ["clientTime"] = null };
        foreach (var (k, v) in bad) merged[k] = v;
        var body = new { events = new[] { Event("EndGame", 1, new Dictionary<string, long> { ["Score"] = long.MaxValue }), merged, Event("CreateBigPoint", 3, new Dictionary<string, long> { ["Point"] = 4096, ["PlayTime"] = 7 }) } };
        using var http = new HttpClient { BaseAddress = Server_.Address };
        var response = await http.PostAsJsonAsync("v1/events", body);
        var answer = await response.Content.ReadFromJsonAsync<JsonElement>();

        Assert.True(response.IsSuccessStatusCode);
        var rejected = Assert.Single(answer.GetProperty("rejected").EnumerateArray());
        // The index is the zero-based place in the batch, not the sequence number: the bad event
        // has index 1 and sequence number 2.
        Assert.Equal(1, rejected.GetProperty("index").GetInt32());
        Assert.Contains(_reason, rejected.GetProperty("reason").GetString(), StringComparison.Ordinal);
        var stored = await Server_.Events.SessionAsync(_install, _session, default);
        Assert.Equal(new long[] { 1, 3 }, stored.Select(_e => _e.Seq));
        // The largest signed 64-bit score survives JSON and the store unchanged, while one more,
        // 9223372036854775808, is among the rejected cases.
        Assert.Equal(long.MaxValue, stored[0].Score);
        Assert.Equal((4096L, 7L), (stored[1].Point!.Value, stored[1].PlayTime!.Value));
        Assert.All(stored, _e => Assert.True(_e.ServerTime > 0));
    }

    [Fact]
    public async Task ABatchOverTheLimits_IsRefusedWhole()
    {
        await Start("sqlite");
        using var http = new HttpClient { BaseAddress = Server_.Address };
        var many = new { events = Enumerable.Range(1, 101).Select(_i => Event("NoVideoEndGame", _i)).ToArray() };
        Assert.Equal(400, (int)(await http.PostAsJsonAsync("v1/events", many)).StatusCode);
        // An empty array padded with 70 KiB of spaces is valid JSON without events, so its size is
        // what gets it refused.
        var big = new StringContent("{\"events\":[" + new string(' ', 70 * 1024) + "]}", Encoding.UTF8, "application/json");
        Assert.Equal(413, (int)(await http.PostAsync("v1/events", big)).StatusCode);
        // Nothing of the 101 events was kept, not even a first part that would have fitted.
        Assert.Empty(await StoredSeqs());
    }

    [Fact]
    public async Task DamagedLinesInTheQueue_AreSkippedAndToldOnce_AndTheRestArrives()
    {
        await Start("sqlite");
        var queue = Queue(3);
        // Written past Append straight into the file: a line cut short, control characters, and
        // valid JSON that lacks install, session and sequence number.
        File.AppendAllText(queue.Path, "{\"event\":\"EndGame\",\"Sc\n\u0000\u0001garbage\n{\"event\":\"EndGame\",\"Score\":5}\n");
        Queue(2, 4);
        using var uploader = Uploader(queue);
        Assert.True(await uploader.SendAllAsync(default));
        // Damage found by a later send adds no second message, which the single log entry below
        // checks.
        File.AppendAllText(queue.Path, "not json either\n");
        Assert.True(await uploader.SendAllAsync(default));

        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, await StoredSeqs());
        Assert.Single(_log.Entries, _e => _e.Message.Contains("damaged line", StringComparison.Ordinal));
    }
}
