namespace Twofold.Game.Services;

/// <summary>
/// The services as the controller and the context hold them, seen as the services they are. The controller knows
/// them only by what it asks of them; the screens and the builder reach the rest here.
/// </summary>
public static class ServiceSlots
{
    extension(GameManager _gm)
    {
        public AdManager? AdManager
        {
            get => _gm.ads as AdManager;
            set => _gm.ads = value;
        }

        public LeaderboardManager? LeaderboardManager
        {
            get => _gm.leaderboard as LeaderboardManager;
            set => _gm.leaderboard = value;
        }

        /// <summary>The player's record over every game; the scene code sets it.</summary>
        public PlayerRecord? Record
        {
            get => _gm.playerRecord as PlayerRecord;
            set => _gm.playerRecord = value;
        }
    }

    extension(GameContext _game)
    {
        public AudioManager? AudioManager
        {
            get => _game.sounds as AudioManager;
            set => _game.sounds = value;
        }

        public AnalyticsService? Analytics
        {
            get => _game.analyticsCheck as AnalyticsService;
            set => _game.analyticsCheck = value;
        }

        public VideoCard? VideoCard
        {
            get => _game.videoCover as VideoCard;
            set => _game.videoCover = value;
        }
    }
}
