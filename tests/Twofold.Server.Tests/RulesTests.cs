/*
 * Tests pure rules without a service or a database: verdicts from verify reports and refusals,
 * window keys, secret hashes and generated names. Most are tables in which each row differs from a
 * neighbour in one respect, so a failing row points at the rule that broke. Verdicts come from
 * VerifyReport.Decide, which follows a stricter rule when it is given a day, and from
 * VerifyReport.Refused when the game gave no report.
 */
using Twofold.Server.Api;
using Twofold.Server.Checker;
using Twofold.Server.Storage;

namespace Twofold.Server.Tests;

/// <summary>The checker's reading of a verify report, and the small rules the routes rest on.</summary>
public sealed class RulesTests
{
    /// <summary>
    /// The build that reports are expected to name; the rows repeat it as literal text.
    /// </summary>
    const string _build = "0.1.0+abc";

    /// <summary>
    /// The claim must equal the best: against 120, both 121 and 90 are rejected. A best with no
    /// game behind it is rejected too, while another build or an unreadable report proves nothing
    /// and is unverifiable. One fresh game with the best score is enough for a clean start, even
    /// beside a restored one. 9000000000 does not fit in an int, so scores must be read as long.
    /// </summary>
    [Theory]
    [InlineData("""{"build":"0.1.0+abc","games":[{"score":120,"restoredBoard":false}],"bestScore":120}""", 120, "verified", true)]
    [InlineData("""{"build":"0.1.0+abc","games":[{"score":120,"restoredBoard":true}],"bestScore":120}""", 120, "verified", false)]
    [InlineData("""{"build":"0.1.0+abc","games":[{"score":120,"restoredBoard":true},{"score":120,"restoredBoard":false}],"bestScore":120}""", 120, "verified", true)]
    [InlineData("""{"build":"0.1.0+abc","games":[{"score":120,"restoredBoard":false}],"bestScore":120}""", 121, "rejected", null)]
    [InlineData("""{"build":"0.1.0+abc","games":[{"score":120,"restoredBoard":false}],"bestScore":120}""", 90, "rejected", null)]
    [InlineData("""{"build":"0.1.0+abc","games":[],"bestScore":120}""", 120, "rejected", null)]
    [InlineData("""{"build":"0.2.0+def","games":[{"score":120,"restoredBoard":false}],"bestScore":120}""", 120, "unverifiable", null)]
    [InlineData("""{"build":"0.1.0+abc","games":[{"score":9000000000,"restoredBoard":false}],"bestScore":9000000000}""", 9000000000, "verified", true)]
    [InlineData("""{"games":"none"}""", 1, "unverifiable", null)]
    [InlineData("""not json""", 1, "unverifiable", null)]
    public void A_report_verifies_the_claim_only_when_its_best_equals_it_and_ranks_it_only_from_a_fresh_board(string _report, long _claim, string _status, bool? _clean)
    {
        var d = VerifyReport.Decide(_claim, _build, _report);
        Assert.Equal(_status, d.Status);
        Assert.Equal(_clean, d.CleanStart);
        // Only a verified run from a fresh board may go without a reason.
        if (_status != SubmissionStatus.verified || _clean == false) Assert.False(string.IsNullOrEmpty(d.Reason));
    }

    /// <summary>
    /// The tail of a game object, to be placed after its score; _today carries the day that the
    /// test below asks for.
    /// </summary>
    const string _normal = "\"ending\":\"quit\",\"restoredBoard\":false,\"daily\":null";
    const string _today = "\"ending\":\"lost\",\"restoredBoard\":false,\"daily\":\"2026-12-31\"";

    /// <summary>
    /// In the first two rows the last game counts: 120 is verified, and 900, though the highest, is
    /// rejected. A game that ended in "quit" does not use up the day, so the 120 after it is
    /// verified, whereas an earlier "lost" one does. A daily value of null is a normal game and is
    /// rejected, but a report without the field is unverifiable.
    /// </summary>
    [Theory]
    [InlineData("[{\"score\":900," + _normal + "},{\"score\":120," + _today + "}]", 120, "verified")]
    [InlineData("[{\"score\":900," + _normal + "},{\"score\":120," + _today + "}]", 900, "rejected")]
    [InlineData("[{\"score\":120,\"ending\":\"lost\",\"restoredBoard\":true,\"daily\":\"2026-12-31\"}]", 120, "rejected")]
    [InlineData("[]", 0, "rejected")]
    // A normal game's score, or another day's daily game, posted as this day's.
    [InlineData("[{\"score\":120,\"ending\":\"lost\",\"restoredBoard\":false,\"daily\":null}]", 120, "rejected")]
    [InlineData("[{\"score\":120,\"ending\":\"lost\",\"restoredBoard\":false,\"daily\":\"2026-12-30\"}]", 120, "rejected")]
    // Only the day's first finished daily game counts: not a second one, nor one left unfinished.
    [InlineData("[{\"score\":40," + _today + "},{\"score\":120," + _today + "}]", 120, "rejected")]
    [InlineData("[{\"score\":40,\"ending\":\"quit\",\"restoredBoard\":false,\"daily\":\"2026-12-31\"},{\"score\":120," + _today + "}]", 120, "verified")]
    [InlineData("[{\"score\":120,\"ending\":\"running\",\"restoredBoard\":false,\"daily\":\"2026-12-31\"}]", 120, "rejected")]
    // A build whose report does not tell daily games apart cannot confirm one.
    [InlineData("[{\"score\":120,\"ending\":\"lost\",\"restoredBoard\":false}]", 120, "unverifiable")]
    public void A_daily_claim_is_the_score_of_the_replays_last_game_which_must_be_the_days_first_finished_daily_game(string _games, long _claim, string _status)
    {
        // The best is 900 in every row, so a daily claim of 120 cannot be verified by way of
        // bestScore. The date is what asks for the daily rule.
        var d = VerifyReport.Decide(_claim, _build, "{\"build\":\"0.1.0+abc\",\"games\":" + _games + ",\"bestScore\":900}", new DateOnly(2026, 12, 31));
        Assert.Equal(_status, d.Status);
        if (_status != SubmissionStatus.verified) Assert.False(string.IsNullOrEmpty(d.Reason));
    }

