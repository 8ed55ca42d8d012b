using Twofold.Runtime.UI;

namespace Twofold.Game;

/// <summary>
/// Every static the game and the engine keep between scenes, put back in one place, so a second game in
/// the same process (tests, the bench) starts as the first did. The synthesised clips stay: they are
/// made once from code and never change.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameManager.instance = null;
        CubeSpawner.instance = null;
        AudioManager.instance = null;
        AnalyticsService.instance = null;
        // Also ends VideoCard.isShowing, which reads the instance.
        VideoCard.instance = null;
        LeaderboardIds.leaderboard_high_score_leaderboard = "";
        RichText.ClearCache();
    }
}
