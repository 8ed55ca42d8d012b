namespace Twofold.Server.Analytics;

/// <summary>The events the game logs and the parameters each carries; anything else is turned down.</summary>
public static class EventCatalogue
{
    public const string score = "Score";
    public const string point = "Point";
    public const string playTime = "PlayTime";

    static readonly Dictionary<string, string[]> _events = new(StringComparer.Ordinal)
    {
        ["EndGame"] = new[] { score },
        ["NoVideoEndGame"] = Array.Empty<string>(),
        ["PlayVideoEndGame"] = Array.Empty<string>(),
        ["CompleteVideoEndGame"] = Array.Empty<string>(),
        ["OpenNewCubePopup"] = Array.Empty<string>(),
        ["NoVideoNewCubePopup"] = Array.Empty<string>(),
        ["WatchVideoNewCubePopup"] = Array.Empty<string>(),
        ["CompleteVideoNewCubePopup"] = Array.Empty<string>(),
        ["OpenWatchAdsGetItem"] = Array.Empty<string>(),
        ["NoVideoWatchAdsGetItem"] = Array.Empty<string>(),
        ["CompleteWatchAdsGetItem"] = Array.Empty<string>(),
        ["CreateBigPoint"] = new[] { point, playTime },
    };

    public static IReadOnlyCollection<string> Names => _events.Keys;

    /// <summary>The parameters an event must carry, exactly; null for a name the game never logs.</summary>
    public static IReadOnlyList<string>? ParametersOf(string _name) => _events.TryGetValue(_name, out var p) ? p : null;
}