    /// <summary>
    /// The version message on standard error is what makes a refusal unverifiable. An error report,
    /// or no output at all, counts against the replay.
    /// </summary>
    [Theory]
    [InlineData("""{"error":"it is damaged (no frames)"}""", "", "rejected")]
    [InlineData("", "twofold: cannot play the replay 'x': it was recorded by Twofold 0.0.9, and this is Twofold 0.1.0; a replay plays only in the version that recorded it", "unverifiable")]
    [InlineData("", "", "rejected")]
    public void A_refusal_for_another_build_is_unverifiable_and_one_for_a_damaged_file_is_rejected(string _stdout, string _stderr, string _status) =>
        Assert.Equal(_status, VerifyReport.Refused(_stdout, _stderr).Status);

    /// <summary>
    /// 28 December 2026 is a Monday that opens week 53, and Sunday 3 January still belongs to that
    /// week and to 2026. One second later week 1 of 2027 begins. 30 December 2024 already lies in
    /// week 1 of 2025, so the year in a week key can differ from that of the day.
    /// </summary>
    [Theory]
    [InlineData("2026-12-28T00:00:00Z", "w2026-53", "d2026-12-28")]
    [InlineData("2027-01-03T23:59:59Z", "w2026-53", "d2027-01-03")]
    [InlineData("2027-01-04T00:00:00Z", "w2027-01", "d2027-01-04")]
    [InlineData("2024-12-30T10:00:00Z", "w2025-01", "d2024-12-30")]
    public void Weeks_are_ISO_weeks_from_Monday_and_days_are_UTC(string _at, string _week, string _day)
    {
        var at = DateTimeOffset.Parse(_at, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(_week, Windows.Key(Windows.week, at));
        Assert.Equal(_day, Windows.Key(Windows.day, at));
        Assert.Equal(DayOfWeek.Monday, Windows.Start(Windows.week, at).DayOfWeek);
        // The start is never after the moment itself and less than seven days before it.
        Assert.True(Windows.Start(Windows.week, at) <= at && at - Windows.Start(Windows.week, at) < TimeSpan.FromDays(7));
    }

    [Fact]
    public void A_secret_hash_is_salted_and_checks_only_the_same_secret()
    {
        var a = Credentials.HashSecret("s3cret-s3cret-s3cret-s3cret-s3cret");
        var b = Credentials.HashSecret("s3cret-s3cret-s3cret-s3cret-s3cret");
        // Two hashes of one secret differ because of the salt, so a secret is checked with
        // SecretMatches and not by comparing hashes.
        Assert.NotEqual(a, b);
        Assert.True(Credentials.SecretMatches("s3cret-s3cret-s3cret-s3cret-s3cret", a));
        // Only the case of the last letter differs.
        Assert.False(Credentials.SecretMatches("s3cret-s3cret-s3cret-s3cret-s3creT", a));
        // A stored value that is no hash gives false and does not throw.
        Assert.False(Credentials.SecretMatches("anything", "garbage"));
        Assert.DoesNotContain("s3cret", a, StringComparison.Ordinal);
    }

    [Fact]
    public void Generated_names_grow_longer_when_the_short_ones_keep_colliding()
    {
        // Four hex digits allow 65,536 names, eight about 4.3 billion, so later attempts are far
        // less likely to collide.
        Assert.Matches("^Player [0-9A-F]{4}$", DisplayNames.Generate(0));
        Assert.Matches("^Player [0-9A-F]{8}$", DisplayNames.Generate(20));
        // Null means no problem: the longer form, 7 + 8 = 15 characters, must itself pass the
        // rules for names that players choose.
        Assert.Null(DisplayNames.Problem(DisplayNames.Generate(20)));
    }
}
