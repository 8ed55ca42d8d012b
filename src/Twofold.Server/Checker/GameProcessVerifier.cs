/*
 * Decides a submission by unpacking its replay, writing it to a scratch file and running the game
 * on it as a child process. VerifyAsync first rules out what cannot be played, Play runs the
 * process under a time limit, and VerifyReport turns the output into a decision. Rejected is for
 * faults in the replay or the claim; Unverifiable is for limits on the checker's side, such as a
 * missing game, another build or a timeout.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Twofold.Server.Storage;

namespace Twofold.Server.Checker;

/// <summary>Plays a replay in the game's own executable (`--replay FILE --verify -`) and reads its report.</summary>
public sealed class GameProcessVerifier : IReplayVerifier, IDisposable
{
    /// <summary>
    /// Counted in characters and applied to stdout and stderr separately.
    /// </summary>
    const int _reportCap = 1024 * 1024;

    readonly GameBuild _game;
    readonly CheckerOptions _options;
    readonly ILogger<GameProcessVerifier> _log;
    /// <summary>A folder of our own for the replay files: nothing else writes or reads there.</summary>
    readonly string _scratch;

    public GameProcessVerifier(GameBuild _game, IOptions<ServerOptions> _options, ILogger<GameProcessVerifier> _log)
    {
        this._game = _game;
        this._options = _options.Value.Checker;
        this._log = _log;
        // Each instance gets a new folder, so two checkers on one machine do not meet in it.
        // Dispose removes it.
        _scratch = Directory.CreateTempSubdirectory("twofold-checker-").FullName;
    }

    public async Task<CheckDecision> VerifyAsync(ClaimedSubmission _submission, CancellationToken _ct)
    {
        if (_game.Path == null) return CheckDecision.Unverifiable("the checker has no game build to play replays with");
        // GameBuild keeps the answers to this and to VerifiesAsync, so the game is not started
        // again for them with each submission.
        var gameBuild = await _game.VersionAsync().ConfigureAwait(false);
        if (gameBuild == null) return CheckDecision.Unverifiable("the checker's game build does not start");
        if (!await _game.VerifiesAsync().ConfigureAwait(false)) return CheckDecision.Unverifiable("the checker's game build cannot verify replays");
        byte[] json;
        try
        {
            using var gz = new GZipStream(new MemoryStream(_submission.Replay), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            await gz.CopyToAsync(plain, _ct).ConfigureAwait(false);
            json = plain.ToArray();
        }
        catch (InvalidDataException)
        {
            return CheckDecision.Rejected("the replay is not gzip data");
        }
        var (replayBuild, frames) = Header(json);
        if (replayBuild == null) return CheckDecision.Rejected("the replay is damaged (no readable game version)");
        // Builds must match exactly: a replay from 0.1.0+abc is not played by 0.1.0+abd, since
        // another build may play the same input differently.
        if (replayBuild != gameBuild) return CheckDecision.Unverifiable($"the replay is from build {replayBuild}; the checker has build {gameBuild}");
        // The count is the replay's own statement, and a missing one reads as 0. The timeout in
        // Play limits the run whatever it says.
        if (frames > _options.MaxFrames) return CheckDecision.Unverifiable($"the replay is {frames} frames long; the checker plays up to {_options.MaxFrames}");

        var file = Path.Combine(_scratch, _submission.Id + ".json");
        await File.WriteAllBytesAsync(file, json, _ct).ConfigureAwait(false);
        try
        {
            // The await keeps the file in place until the game has ended; returning the task
            // directly would delete it too early. An ordinary board passes null as the day, which
            // selects the normal rules in VerifyReport.
            return await Play(file, _submission.Score, replayBuild, DailyBoards.TryDay(_submission.Board, out var day) ? day : null, _ct).ConfigureAwait(false);
        }
        finally
        {
            File.Delete(file);
        }
    }

    async Task<CheckDecision> Play(string _file, long _claimed, string _replayBuild, DateOnly? _dailyDay, CancellationToken _ct)
    {
        using var p = Process.Start(_game.StartInfo("--replay", _file, "--verify", "-"))!;
        p.StandardInput.Close();
        // Both reads start before the wait. If a pipe filled up with nobody reading, the game
        // would block on writing and never exit.
        var stdout = ReadCapped(p.StandardOutput);
        var stderr = ReadCapped(p.StandardError);
        // One token for two reasons to stop: the server shutting down or the time limit running
        // out.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_ct);
        timeout.CancelAfter(_options.Timeout);
        try
        {
            await p.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            // Waits without a token, because the linked one is already cancelled. The process must
            // be gone before the caller deletes its file.
            await p.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            // On shutdown the exception goes on to ReplayChecker, which stores no verdict and
            // leaves the submission to its lease. A plain timeout is a verdict and is stored.
            if (_ct.IsCancellationRequested) throw;
            return CheckDecision.Unverifiable($"the replay took longer than {_options.Timeout.TotalSeconds:F0} s to play");
        }
        var (output, errors) = (await stdout.ConfigureAwait(false), await stderr.ConfigureAwait(false));
        // Code 0 means a report to judge and 2 a refusal with a reason. Other codes say nothing
        // about the replay, so they are logged and left unverifiable.
        switch (p.ExitCode)
        {
            case 0: return VerifyReport.Decide(_claimed, _replayBuild, output, _dailyDay);
            case 2: return VerifyReport.Refused(output, errors);
            default:
                _log.GameFailed(p.ExitCode, FirstLine(errors));
                return CheckDecision.Unverifiable($"the checker's game stopped with code {p.ExitCode}");
        }
    }

    /// <summary>The game version and the frame count the replay says it has.</summary>
    static (string? build, long frames) Header(byte[] _json)
    {
        try
        {
            // Broken JSON, or nesting deeper than 16, throws JsonException and gives a null build,
            // which VerifyAsync rejects as damaged.
            using var doc = JsonDocument.Parse(_json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, 0);
            var build = root.TryGetProperty("gameVersion", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var frames = root.TryGetProperty("frames", out var f) && f.TryGetInt64(out var n) ? n : 0;
            return (build, frames);
        }
        catch (JsonException)
        {
            return (null, 0);
        }
    }

    static async Task<string> ReadCapped(StreamReader _reader)
    {
        var sb = new StringBuilder();
        var buffer = new char[8192];
        int n;
        // Reading goes on past the cap and drops the rest, so the game can still write and exit.
        // With 1,048,000 characters held, a block of 8192 adds its first 576.
        while ((n = await _reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            if (sb.Length < _reportCap) sb.Append(buffer, 0, Math.Min(n, _reportCap - sb.Length));
        return sb.ToString();
    }

    static string FirstLine(string _s)
    {
        var line = _s.AsSpan().Trim();
        var nl = line.IndexOf('\n');
        return (nl < 0 ? line : line[..nl]).ToString();
    }

    public void Dispose()
    {
        // Clean-up is best effort: a file still in use must not make shutdown fail.
        try { Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
    }
}
