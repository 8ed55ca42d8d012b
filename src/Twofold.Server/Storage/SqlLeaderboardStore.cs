/*
 * Runs each storage operation as parameterised SQL through Dapper on a connection of its own, and
 * leaves locking, column types and error codes to the dialect. Apart from the migration, a writing
 * method first takes the dialect's write turn, then opens the connection and, where several
 * statements belong together, a transaction. A run arrives pending through SubmitAsync, is leased
 * by ClaimAsync and judged by CompleteAsync, and a verified clean run is then passed to Bests.
 * TopAsync and AroundAsync read only those best rows and their totals, so submissions are not
 * searched to show a board. Instances keep no state besides the dialect; what callers share lives
 * in the database.
 */
using System.Data.Common;
using Dapper;

namespace Twofold.Server.Storage;

/// <summary>The store over either database: the same parameterised SQL, the dialect fills in the rest.</summary>
public sealed class SqlLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// Needs the aliases b for bests and p for players. Rank is not among the columns: the reading
    /// method works it out from the row's place and sets it afterwards.
    /// </summary>
    const string _entryColumns =
        "b.player_id AS PlayerId, p.display_name AS DisplayName, b.score AS Score, b.submission_id AS SubmissionId, b.submitted_at AS SubmittedAt";
    /// <summary>
    /// Needs the aliases s for submissions and p for players. The replay is left out on purpose of
    /// size: it is read only by the claim and by GetVerifiedReplayAsync.
    /// </summary>
    const string _submissionColumns =
        "s.id, s.player_id, p.display_name, s.board, s.score, s.idempotency_key, s.status, s.reason, s.submitted_at, s.checked_at, s.check_ms, s.clean_start, s.improved_day, s.improved_week, s.improved_all";
    // Ahead of a run: a higher score, or the same score posted earlier (the submission id breaks an exact tie).
    const string _aheadOf =
        "b.score >= @score AND (b.score > @score OR b.submitted_at < @at OR (b.submitted_at = @at AND b.submission_id < @id))";
    /// <summary>
    /// The exact mirror of the condition above, so a run's own row matches neither. Against a run
    /// of 500 posted at 1000 with id "b", a 500 at 1000 with id "c" is behind, and a 500 at 999 is
    /// ahead. The leading score bound adds nothing to the logic but gives the index a plain range.
    /// Change both together with the ORDER BY clauses and the bests indexes.
    /// </summary>
    const string _behind =
        "b.score <= @score AND (b.score < @score OR b.submitted_at > @at OR (b.submitted_at = @at AND b.submission_id > @id))";

    readonly SqlDialect _dialect;

    /// <summary>
    /// Runs before the first instance exists, so the mapping is in place for the first query.
    /// </summary>
    static SqlLeaderboardStore()
    {
        // A process-wide Dapper setting. Without it a column such as install_id would not find
        // InstallId, and the property would silently keep its default.
        DefaultTypeMap.MatchNamesWithUnderscores = true;
    }

    public SqlLeaderboardStore(SqlDialect _dialect)
    {
        // The parameter hides the field of the same name here, so the assignment needs the
        // qualifier.
        this._dialect = _dialect;
    }

    public SqlDialect Dialect => _dialect;

    /// <summary>
    /// Must have finished before the other methods are used, as they take the tables for granted.
    /// </summary>
    public Task MigrateAsync(CancellationToken _ct = default) => Schema.MigrateAsync(_dialect, _ct);

    /// <summary>
    /// Turns database errors, a failed connection among them, into false. Cancellation is not a
    /// DbException and still reaches the caller.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken _ct = default)
    {
        try
        {
            await using var c = await _dialect.OpenAsync(_ct).ConfigureAwait(false);
            return await c.ExecuteScalarAsync<long>("SELECT 1").ConfigureAwait(false) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }

    public async Task<PlayerRow?> FindPlayerByInstallAsync(string _installId)
    {
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        // install_id is unique, so there is one row or none, and none gives null.
        return await c.QuerySingleOrDefaultAsync<PlayerRow>(
            "SELECT id, install_id, secret_hash, display_name, hidden, created_at FROM players WHERE install_id = @installId",
            new { installId = _installId }).ConfigureAwait(false);
    }

    /// <summary>
    /// Lets the unique constraints decide instead of looking first, so of two requests racing for
    /// one name exactly one gets true. The caller can't tell from false which value was taken.
    /// </summary>
    public async Task<bool> TryCreatePlayerAsync(PlayerRow _player)
    {
        using var turn = await _dialect.WriteTurnAsync().ConfigureAwait(false);
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        try
        {
            // A new player starts out shown, whatever Hidden says in the row passed in. The unique
            // display_key must come from the same function here and in RenameAsync, or equal names
            // would not collide.
            await c.ExecuteAsync(
                "INSERT INTO players (id, install_id, secret_hash, display_name, display_key, hidden, created_at) VALUES (@Id, @InstallId, @SecretHash, @DisplayName, @key, 0, @CreatedAt)",
                new { _player.Id, _player.InstallId, _player.SecretHash, _player.DisplayName, key = DisplayNames.Key(_player.DisplayName), _player.CreatedAt }).ConfigureAwait(false);
            return true;
        }
        catch (DbException e) when (_dialect.IsUniqueViolation(e))
        {
            return false;
        }
    }

    public async Task AddTokenAsync(string _tokenHash, string _playerId, DateTimeOffset _now, DateTimeOffset _expiresAt)
    {
        using var turn = await _dialect.WriteTurnAsync().ConfigureAwait(false);
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        // The cleanup and the new token stand or fall together: if the insert fails, the lapsed
        // tokens are still there.
        await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
        // Signing in again is the moment to forget the player's lapsed tokens.
        await c.ExecuteAsync("DELETE FROM tokens WHERE player_id = @playerId AND expires_at <= @now",
            new { playerId = _playerId, now = _now.ToUnixTimeMilliseconds() }, tx).ConfigureAwait(false);
        await c.ExecuteAsync("INSERT INTO tokens (token_hash, player_id, expires_at) VALUES (@hash, @playerId, @expires)",
            new { hash = _tokenHash, playerId = _playerId, expires = _expiresAt.ToUnixTimeMilliseconds() }, tx).ConfigureAwait(false);
        await tx.CommitAsync().ConfigureAwait(false);
    }

    public async Task<PlayerRow?> FindPlayerByTokenAsync(string _tokenHash, DateTimeOffset _now)
    {
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        // A token is good strictly before its expiry: at expires_at = now it no longer matches,
        // which is also the moment AddTokenAsync may delete it. A hidden player is still found,
        // with the flag in the row.
        return await c.QuerySingleOrDefaultAsync<PlayerRow>(
            "SELECT p.id, p.install_id, p.secret_hash, p.display_name, p.hidden, p.created_at FROM tokens t JOIN players p ON p.id = t.player_id WHERE t.token_hash = @hash AND t.expires_at > @now",
            new { hash = _tokenHash, now = _now.ToUnixTimeMilliseconds() }).ConfigureAwait(false);
    }

    /// <summary>
    /// The boards join players for the name, so a rename shows there at once and no best row needs
    /// touching.
    /// </summary>
    public async Task<RenameOutcome> RenameAsync(string _playerId, string _displayName)
    {
        using var turn = await _dialect.WriteTurnAsync().ConfigureAwait(false);
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        try
        {
            var n = await c.ExecuteAsync("UPDATE players SET display_name = @name, display_key = @key WHERE id = @id",
                new { name = _displayName, key = DisplayNames.Key(_displayName), id = _playerId }).ConfigureAwait(false);
            // The count is of rows matched, not of values changed, so a player who picks their
            // present name again gets Renamed. Zero means the id is unknown.
            return n == 1 ? RenameOutcome.Renamed : RenameOutcome.NoPlayer;
        }
        catch (DbException e) when (_dialect.IsUniqueViolation(e))
        {
            return RenameOutcome.Taken;
        }
    }

    public async Task<PlayerExport?> ExportAsync(string _playerId)
    {
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        var player = await c.QuerySingleOrDefaultAsync<PlayerRow>(
            "SELECT id, install_id, secret_hash, display_name, hidden, created_at FROM players WHERE id = @id", new { id = _playerId }).ConfigureAwait(false);
        // An unknown player ends the export here; a known one without runs gets empty lists.
        if (player == null) return null;
        var subs = await c.QueryAsync<SubmissionRow>(
            $"SELECT {_submissionColumns} FROM submissions s JOIN players p ON p.id = s.player_id WHERE s.player_id = @id ORDER BY s.submitted_at, s.id",
            new { id = _playerId }).ConfigureAwait(false);
        var bests = await c.QueryAsync<PlayerBest>(
            "SELECT board, window_key, score, submission_id, submitted_at FROM bests WHERE player_id = @id ORDER BY board, window_key",
            new { id = _playerId }).ConfigureAwait(false);
        var tokens = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM tokens WHERE player_id = @id", new { id = _playerId }).ConfigureAwait(false);
        return new PlayerExport(player, subs.AsList(), bests.AsList(), tokens);
    }

    /// <summary>
    /// The schema has no foreign keys, so nothing cascades and each table is cleared by name. A new
    /// table with a player_id needs its own delete here. One transaction keeps a failure from
    /// leaving half a player.
    /// </summary>
    public async Task DeletePlayerAsync(string _playerId)
    {
        using var turn = await _dialect.WriteTurnAsync().ConfigureAwait(false);
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
        // Goes through Bests because board_totals and score_buckets count the same rows; a bare
        // delete from bests would leave those counts too high.
        await Bests.Remove(c, tx, _playerId).ConfigureAwait(false);
        var p = new { id = _playerId };
        await c.ExecuteAsync("DELETE FROM submissions WHERE player_id = @id", p, tx).ConfigureAwait(false);
        await c.ExecuteAsync("DELETE FROM tokens WHERE player_id = @id", p, tx).ConfigureAwait(false);
        await c.ExecuteAsync("DELETE FROM players WHERE id = @id", p, tx).ConfigureAwait(false);
        await tx.CommitAsync().ConfigureAwait(false);
    }

    public async Task<bool> SetHiddenAsync(string _playerId, bool _hidden)
    {
        using var turn = await _dialect.WriteTurnAsync().ConfigureAwait(false);
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
        var n = await c.ExecuteAsync("UPDATE players SET hidden = @hidden WHERE id = @id",
            new { hidden = _hidden ? 1L : 0L, id = _playerId }, tx).ConfigureAwait(false);
        // Leaving without a commit rolls the transaction back; nothing was changed.
        if (n == 0) return false;
        // The boards hold only shown players, so hiding takes the rows out and showing puts them back.
        await Bests.Remove(c, tx, _playerId).ConfigureAwait(false);
        // Showing is a rebuild from the submissions. The old rows were taken out first, so showing
        // a player who is already shown also starts from an empty slate.
        if (!_hidden)
        {
            // The same test as in CompleteAsync: verified and started clean. If the two drift
            // apart, hiding and showing a player would change their places. The query sets no
            // order, so the outcome must not depend on the order in which runs are applied.
            var runs = await c.QueryAsync<SubmissionRow>(
                "SELECT id, board, score, submitted_at FROM submissions WHERE player_id = @id AND status = 'verified' AND clean_start = 1",
                new { id = _playerId }, tx).ConfigureAwait(false);
            foreach (var r in runs) await Bests.Apply(c, tx, _playerId, r.Board, r.Score, r.SubmittedAt, r.Id).ConfigureAwait(false);
        }
        await tx.CommitAsync().ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// Reads the player's records first, then applies the daily rule, and only then inserts. The
    /// records must be read before the insert, or the new run would be compared with itself.
    /// </summary>
    public async Task<SubmitResult> SubmitAsync(NewSubmission _submission)
    {
        using var turn = await _dialect.WriteTurnAsync().ConfigureAwait(false);
        var s = _submission;
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        // The early returns below rely on disposal rolling this back. Its end also releases the
        // player and board lock where the dialect has one.
        await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
        // The player's standing records, among runs not found false, in one pass over their submissions.
        var bests = await c.QuerySingleAsync<WindowBests>(
            """
            SELECT MAX(CASE WHEN submitted_at >= @day THEN score END) AS Day, MAX(CASE WHEN submitted_at >= @week THEN score END) AS Week, MAX(score) AS AllTime
            FROM submissions WHERE player_id = @player AND board = @board AND status <> 'rejected'
            """,
            new
            {
                player = s.PlayerId, board = s.Board,
                day = Windows.Start(Windows.day, s.SubmittedAt).ToUnixTimeMilliseconds(), week = Windows.Start(Windows.week, s.SubmittedAt).ToUnixTimeMilliseconds(),
            }, tx).ConfigureAwait(false);
        // A daily board takes one game from each player: a second post (under another key) is refused.
        if (DailyBoards.TryDay(s.Board, out _))
        {
            // Two posts of the same player racing each other must not both find the board empty.
            if (_dialect.PlayerBoardLock is { } lockSql)
                await c.ExecuteAsync(lockSql, new { player = s.PlayerId, board = s.Board }, tx).ConfigureAwait(false);
            // The post's own key is left out so that a retry isn't refused. With "a" stored, "a"
            // again counts 0, goes on to the insert and is answered as a repeat, while "b" counts
            // 1 and is refused. Status is not looked at, so a rejected run still uses up the
            // player's game.
            var others = await c.QuerySingleAsync<long>(
                "SELECT COUNT(*) FROM submissions WHERE player_id = @player AND board = @board AND idempotency_key <> @key",
                new { player = s.PlayerId, board = s.Board, key = s.IdempotencyKey }, tx).ConfigureAwait(false);
            if (others > 0)
            {
                // The refusal carries the run that holds the place, not the one just posted.
                var first = await FindFirst(c, tx, s.PlayerId, s.Board).ConfigureAwait(false);
                return new SubmitResult(SubmitOutcome.DailyTaken, first);
            }
        }
        // Feeds the insert and is also the answer, so DisplayName stays empty, unlike in rows read
        // back. No earlier run counts as -1, so a first score of 0 is an improvement, while a tie
        // is not. With no run today, 400 this week and 900 overall, a score of 400 gives day 1,
        // week 0, all 0. The verdict later leaves these flags as they are.
        var row = new SubmissionRow
        {
            Id = s.Id, PlayerId = s.PlayerId, Board = s.Board, Score = s.Score, IdempotencyKey = s.IdempotencyKey, Status = SubmissionStatus.pending,
            SubmittedAt = s.SubmittedAt.ToUnixTimeMilliseconds(),
            ImprovedDay = s.Score > (bests.Day ?? -1) ? 1 : 0, ImprovedWeek = s.Score > (bests.Week ?? -1) ? 1 : 0, ImprovedAll = s.Score > (bests.AllTime ?? -1) ? 1 : 0,
        };
        // A used key yields 0 rows instead of an error. That matters on PostgreSQL, where a failed
        // statement would spoil the transaction and the read below with it. Only the player and
        // key pair is covered; a duplicate id still throws.
        var inserted = await c.ExecuteAsync(
            """
            INSERT INTO submissions (id, player_id, board, score, idempotency_key, replay, status, submitted_at, improved_day, improved_week, improved_all)
            VALUES (@Id, @PlayerId, @Board, @Score, @IdempotencyKey, @replay, 'pending', @SubmittedAt, @ImprovedDay, @ImprovedWeek, @ImprovedAll)
            ON CONFLICT (player_id, idempotency_key) DO NOTHING
            """,
            new { row.Id, row.PlayerId, row.Board, row.Score, row.IdempotencyKey, replay = s.Replay, row.SubmittedAt, row.ImprovedDay, row.ImprovedWeek, row.ImprovedAll },
            tx).ConfigureAwait(false);
        if (inserted == 0)
        {
            // The key was used before (or by a retry racing this one): answer as the first time.
            var earlier = await FindByKey(c, tx, s.PlayerId, s.IdempotencyKey).ConfigureAwait(false)
                ?? throw new InvalidOperationException("a submission that conflicted could not be read back");
            return Repeat(earlier, s);
        }
        await tx.CommitAsync().ConfigureAwait(false);
        return new SubmitResult(SubmitOutcome.Created, row);
    }

    /// <summary>
    /// Null where the player has no run in that window. An aggregate without GROUP BY returns one
    /// row even over no submissions, so QuerySingle holds for a first post.
    /// </summary>
    sealed class WindowBests
    {
        public long? Day { get; set; }
        public long? Week { get; set; }
        public long? AllTime { get; set; }
    }

    /// <summary>
    /// Board and score decide whether it is the same post; the replay is not compared. Key "k" with
    /// 500 sent twice is Repeated, but "k" with 600 the second time is KeyReused. Either way the
    /// stored row is returned and nothing of the new post is kept.
    /// </summary>
    static SubmitResult Repeat(SubmissionRow _earlier, NewSubmission _s) =>
        new(_earlier.Board == _s.Board && _earlier.Score == _s.Score ? SubmitOutcome.Repeated : SubmitOutcome.KeyReused, _earlier);

    /// <summary>The player's first submission on a board (the one a daily board keeps).</summary>
    static async Task<SubmissionRow> FindFirst(DbConnection _c, DbTransaction _tx, string _player, string _board) =>
        await _c.QueryFirstAsync<SubmissionRow>(
            $"SELECT {_submissionColumns} FROM submissions s JOIN players p ON p.id = s.player_id WHERE s.player_id = @player AND s.board = @board ORDER BY s.submitted_at, s.id",
            new { player = _player, board = _board }, _tx).ConfigureAwait(false);

    /// <summary>
    /// The unique pair of player and key allows one row at most. It has to run in the caller's
    /// transaction, on the connection the caller keeps open.
    /// </summary>
    static Task<SubmissionRow?> FindByKey(DbConnection _c, DbTransaction _tx, string _player, string _key) =>
        _c.QuerySingleOrDefaultAsync<SubmissionRow>(
            $"SELECT {_submissionColumns} FROM submissions s JOIN players p ON p.id = s.player_id WHERE s.player_id = @player AND s.idempotency_key = @key",
            new { player = _player, key = _key }, _tx);

    public async Task<SubmissionRow?> GetSubmissionAsync(string _id)
    {
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        return await c.QuerySingleOrDefaultAsync<SubmissionRow>(
            $"SELECT {_submissionColumns} FROM submissions s JOIN players p ON p.id = s.player_id WHERE s.id = @id", new { id = _id }).ConfigureAwait(false);
    }

    public async Task<byte[]?> GetVerifiedReplayAsync(string _id)
    {
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        // The status test sits in the query, so an unknown id and an unverified run both look like
        // null. clean_start is not asked for: a verified run that stays off the boards still gives
        // its replay.
        return await c.QuerySingleOrDefaultAsync<byte[]?>(
            "SELECT replay FROM submissions WHERE id = @id AND status = 'verified'", new { id = _id }).ConfigureAwait(false);
    }

    public async Task<BoardPage> TopAsync(string _board, string _windowKey, int _limit, int _offset)
    {
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        // A board nobody has a best on has no totals row, which reads as 0.
        var total = await c.ExecuteScalarAsync<long?>("SELECT total FROM board_totals WHERE board = @board AND window_key = @key",
            new { board = _board, key = _windowKey }).ConfigureAwait(false) ?? 0;
        var rows = (await c.QueryAsync<BoardEntry>(
            $"""
            SELECT {_entryColumns} FROM bests b JOIN players p ON p.id = b.player_id
            WHERE b.board = @board AND b.window_key = @key
            ORDER BY b.score DESC, b.submitted_at, b.submission_id LIMIT @limit OFFSET @offset
            """,
            new { board = _board, key = _windowKey, limit = (long)_limit, offset = (long)_offset }).ConfigureAwait(false)).AsList();
        // Ties are settled by time and then id, so the place in the order is the rank and no two
        // rows share one. With an offset of 20 the first row is 21.
        for (var i = 0; i < rows.Count; i++) rows[i].Rank = _offset + i + 1;
        return new BoardPage(total, rows);
    }

    public async Task<AroundPage> AroundAsync(string _board, string _windowKey, string _playerId, int _count)
    {
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        var own = await Bests.Own(c, _board, _windowKey, _playerId).ConfigureAwait(false);
        // No best in this window, which includes a hidden player, gives an empty page with neither
        // rank nor score.
        if (own == null) return new AroundPage(null, null, Array.Empty<BoardEntry>());
        if (_count == 0) return new AroundPage(own.Rank, own.Score, new[] { own });
        // The player's own position is the point from which both conditions look up and down.
        var p = new { board = _board, key = _windowKey, score = own.Score, at = own.SubmittedAt, id = own.SubmissionId, n = (long)_count };
        // Both neighbours in one round trip.
        using var both = await c.QueryMultipleAsync(
            $"""
            SELECT {_entryColumns} FROM bests b JOIN players p ON p.id = b.player_id
            WHERE b.board = @board AND b.window_key = @key AND {_aheadOf}
            ORDER BY b.score, b.submitted_at DESC, b.submission_id DESC LIMIT @n;
            SELECT {_entryColumns} FROM bests b JOIN players p ON p.id = b.player_id
            WHERE b.board = @board AND b.window_key = @key AND {_behind}
            ORDER BY b.score DESC, b.submitted_at, b.submission_id LIMIT @n
            """, p).ConfigureAwait(false);
        // The results must be read in the order of the two statements. Each list starts with the
        // row nearest the player.
        var above = (await both.ReadAsync<BoardEntry>().ConfigureAwait(false)).AsList();
        var below = (await both.ReadAsync<BoardEntry>().ConfigureAwait(false)).AsList();
        var entries = new List<BoardEntry>(above.Count + 1 + below.Count);
        // Walked backwards to put the best run first. With own rank 10 and three rows above,
        // above[2] gets 7, above[1] 8 and above[0] 9. Near the top the list is simply shorter.
        for (var i = above.Count - 1; i >= 0; i--)
        {
            above[i].Rank = own.Rank - i - 1;
            entries.Add(above[i]);
        }
        entries.Add(own);
        // Already best first, so it is added as read: after own rank 10, below[0] gets 11.
        for (var i = 0; i < below.Count; i++)
        {
            below[i].Rank = own.Rank + i + 1;
            entries.Add(below[i]);
        }
        return new AroundPage(own.Rank, own.Score, entries);
    }

    /// <summary>
    /// Selecting and leasing are one statement, so no other checker can slip in between and no
    /// explicit transaction is needed. If a checker dies, its runs can be claimed again once the
    /// lease has passed: a lease until 1000 still holds at 1000 and is free at 1001. The oldest
    /// runs are chosen, but RETURNING promises no order among them.
    /// </summary>
    public async Task<IReadOnlyList<ClaimedSubmission>> ClaimAsync(int _count, string _owner, DateTimeOffset _now, DateTimeOffset _leaseUntil)
    {
        using var turn = await _dialect.WriteTurnAsync().ConfigureAwait(false);
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        var rows = await c.QueryAsync<ClaimedSubmission>(
            $"""
            UPDATE submissions SET lease_owner = @owner, lease_until = @until
            WHERE id IN (SELECT id FROM submissions WHERE status = 'pending' AND (lease_until IS NULL OR lease_until < @now)
                         ORDER BY submitted_at LIMIT @n {_dialect.ClaimLock})
            RETURNING id, board, score, replay
            """,
            new { owner = _owner, until = _leaseUntil.ToUnixTimeMilliseconds(), now = _now.ToUnixTimeMilliseconds(), n = (long)_count }).ConfigureAwait(false);
        return rows.AsList();
    }

    public async Task CompleteAsync(string _submissionId, CheckVerdict _verdict, DateTimeOffset _checkedAt)
    {
        using var turn = await _dialect.WriteTurnAsync().ConfigureAwait(false);
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
        // Only a pending run takes a verdict. The first one in wins, and a later one, or one for a
        // deleted run, matches no row. The lease owner is not compared.
        var n = await c.ExecuteAsync(
            """
            UPDATE submissions SET status = @status, reason = @reason, checked_at = @at, check_ms = @ms, clean_start = @clean, lease_owner = NULL, lease_until = NULL
            WHERE id = @id AND status = 'pending'
            """,
            new
            {
                status = _verdict.Status, reason = _verdict.Reason, at = _checkedAt.ToUnixTimeMilliseconds(), ms = _verdict.CheckMs,
                clean = _verdict.CleanStart switch { null => (long?)null, true => 1L, false => 0L }, id = _submissionId,
            }, tx).ConfigureAwait(false);
        // The row count keeps a repeated verdict from applying the run a second time. A clean
        // start that is false or unknown stays off the boards.
        if (n == 1 && _verdict.Status == SubmissionStatus.verified && _verdict.CleanStart == true)
        {
            // The verdict carries only the outcome, so the board, score and time come from the
            // stored row.
            var s = await c.QuerySingleAsync<SubmissionRow>(
                "SELECT id, player_id, board, score, submitted_at FROM submissions WHERE id = @id", new { id = _submissionId }, tx).ConfigureAwait(false);
            var hidden = await c.ExecuteScalarAsync<long>("SELECT hidden FROM players WHERE id = @id", new { id = s.PlayerId }, tx).ConfigureAwait(false);
            // A hidden player's runs stay off the boards; showing the player again brings them back.
            if (hidden == 0) await Bests.Apply(c, tx, s.PlayerId, s.Board, s.Score, s.SubmittedAt, s.Id).ConfigureAwait(false);
        }
        // The verdict and the new best are saved together. If anything above fails, the run stays
        // pending under its old lease and can be claimed again when that ends.
        await tx.CommitAsync().ConfigureAwait(false);
    }
}
