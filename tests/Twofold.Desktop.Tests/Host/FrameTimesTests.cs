/*
 * Checks how FrameTimes turns frame lengths in milliseconds into percentiles and a report line.
 * Percentile is tested alone on sorted arrays, Recent and TakeReport on an instance filled through
 * Add.
 */
namespace Twofold.Desktop.Tests.Host;

public sealed class FrameTimesTests
{
    /// <summary>
    /// The rank is p percent of the count, rounded up: 90 % of 4 is 3.6, so the 4th value. p 0
    /// still gives the first value, an empty array 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 50, 5)]
    [InlineData(new double[] { 5 }, 99, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 50, 2)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 90, 4)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 90, 9)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 99, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0, 1)]
    [InlineData(new double[0], 50, 0)]
    public void Percentile_IsTheNearestRank(double[] _sorted, double _p, double _expected) =>
        Assert.Equal(_expected, FrameTimes.Percentile(_sorted, _p));

    [Fact]
    public void Recent_SeesOneSlowFrameInAHundred_OnlyAtP99()
    {
        var t = new FrameTimes();
        for (var i = 0; i < 99; i++) t.Add(16);
        t.Add(100);
        var (_, p50, p90, p99) = t.Recent();
        Assert.Equal(16, p50);
        Assert.Equal(16, p90);
        Assert.Equal(16, p99);
        // A second slow frame brings the p99 rank past the last 16.
        t.Add(100);
        Assert.Equal(100, t.Recent().p99);
    }

    [Fact]
    public void TakeReport_GivesFpsAndPercentilesOfThePeriod_ThenStartsAFreshOne()
    {
        var t = new FrameTimes();
        Assert.Null(t.TakeReport());
        for (var i = 0; i < 90; i++) t.Add(20);
        for (var i = 0; i < 10; i++) t.Add(40);
        var line = t.TakeReport();
        // 100 frames in 90 * 20 + 10 * 40 = 2200 ms make 45.45 fps.
        Assert.Equal("Frames: 45.5 fps over 2 s, frame time p50 20.0 ms, p90 20.0 ms, p99 40.0 ms", line);
        Assert.Equal(0, t.PeriodMs);
        Assert.Null(t.TakeReport());
    }
}
