using System.Data.Common;
using System.Numerics;
using Dapper;

namespace Twofold.Server.Storage;

/// <summary>
/// The rows the boards read: each player's best per board and window, and how many bests fall in each
/// score bucket (each row also keeps its bucket). A rank is the bests in the buckets above plus those ahead
/// within one bucket, so it costs a bucket's rows rather than every row above the player.
/// </summary>
public static class Bests
{
    const int _mantissaBits = 8;

    /// <summary>
    /// Buckets in the manner of a float: the power of two and the next eight bits, so each one holds at most
    /// 1/256 of its scores' range. Higher scores give higher buckets; scores below 256 are their own bucket.
    /// </summary>
    public static long Bucket(long _score)
    {
        if (_score < 1L << _mantissaBits) return Math.Max(0, _score);
        var exponent = 63 - BitOperations.LeadingZeroCount((ulong)_score);
        var mantissa = (_score >> (exponent - _mantissaBits)) & ((1L << _mantissaBits) - 1);
        return ((long)(exponent - _mantissaBits + 1) << _mantissaBits) + mantissa;
    }

    /// <summary>
    /// The rank of the player's row in one statement: the bests of the buckets above, the rows ahead within
    /// its own bucket, and one. Null when the player has no best there.
    /// </summary>
    public static Task<BoardEntry?> Own(DbConnection _c, string _board, string _windowKey, string _player) =>
        _c.QuerySingleOrDefaultAsync<BoardEntry>(
            """
            SELECT b.player_id AS PlayerId, p.display_name AS DisplayName, b.score AS Score, b.submission_id AS SubmissionId, b.submitted_at AS SubmittedAt,
                CAST(1 + COALESCE((SELECT SUM(s.n) FROM score_buckets s WHERE s.board = b.board AND s.window_key = b.window_key AND s.bucket > b.bucket), 0)
                    + (SELECT COUNT(*) FROM bests x WHERE x.board = b.board AND x.window_key = b.window_key AND x.bucket = b.bucket AND x.score >= b.score
                       AND (x.score > b.score OR x.submitted_at < b.submitted_at OR (x.submitted_at = b.submitted_at AND x.submission_id < b.submission_id)))
                    AS BIGINT) AS Rank
            FROM bests b JOIN players p ON p.id = b.player_id
            WHERE b.board = @board AND b.window_key = @key AND b.player_id = @player
            """,
            new { board = _board, key = _windowKey, player = _player });

    /// <summary>Makes a verified run the player's best in each window it falls in, where it beats what is there.</summary>
    public static async Task Apply(DbConnection _c, DbTransaction _tx, string _player, string _board, long _score, long _at, string _id)
    {
        var when = DateTimeOffset.FromUnixTimeMilliseconds(_at);
        foreach (var w in Windows.each)
        {
            var key = Windows.Key(w, when);
            var p = new { board = _board, key, player = _player, score = _score, bucket = Bucket(_score), at = _at, id = _id };
            var old = await _c.QuerySingleOrDefaultAsync<BoardEntry>(
                "SELECT score, submitted_at FROM bests WHERE board = @board AND window_key = @key AND player_id = @player", p, _tx).ConfigureAwait(false);
            if (old == null)
            {
                var added = await _c.ExecuteAsync(
                    "INSERT INTO bests (board, window_key, player_id, score, bucket, submitted_at, submission_id) VALUES (@board, @key, @player, @score, @bucket, @at, @id) ON CONFLICT (board, window_key, player_id) DO NOTHING",
                    p, _tx).ConfigureAwait(false);
                if (added == 0) continue; // Another checker wrote it first; this run is compared the next time.
                await _c.ExecuteAsync(
                    "INSERT INTO board_totals (board, window_key, total) VALUES (@board, @key, 1) ON CONFLICT (board, window_key) DO UPDATE SET total = board_totals.total + 1",
                    p, _tx).ConfigureAwait(false);
                await Count(_c, _tx, _board, key, Bucket(_score), 1).ConfigureAwait(false);
                continue;
            }
            if (_score < old.Score || (_score == old.Score && _at >= old.SubmittedAt)) continue;
            var changed = await _c.ExecuteAsync(
                "UPDATE bests SET score = @score, bucket = @bucket, submitted_at = @at, submission_id = @id WHERE board = @board AND window_key = @key AND player_id = @player AND score = @oldScore AND submitted_at = @oldAt",
                new { board = _board, key, player = _player, score = _score, bucket = Bucket(_score), at = _at, id = _id, oldScore = old.Score, oldAt = old.SubmittedAt }, _tx).ConfigureAwait(false);
            if (changed == 1 && Bucket(old.Score) != Bucket(_score))
            {
                await Count(_c, _tx, _board, key, Bucket(old.Score), -1).ConfigureAwait(false);
                await Count(_c, _tx, _board, key, Bucket(_score), 1).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Takes the player off every board, keeping the counts right.</summary>
    public static async Task Remove(DbConnection _c, DbTransaction _tx, string _player)
    {
        var rows = await _c.QueryAsync<PlayerBest>("SELECT board, window_key, score FROM bests WHERE player_id = @player", new { player = _player }, _tx).ConfigureAwait(false);
        foreach (var r in rows)
        {
            await _c.ExecuteAsync("UPDATE board_totals SET total = total - 1 WHERE board = @Board AND window_key = @WindowKey", r, _tx).ConfigureAwait(false);
            await Count(_c, _tx, r.Board, r.WindowKey, Bucket(r.Score), -1).ConfigureAwait(false);
        }
        await _c.ExecuteAsync("DELETE FROM bests WHERE player_id = @player", new { player = _player }, _tx).ConfigureAwait(false);
    }

    static Task<int> Count(DbConnection _c, DbTransaction _tx, string _board, string _key, long _bucket, long _delta) =>
        _c.ExecuteAsync(
            "INSERT INTO score_buckets (board, window_key, bucket, n) VALUES (@board, @key, @bucket, @delta) ON CONFLICT (board, window_key, bucket) DO UPDATE SET n = score_buckets.n + @delta",
            new { board = _board, key = _key, bucket = _bucket, delta = _delta }, _tx);
}
