/*
 * Checks the score buckets on their own, then the ranks that the store works out on each database.
 * The rank test goes to the store directly: it creates players, submits runs and completes each
 * one as verified, while keeping the same runs in a list. That list, sorted by score and then by
 * order of submission, is the truth which the top page and each player's own rank must match. It
 * needs a service without a running checker, which the nested fixture provides.
 */
using Microsoft.Extensions.DependencyInjection;
using Twofold.Server.Storage;

namespace Twofold.Server.Tests;

/// <summary>Ranks from the bucket counts agree with a plain sort, however the scores fall.</summary>
public sealed class RankTests(RankTests.QuietStores _servers) : IClassFixture<RankTests.QuietStores>
{
    /// <summary>
    /// The stores behind a service whose checker is off: these tests give their runs a verdict themselves, and a
    /// checker would take some of them first (with the stand-in's verdict), leaving them off the board.
    /// </summary>
    public sealed class QuietStores : IDisposable
    {
        /// <summary>
        /// One service per store name, started on first request and kept until the fixture is
        /// disposed.
        /// </summary>
        readonly Dictionary<string, ServerFactory> _factories = new();
        readonly Lock _gate = new();

        public ServerFactory For(string _store)
        {
            // Looking up and adding happen under one lock, so that two callers cannot start two
            // services for the same store.
            lock (_gate)
            {
                if (!_factories.TryGetValue(_store, out var f))
                    _factories[_store] = f = new ServerFactory(_store, new Dictionary<string, string?> { ["Twofold:Checker:Enabled"] = "false" });
                return f;
            }
        }

        public void Dispose()
        {
            foreach (var f in _factories.Values) f.Dispose();
        }
    }

    [Fact]
    public void Buckets_rise_with_the_score_and_each_spans_under_a_hundredth_of_its_scores()
    {
        // Both ends of the range, and values next to powers of two, where a bucket number made
        // from bits is likeliest to slip.
        var samples = new List<long> { 0, 1, 255, 256, 257, 511, 512, 513, 1000, 4095, 4096, int.MaxValue, (long)int.MaxValue + 1, long.MaxValue / 3, long.MaxValue };
        var rng = new Random(3);
        // The shift by 0 to 61 bits spreads the samples over all magnitudes; unshifted, nearly all
        // would be huge. The fixed seed makes a failure repeatable.
        for (var i = 0; i < 2000; i++) samples.Add(rng.NextInt64(0, long.MaxValue) >> rng.Next(0, 62));
        samples.Sort();
        for (var i = 1; i < samples.Count; i++)
        {
            // Equal buckets are allowed, since close scores may share one; a falling bucket number
            // is not.
            Assert.True(Bests.Bucket(samples[i - 1]) <= Bests.Bucket(samples[i]), $"{samples[i - 1]} then {samples[i]}");
            var s = samples[i];
            // A step of one hundredth must leave the bucket: 1000 and 1010 may not share one.
            // Below 200 the step is 1, so neighbouring scores are told apart. The limit keeps the
            // sum from overflowing.
            if (s < long.MaxValue / 2) Assert.NotEqual(Bests.Bucket(s), Bests.Bucket(s + Math.Max(1, s / 100)));
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Every_players_rank_matches_the_sorted_board_with_ties_and_wide_scores(string _store)
    {
        var store = _servers.For(_store).Services.GetRequiredService<ILeaderboardStore>();
        var board = Api.NewBoard();
        var rng = new Random(11);
        var start = new DateTimeOffset(2026, 6, 1, 0, 0, 0, TimeSpan.Zero);
        var runs = new List<(string player, long score, int order)>();
        for (var i = 0; i < 120; i++)
        {
            // Clusters inside one bucket, ties, and scores far apart.
            var score = (i % 4) switch { 0 => 5000 + rng.Next(0, 40), 1 => rng.NextInt64(0, 1L << 40), 2 => 7, _ => rng.Next(0, 100_000) };
            var player = $"{board}-p{i}";
            Assert.True(await store.TryCreatePlayerAsync(new PlayerRow { Id = player, InstallId = player, SecretHash = "x", DisplayName = player, CreatedAt = 0 }));
            var id = $"{board}-s{i}";
            // Run i is submitted i seconds after the start, so among equal scores the smaller i is
            // expected to rank higher.
            await store.SubmitAsync(new NewSubmission(id, player, board, score, "key-" + id, new byte[] { 1 }, start.AddSeconds(i)));
            await store.CompleteAsync(id, new CheckVerdict(SubmissionStatus.verified, null, true, 1), start);
            runs.Add((player, score, i));
        }
        // A better run of some players moves them between buckets.
        for (var i = 0; i < 120; i += 7)
        {
            var id = $"{board}-again{i}";
            // Greater than the old score even when that is 0 (0 gives 1, 7 gives 22), and far from
            // overflow, as scores start below 2^40.
            var better = runs[i].score * 3 + 1;
            await store.SubmitAsync(new NewSubmission(id, runs[i].player, board, better, "key-" + id, new byte[] { 1 }, start.AddSeconds(500 + i)));
            await store.CompleteAsync(id, new CheckVerdict(SubmissionStatus.verified, null, true, 1), start);
            // The order 500 + i puts an improved run behind all first runs of the same score.
            runs[i] = (runs[i].player, better, 500 + i);
        }
        // A hidden player must vanish from the total and from the ranks of those below. The
        // removal shifts the list's indices, so it comes after the loop that uses them.
        await store.SetHiddenAsync(runs[3].player, true);
        runs.RemoveAt(3);

        var expected = runs.OrderByDescending(_r => _r.score).ThenBy(_r => _r.order).Select(_r => _r.player).ToList();
        var top = await store.TopAsync(board, Windows.all, 100, 0);
        // 119 players remain, so the page of 100 is cut short while the total still counts them
        // all.
        Assert.Equal(expected.Count, top.Total);
        Assert.Equal(expected.Take(100), top.Entries.Select(_e => _e.PlayerId));
        for (var rank = 1; rank <= expected.Count; rank++)
            Assert.Equal(rank, (await store.AroundAsync(board, Windows.all, expected[rank - 1], 0)).Rank);
    }
}
