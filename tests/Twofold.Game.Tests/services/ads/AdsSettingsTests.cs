/*
 * Checks how AdsSettings.Load turns a JSON file into ad unit ids, a fallback game id and a video
 * length. Several tests start from one valid text, alter a piece of it by string replacement,
 * write it to a temporary folder through LoadText and read the result together with the log. Two
 * grades of fault are told apart: a missing file or a bad id gives null and one warning, while a
 * bad video length keeps the settings, uses the default and warns.
 */
using System.Text.RegularExpressions;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class AdsSettingsTests : IDisposable
{
    /// <summary>
    /// A random name gives the test case its own folder, so runs at the same time do not touch each
    /// other's file.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "twofold-ads-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new();

    public AdsSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        // Cleanup is best effort: a file still held open must not turn a passed test into a
        // failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The replacements below match this text literally. Changing an id, the 3.5 or the spacing
    /// here would leave the file unaltered and fail the tests that rely on the damage.
    /// </summary>
    const string _valid = """
        {
          "primary": {
            "production": { "banner": "ca-app-pub-1234567890123456/0000000001", "interstitial": "ca-app-pub-1234567890123456/0000000002", "rewarded": "ca-app-pub-1234567890123456/0000000003" },
            "test": { "banner": "ca-app-pub-1234567890123456/0000000011", "interstitial": "ca-app-pub-1234567890123456/0000000012", "rewarded": "ca-app-pub-1234567890123456/0000000013" }
          },
          "fallback": { "gameId": "7654321" },
          "videoSeconds": 3.5
        }
        """;

    AdsSettings? LoadText(string _json)
    {
        var path = Path.Combine(_dir, "ads.json");
        File.WriteAllText(path, _json);
        return AdsSettings.Load(path, _log);
    }

    /// <summary>
    /// Evaluated anew at each use, so it reflects the log as it stands at that moment.
    /// </summary>
    IEnumerable<string> Warnings => _log.Entries.Where(_e => _e.Level == LogLevel.Warning).Select(_e => _e.Message);

    [Fact]
    public void ShippedFile_CarriesSixUnitsOfOnePublisher_AndASevenDigitGameId()
    {
        var s = AdsSettings.Load(AdsSettings.ShippedPath, _log);
        Assert.NotNull(s);
        Assert.Empty(_log.Entries);
        var units = new[] { s.production.Banner, s.production.Interstitial, s.production.Rewarded, s.test.Banner, s.test.Interstitial, s.test.Rewarded };
        // Group 1 captures the 16 publisher digits, which have to be the same in the six ids; the
        // whole ids have to differ.
        var form = new Regex(@"^ca-app-pub-(\d{16})/\d{10}$");
        Assert.All(units, _u => Assert.Matches(form, _u));
        Assert.Single(units.Select(_u => form.Match(_u).Groups[1].Value).Distinct());
        Assert.Equal(6, units.Distinct().Count());
        Assert.Matches(@"^\d{7}$", s.fallbackGameId);
        Assert.Equal(AdsSettings.defaultVideoSeconds, s.videoSeconds);
    }

    [Fact]
    public void ValidFile_IsReadField_ByField()
    {
        var s = LoadText(_valid);
        Assert.NotNull(s);
        Assert.Equal("ca-app-pub-1234567890123456/0000000002", s.production.Interstitial);
        Assert.Equal("ca-app-pub-1234567890123456/0000000013", s.test.Rewarded);
        Assert.Equal("7654321", s.fallbackGameId);
        Assert.Equal(3.5f, s.videoSeconds);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void MissingFile_LeavesAdsUnavailable_WithOneWarning()
    {
        // The folder is missing as well as the file.
        var path = Path.Combine(_dir, "nowhere", "ads.json");
        Assert.Null(AdsSettings.Load(path, _log));
        Assert.Equal(new[] { "Ads settings not found at " + path + "; videos are unavailable" }, Warnings);
    }

    [Theory]
    [InlineData("not json at all", "")]
    [InlineData("[1, 2, 3]", "not a JSON object")]
    [InlineData("{}", "\"primary\"")]
    [InlineData("""{"primary": {"production": {}}}""", "primary.production.banner")]
    [InlineData("ca-app-pub-123456789012345/0000000001", "primary.production.banner")]
    [InlineData("ca-app-pub-1234567890123456/000000001", "primary.production.banner")]
    [InlineData("ca-app-pub-6543210987654321/0000000001", "publisher")]
    [InlineData("gameId:123456", "fallback.gameId")]
    [InlineData("gameId:12345678", "fallback.gameId")]
    [InlineData("gameId:12a4567", "fallback.gameId")]
    public void DamagedFile_LeavesAdsUnavailable_WithAWarningNamingTheFault(string _damage, string _named)
    {
        // _damage works in three ways. With the unit prefix it replaces the production banner id:
        // 15 digits before the slash, 9 after it, or a well-formed id of another publisher. With
        // "gameId:" the part after the colon replaces the game id: six digits, eight, or seven
        // characters with a letter among them. Other values become the whole file.
        string json;
        if (_damage.StartsWith("ca-app-pub-", StringComparison.Ordinal))
            json = _valid.Replace("ca-app-pub-1234567890123456/0000000001", _damage, StringComparison.Ordinal);
        else if (_damage.StartsWith("gameId:", StringComparison.Ordinal))
            json = _valid.Replace("7654321", _damage["gameId:".Length..], StringComparison.Ordinal);
        else
            json = _damage;

        Assert.Null(LoadText(json));
        // Single also rules out a second warning, so one damaged file gives one message.
        var w = Assert.Single(Warnings);
        Assert.Contains("are damaged", w);
        Assert.Contains(_named, w);
        Assert.EndsWith("videos are unavailable", w);
    }

    [Fact]
    public void GameIdAsANumber_IsDamage_NotSilentlyConverted()
    {
        // Dropping the quotes keeps the same seven digits but makes them a JSON number, which is
        // refused for its type.
        Assert.Null(LoadText(_valid.Replace("\"7654321\"", "7654321", StringComparison.Ordinal)));
        Assert.Contains("fallback.gameId", Assert.Single(Warnings));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("1000")]
    [InlineData("\"five\"")]
    public void VideoLength_OutOfRange_FallsBackToTheDefault_WithAWarning(string _seconds)
    {
        // Covers a negative number, one too large and a string in place of a number. The settings
        // still load, so a bad length does not cost the game its ads.
        var s = LoadText(_valid.Replace("3.5", _seconds, StringComparison.Ordinal));
        Assert.NotNull(s);
        Assert.Equal(AdsSettings.defaultVideoSeconds, s.videoSeconds);
        Assert.Contains("videoSeconds", Assert.Single(Warnings));
    }

    [Fact]
    public void VideoLength_Absent_IsTheDefault_Silently()
    {
        // Renaming the key takes the length away while the JSON stays valid, and shows too that an
        // unknown key passes without a warning.
        var s = LoadText(_valid.Replace("\"videoSeconds\": 3.5", "\"unused\": 0", StringComparison.Ordinal));
        Assert.NotNull(s);
        Assert.Equal(AdsSettings.defaultVideoSeconds, s.videoSeconds);
        Assert.Empty(_log.Entries);
    }
}
