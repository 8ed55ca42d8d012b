using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Twofold.Runtime;

namespace Twofold.Game.Services.Ads;

/// <summary>The ad-unit identifiers of one set: production or the service's test units.</summary>
public sealed record AdUnitIds(string Banner, string Interstitial, string Rewarded)
{
    public static readonly AdUnitIds none = new("", "", "");
}

/// <summary>
/// The identifiers of both ads services and the length of a video, read from settings/ads.json next
/// to the game. They are the build's, not the player's: a missing or damaged file leaves the game
/// without ads rather than with identifiers made up on the spot.
/// </summary>
public sealed partial class AdsSettings
{
    public const string folderName = "settings";
    public const string fileName = "ads.json";
    public const float defaultVideoSeconds = 5f;
    public const float maxVideoSeconds = 120f;

    public AdUnitIds production = AdUnitIds.none;
    public AdUnitIds test = AdUnitIds.none;
    public string fallbackGameId = "";
    public float videoSeconds = defaultVideoSeconds;

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, folderName, fileName);

    /// <summary>
    /// The group captures the sixteen digits that `Publisher` compares; moving or adding a group
    /// before it changes what Groups[1] returns there.
    /// </summary>
    [GeneratedRegex(@"^ca-app-pub-(\d{16})/\d{10}$")]
    private static partial Regex AdUnitPattern();

    [GeneratedRegex(@"^\d{7}$")]
    private static partial Regex GameIdPattern();

    /// <summary>The settings of a file, or null with a warning in the log when it is missing or damaged.</summary>
    public static AdsSettings? Load(string _path, Log _log)
    {
        // Ours is a few lines; only a plain file is read.
        const int maxFileBytes = 64 * 1024;
        var bytes = Twofold.Runtime.RegularFile.TryReadAll(_path, maxFileBytes, out var error);
        if (bytes == null)
        {
            _log.Warning(error == null
                ? "Ads settings not found at " + _path + "; videos are unavailable"
                : "Ads settings at " + _path + " cannot be read (" + error + "); videos are unavailable");
            return null;
        }
        try
        {
            using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, true);
            return Parse(reader.ReadToEnd(), _log.Warning);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            _log.Warning("Ads settings at " + _path + " are damaged (" + e.Message + "); videos are unavailable");
            return null;
        }
    }

    /// <summary>Reads the settings; throws FormatException naming the first thing that is wrong.</summary>
    public static AdsSettings Parse(string _json, Action<string>? _warn = null)
    {
        // Comments and trailing commas are accepted. The elements are valid only until the
        // document is disposed, so the result holds just strings and a number copied out of it.
        using var doc = JsonDocument.Parse(_json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");

        var primary = Object(root, "primary");
        // Both sets must be complete and valid, whichever one is used later.
        var result = new AdsSettings
        {
            production = Units(primary, "production"),
            test = Units(primary, "test"),
        };

        var fallback = Object(root, "fallback");
        var gameId = Text(fallback, "gameId", "fallback.gameId");
        if (!GameIdPattern().IsMatch(gameId)) throw new FormatException("fallback.gameId \"" + gameId + "\" is not seven digits");
        result.fallbackGameId = gameId;

        // Left out, it stays at 5 without a warning. 0 and 120 are accepted; 121, -1 or a quoted
        // "30" warn and also leave 5.
        if (root.TryGetProperty("videoSeconds", out var seconds))
        {
            if (seconds.ValueKind == JsonValueKind.Number && seconds.TryGetSingle(out var s) && s >= 0f && s <= maxVideoSeconds)
                result.videoSeconds = s;
            else
                _warn?.Invoke("Ads settings: videoSeconds " + seconds.GetRawText() + " is not a number from 0 to "
                    + maxVideoSeconds.ToString(CultureInfo.InvariantCulture) + "; videos run " + defaultVideoSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        return result;
    }

    static AdUnitIds Units(JsonElement _primary, string _set)
    {
        var set = Object(_primary, _set);
        var ids = new AdUnitIds(
            Unit(set, "banner", "primary." + _set + ".banner"),
            Unit(set, "interstitial", "primary." + _set + ".interstitial"),
            Unit(set, "rewarded", "primary." + _set + ".rewarded"));
        // One set belongs to one publisher account.
        var publisher = Publisher(ids.Banner);
        if (Publisher(ids.Interstitial) != publisher || Publisher(ids.Rewarded) != publisher)
            throw new FormatException("the primary." + _set + " units do not share one publisher number");
        return ids;
    }

    /// <summary>
    /// `_name` is the key looked up, `_where` the full path used only in messages, such as
    /// primary.test.banner.
    /// </summary>
    static string Unit(JsonElement _set, string _name, string _where)
    {
        var id = Text(_set, _name, _where);
        if (!AdUnitPattern().IsMatch(id)) throw new FormatException(_where + " \"" + id + "\" is not an ad-unit identifier");
        return id;
    }

    /// <summary>
    /// Expects an identifier already checked by `Unit`: without a match the group is an empty text,
    /// not an error, and two bad units would compare as equal.
    /// </summary>
    static string Publisher(string _unit) => AdUnitPattern().Match(_unit).Groups[1].Value;

    /// <summary>
    /// `_parent` must itself be an object, or TryGetProperty throws; `Parse` checks the root, and
    /// this method checks each level below it.
    /// </summary>
    static JsonElement Object(JsonElement _parent, string _name)
    {
        if (!_parent.TryGetProperty(_name, out var e) || e.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"" + _name + "\" object");
        return e;
    }

    /// <summary>
    /// An empty text passes here; the patterns applied by the callers reject it.
    /// </summary>
    static string Text(JsonElement _parent, string _name, string _where)
    {
        if (!_parent.TryGetProperty(_name, out var e) || e.ValueKind != JsonValueKind.String)
            throw new FormatException(_where + " is missing or not a text");
        return e.GetString() ?? "";
    }
}
