/*
 * Checks that a generator built from a seed stays within the bounds asked and repeats itself. Each
 * test uses a fixed seed, so a failure recurs on the next run. The float test first counts the
 * draws needed to reach an exact 0 or 1, then replays the seed up to that draw with another range.
 */
namespace Twofold.Runtime.Tests.Core;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(7, 8)]
    [InlineData(1, 6)]
    public void An_integer_draw_includes_the_lower_bound_and_never_the_upper(int _min, int _max)
    {
        var random = new GameRandom(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(_min, _max);
            Assert.InRange(v, _min, _max - 1);
            seen.Add(v);
        }
        // Counting distinct values shows that none is left out: for -3 and 3, the six values -3 to
        // 2 must each have turned up.
        Assert.Equal(_max - _min, seen.Count);
    }

    [Fact]
    public void An_integer_draw_over_the_whole_int_range_or_an_empty_range_stays_in_bounds()
    {
        var random = new GameRandom(3);
        for (var i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 100; i++) Assert.Equal(a.Range(0f, 10f), b.Range(0f, 10f));
    }

    /// <summary>How many draws of this seed it takes until Range(0, 1) gives exactly the value asked.</summary>
    static long DrawsUntil(ulong _seed, float _value)
    {
        var random = new GameRandom(_seed);
        // The bound turns an unreachable end into a failure instead of an endless loop.
        for (long n = 1; n < 400_000_000; n++)
            if (random.Range(0f, 1f) == _value) return n;
        throw new InvalidOperationException("the generator never reached " + _value);
    }

    [Theory]
    [InlineData(-3.7f, 1.1f)]
    [InlineData(-0.3f, -0.1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(2f, 2f)]
    public void A_float_draw_reaches_both_ends_exactly_and_never_passes_them(float _a, float _b)
    {
        foreach (var end in new[] { 0f, 1f })
        {
            var n = DrawsUntil(9, end);
            var random = new GameRandom(9);
            // Skips n - 1 draws, so the next one is the draw that hit the end. This needs a float
            // Range call to use up exactly one NextULong.
            for (long i = 1; i < n; i++) random.NextULong();
            Assert.Equal(end == 0f ? _a : _b, random.Range(_a, _b));
        }
        var r = new GameRandom(4);
        for (var i = 0; i < 10_000; i++) Assert.InRange(r.Range(_a, _b), _a, _b);
    }
}
