using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>The identifier of the game's one leaderboard; its value is a setting of the build.</summary>
public static class LeaderboardIds
{
    public static string leaderboard_high_score_leaderboard = "";
}

/// <summary>Signs the player in and posts a waiting best score to the leaderboard.</summary>
public sealed class LeaderboardManager : Component
{
    /// <summary>The provider; the scene code sets it.</summary>
    public LocalGameServices? services;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        services ??= new LocalGameServices(scene);
        services.Authenticate(_ok => scene.log.Error(_ok ? "Logged success" : "FAILED TO LOGIN"));
    }

    public void UpdateScore()
    {
        var text = scene.store.GetString(GameConstant.keyScoreToPost, "");
        if (text.Length == 0 || services == null) return;
        // A damaged value is kept as it is rather than posted as some other score.
        if (!GameConstant.TryParseLong(text, out var score))
        {
            scene.log.Warning("The score waiting for the leaderboard is not a number and was not posted: " + text);
            return;
        }
        services.ReportScore(score, LeaderboardIds.leaderboard_high_score_leaderboard, _ok =>
        {
            if (_ok) scene.store.SetString(GameConstant.keyScoreToPost, "");
        });
    }
}
