/*
 * Checks how scores turn into text and when the best score moves. KiloFormat and BestText are
 * called directly with fixed cultures; the label tests send scores through UpdateScore in a
 * running game and read the text shown. Tests that set the thread's current culture restore it in
 * a finally block.
 */
using System.Globalization;

namespace Twofold.Game.Tests;

public sealed class ScoreTests
{
    /// <summary>
    /// The unit is chosen from the unrounded number and rounding comes after, so 999,999 stays in
    /// thousands as 1,000K and 9,999,999 becomes 10,000K, not 10M. The decimal appears only where
    /// it is not zero: 99.999 rounds to 100.0 and shows as 100K.
    /// </summary>
    [Theory]
    [InlineData(5_000, "5,000")]
    [InlineData(10_000, "10K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(16_384, "16.4K")]
    [InlineData(99_999, "100K")]
    [InlineData(131_072, "131K")]
    [InlineData(999_999, "1,000K")]
    [InlineData(1_234_567, "1,235K")]
    [InlineData(9_999_999, "10,000K")]
    [InlineData(10_000_000, "10M")]
    [InlineData(16_777_216, "16.8M")]
    [InlineData(123_456_789, "123M")]
    [InlineData(999_999_999, "1,000M")]
    [InlineData(1_500_000_000, "1.5B")]
    [InlineData(12_345_678_901, "12B")]
    public void KiloFormat_MatchesTheTable_InTheInvariantCulture(double _num, string _text) =>
        Assert.Equal(_text, GameManager.KiloFormat(_num, CultureInfo.InvariantCulture));

    [Fact]
    public void KiloFormat_UsesTheCurrentCultureSeparators()
    {
        var de = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("12,3K", GameManager.KiloFormat(12_345, de));
        Assert.Equal("1.235K", GameManager.KiloFormat(1_234_567, de));
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = de;
#pragma warning disable CA1305 // the overload that takes the current culture is what is under test
            Assert.Equal("16,8M", GameManager.KiloFormat(16_777_216));
#pragma warning restore CA1305
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Below 999,999 the label shows bare digits without separators; from there on it takes
    /// KiloFormat's text.
    /// </summary>
    [Theory]
    [InlineData(999_998, "Best: 999998")]
    [InlineData(999_999, "Best: 1,000K")]
    [InlineData(3_000_000_000, "Best: 3B")]
    public void BestLabel_SwitchesToTheShortFormat_From999999(long _best, string _text)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(_text, GameManager.BestText(_best));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>The head-up display's labels, written into their characters, read as the formats say.</summary>
    [Theory]
    [InlineData(999_998, "999998", "Best: 999998")]
    [InlineData(999_999, "1,000K", "Best: 1,000K")]
    [InlineData(16_777_216, "16.8M", "Best: 16.8M")]
    [InlineData(long.MaxValue, "9,223,372,037B", "Best: 9,223,372,037B")]
    public void ScoreAndBestLabels_ShowTheScoreInItsFormat(long _score, string _shown, string _best)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            using var g = new TestGame();
            g.Frames(40);
            // Writes a short text first, so the second score has to replace it in full and grow
            // the label. The largest long divides to 9,223,372,036.85 billions, which rounds up to
            // 037.
            g.Gm.UpdateScore(7);
            g.Gm.UpdateScore(_score);
            Assert.Equal(_shown, g.Gm.UiManagerScript!.scoreText!.Text);
            Assert.Equal(_best, g.Gm.UiManagerScript!.bestScoreText!.Text);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void UpdateScore_RaisesBestOnlyAbove_AndLowerTotalsKeepIt()
    {
        using var g = new TestGame();
        g.Frames(40);
        g.Gm.UpdateScore(120);
        Assert.Equal(120, g.Gm.bestScore);
        Assert.Equal("Best: 120", g.Gm.UiManagerScript!.bestScoreText!.Text);
        Assert.Equal("120", g.Gm.UiManagerScript!.scoreText!.Text);

        // A marker in the label: had an equal score rewritten it, the marker would be gone.
        g.Gm.UiManagerScript!.bestScoreText!.Text = "untouched";
        g.Gm.UpdateScore(120);
        Assert.Equal("untouched", g.Gm.UiManagerScript!.bestScoreText!.Text);

        // A lower total replaces the current score but must leave the best at 120.
        g.Gm.UpdateScore(40);
        Assert.Equal(40, g.Gm.curScore);
        Assert.Equal(120, g.Gm.bestScore);
    }
}
