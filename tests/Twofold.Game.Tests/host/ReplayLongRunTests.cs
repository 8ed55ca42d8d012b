using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>What a recording of hours costs: memory held per frame, what a frame and a save allocate.</summary>
public sealed class ReplayLongRunTests : IDisposable
{
    /// <summary>Just over twelve blocks: the boundaries are crossed, the last block is part full.</summary>
    const int _frames = 12 * ReplayFrameTimes.blockLength + 1_000;

    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));

    public ReplayLongRunTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static Replay LongRun()
    {
        var r = new Replay { seed = 3, recordedUtc = new DateTime(2026, 12, 31, 0, 0, 0, DateTimeKind.Utc), frameTimes = new ReplayFrameTimes() };
        for (var f = 1; f <= _frames; f++)
        {
            r.frames = f;
            r.frameTimes!.Add(16_000 + f % 1_500);
            if (f % 97 == 0) r.input.Add(f + " move " + (f % 540) + " 300");
        }
        r.games.Add(new ReplayGame(1, _frames, 100));
        return r;
    }

    [Fact]
    public void Frame_times_hold_four_bytes_a_frame_and_grow_without_copying()
    {
        var times = new ReplayFrameTimes();
        var blocks = (_frames + ReplayFrameTimes.blockLength - 1) / ReplayFrameTimes.blockLength;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < _frames; f++) times.Add(f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One new block each time one fills, nothing else: no growth copies.
        var block = ReplayFrameTimes.blockLength * sizeof(int);
        Assert.InRange(allocated, (blocks - 1) * block, (blocks - 1) * (block + 64));
        Assert.InRange(times.HeldBytes, (long)_frames * sizeof(int), (long)blocks * block + 8 * 1024);
        Assert.Equal(_frames - 1, times[_frames - 1]);
        Assert.Equal(ReplayFrameTimes.blockLength, times[ReplayFrameTimes.blockLength]);

        // A cut for the best game shares the blocks: it costs the same after hours as after a minute.
        before = GC.GetAllocatedBytesForCurrentThread();
        var cut = times.Prefix(_frames / 2);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 256);
        Assert.Equal(_frames / 2, cut.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => cut[_frames / 2]);
        Assert.Throws<InvalidOperationException>(() => cut.Add(1));
        times.Add(7);
        Assert.Equal(_frames / 2, cut.Count);
    }

    [Fact]
    public void A_long_run_saves_streamed_as_the_same_bytes_and_reads_back_whole()
    {
        var run = LongRun();
        var path = Path.Combine(_root, "run.json");
        var expected = run.ToJson();
        // Streamed to the file: the save never holds the run's text whole.
        AtomicFile.Write(path, run.WriteJson);
        var before = GC.GetAllocatedBytesForCurrentThread();
        AtomicFile.Write(path, run.WriteJson);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var written = File.ReadAllBytes(path);
        Assert.Equal(expected, written);
        // The writer's buffer, whatever the run's length (here 2 MB of text).
        Assert.True(allocated < 512 * 1024, $"a save of {expected.Length} bytes allocated {allocated}");

        var loaded = Replay.Parse(written);
        Assert.True(loaded.Ok, loaded.Error);
        Assert.Equal(_frames, loaded.Replay!.frameTimes!.Count);
        Assert.Equal(run.FrameTime(_frames), loaded.Replay.FrameTime(_frames));
        var cut = loaded.Replay.Cut(_frames - 5_000);
        Assert.Equal(_frames - 5_000, cut.frameTimes!.Count);
        Assert.True(Replay.Parse(cut.ToJson()).Ok);
    }
}
