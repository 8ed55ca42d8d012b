using Twofold.Runtime;

namespace Twofold.Game.Services;

/// <summary>Signs the player in and posts a waiting best score to the leaderboard.</summary>
public sealed class LeaderboardManager : GameComponent, IDailyPoster
{
    /// <summary>The provider; the scene code sets it.</summary>
    public LocalGameServices? services;
    /// <summary>The online provider when a leaderboard service is set; it then takes the sign-in and the posts.</summary>
    public OnlineGameServices? online;
    /// <summary>The waiting score whose post is running, so a second call does not post it again meanwhile.</summary>
    string? _posting;

    bool IDailyPoster.IsOnline => online != null;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (online != null)
        {
            online.Authenticate(_ok =>
            {
                Scene.Log.Error(_ok ? "Logged success" : "FAILED TO LOGIN");
                // A score left waiting by an earlier run (the server was down, the game was closed) goes out now, once.
                if (_ok) UpdateScore();
                if (_ok) PostDaily();
            });
            return;
        }
        services ??= new LocalGameServices(Scene);
        services.Authenticate(_ok => Scene.Log.Error(_ok ? "Logged success" : "FAILED TO LOGIN"));
    }

    public void UpdateScore()
    {
        var text = Scene.Store.GetString(GameConstant.keyScoreToPost, "");
        if (text.Length == 0 || (services == null && online == null)) return;
        // A damaged value is kept as it is rather than posted as some other score.
        if (!GameConstant.TryParseLong(text, out var score))
        {
            Scene.Log.Warning("The score waiting for the leaderboard is not a number and was not posted: " + text);
            return;
        }
        if (text == _posting) return;
        _posting = text;
        void Completed(bool _ok)
        {
            if (_posting == text) _posting = null;
            // Only the posted score is cleared: a newer best stored while the post ran still waits for its own.
            if (!_ok || Scene.Store.GetString(GameConstant.keyScoreToPost, "") != text) return;
            Scene.Store.SetString(GameConstant.keyScoreToPost, "");
            if (online != null) Scene.Store.SetString(GameConstant.keyScoreToPostKey, "");
        }
        if (online != null) online.ReportScore(score, Game.leaderboardId, Completed);
        else services!.ReportScore(score, Game.leaderboardId, Completed);
    }

    /// <summary>
    /// Posts the day's result, kept waiting until a post of it succeeds. Only the first finished daily game of a
    /// day is ever kept for it, so a later game that day never replaces it.
    /// </summary>
    public void PostDaily()
    {
        var text = Scene.Store.GetString(GameConstant.keyDailyToPost, "");
        if (text.Length == 0 || online == null || text == _postingDaily || Scene.DataDir == null) return;
        var parts = text.Split(' ');
        if (parts.Length != 3 || !parts[0].StartsWith("daily-", StringComparison.Ordinal) || !GameConstant.TryParseLong(parts[1], out var score) || parts[2].Length is < 8 or > 64)
        {
            Scene.Log.Warning("The daily result waiting for the leaderboard is damaged and was not posted: " + text);
            return;
        }
        _postingDaily = text;
        online.ReportScore(score, parts[0], parts[2], ReplayFiles.DailyPath(Scene.DataDir), _ok =>
        {
            if (_postingDaily == text) _postingDaily = null;
            if (_ok && Scene.Store.GetString(GameConstant.keyDailyToPost, "") == text)
            {
                Scene.Store.SetString(GameConstant.keyDailyToPost, "");
                Scene.Store.Save();
            }
        });
    }

    string? _postingDaily;

    protected override void OnDestroy() => online?.Dispose();
}
