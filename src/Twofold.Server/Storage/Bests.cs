using System.Data.Common;
using System.Numerics;
using Dapper;

namespace Twofold.Server.Storage;

/// <summary>
/// The rows the boards read: each player's best per board and window, and how many bests fall in each
/// score bucket. A rank is the bests in the buckets above plus those ahead within one bucket, so it costs
/// a bucket's rows rather than every row above the player.
/// </summary>
public static class Bests
{
    const int mantissaBits = 8;

    /// <summary>
    /// Buckets in the manner of a float: the power of two and the next eight bits, so each one holds at most
    /// 1/256 of its scores' range. Higher scores give higher buckets; scores below 256 are their own bucket.
    /// </summary>
    public static long Bucket(long _score)
    {
        if (_score < 1L << mantissaBits) return Math.Max(0, _score);
        var exponent = 63 - BitOperations.LeadingZeroCount((ulong)_score);
        var mantissa = (_score >> (exponent - mantissaBits)) & ((1L << mantissaBits) - 1);
        return ((long)(exponent - mantissaBits + 1) << mantissaBits) + mantissa;
    }

    /// <summary>The highest score that falls in the same bucket as this one.</summary>
    public static long BucketTop(long _score)
    {
        if (_score < 1L << mantissaBits) return Math.Max(0, _score);
        var exponent = 63 - BitOperations.LeadingZeroCount((ulong)_score);
        var step = 1L << (exponent - mantissaBits);
        return (_score & ~(step - 1)) + (step - 1);
    }

    public static async Task<long> CountAhead(DbConnection _c, string _board, string _windowKey, BoardEntry _own)
    {
        var p = new
        {
            board = _board, key = _windowKey, score = _own.Score, at = _own.SubmittedAt, id = _own.SubmissionId,
            bucket = Bucket(_own.Score), top = BucketTop(_own.Score),
        };
        var above = await _c.ExecuteScalarAsync<long?>(
            "SELECT SUM(n) FROM score_buckets WHERE board = @board AND window_key = @key AND bucket > @bucket", p).ConfigureAwait(false) ?? 0;
        var within = await _c.ExecuteScalarAsync<long>(
            """
            SELECT COUNT(*) FROM bests b WHERE b.board = @board AND b.window_key = @key AND b.score <= @top
            AND b.score >= @score AND (b.score > @score OR b.submitted_at < @at OR (b.submitted_at = @at AND b.submission_id < @id))
            """, p).ConfigureAwait(false);
        return above + within;
    }

    /// <summary>Makes a verified run the player's best in each window it falls in, where it beats what is there.</summary>
    public static async Task Apply(DbConnection _c, DbTransaction _tx, string _player, string _board, long _score, long _at, string _id)
    {
        var when = DateTimeOffset.FromUnixTimeMilliseconds(_at);
        foreach (var w in Windows.each)
        {
            var key = Windows.Key(w, when);
            var p = new { board = _board, key, player = _player, score = _score, at = _at, id = _id };
            var old = await _c.QuerySingleOrDefaultAsync<BoardEntry>(
                "SELECT score, submitted_at FROM bests WHERE board = @board AND window_key = @key AND player_id = @player", p, _tx).ConfigureAwait(false);
            if (old == null)
            {
                var added = await _c.ExecuteAsync(
                    "INSERT INTO bests (board, window_key, player_id, score, submitted_at, submission_id) VALUES (@board, @key, @player, @score, @at, @id) ON CONFLICT (board, window_key, player_id) DO NOTHING",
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
                "UPDATE bests SET score = @score, submitted_at = @at, submission_id = @id WHERE board = @board AND window_key = @key AND player_id = @player AND score = @oldScore AND submitted_at = @oldAt",
                new { board = _board, key, player = _player, score = _score, at = _at, id = _id, oldScore = old.Score, oldAt = old.SubmittedAt }, _tx).ConfigureAwait(false);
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
