/*
 * Builds a repeatable list of stored analytics events from a seed, without a server or the system
 * clock. Make goes game by game and draws each choice from a single Random, so an added, removed
 * or reordered draw changes the data after it. Each game has its own session, while installs recur
 * across games; Day turns a millisecond time back into its UTC date text.
 */
using Twofold.Server.Analytics;

namespace Twofold.Analytics.Tests;

/// <summary>
/// Events of a few hundred scripted games spread over some installs and days, in the order the game logs
/// them: big cubes during play, the new-cube and item offers, then the game over with its video.
/// </summary>
public static class ScriptedGames
{
    public static readonly DateOnly firstDay = new(2026, 12, 1);
    public const int days = 5;

    public static List<StoredEvent> Make(int _games, int _installs, int _seed)
    {
        var random = new Random(_seed);
        var events = new List<StoredEvent>();
        var played = new int[_installs];
        for (var game = 0; game < _games; game++)
        {
            var who = random.Next(_installs);
            var install = "install-" + who.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
            var session = "session-" + game.ToString("D5", System.Globalization.CultureInfo.InvariantCulture);
            var day = firstDay.AddDays(random.Next(days));
            var at = new DateTimeOffset(day.ToDateTime(new TimeOnly(random.Next(24), random.Next(60))), TimeSpan.Zero).ToUnixTimeMilliseconds();
            // Counts an install's games in loop order, not by date, since the day is drawn at
            // random.
            var playTime = ++played[who];
            long seq = 0;
            // Sequence numbers start at 1 in each session. The last time grows by 1 ms per event;
            // the one before it is fixed for the game, and for a game at 00:00 it falls on the
            // previous day.
            void Log(string _name, long? _score = null, long? _point = null, long? _playTime = null) =>
                events.Add(new StoredEvent(install, session, ++seq, _name, _score, _point, _playTime, at - 1000, at + seq));
            // The top is 64 to 8192. Below 2048 the loop logs nothing; 8192 logs 2048, 4096 and
            // 8192.
            var top = 1L << random.Next(6, 14);
            for (var point = 2048L; point <= top; point *= 2) Log("CreateBigPoint", _point: point, _playTime: playTime);
            if (random.Next(3) == 0)
            {
                Log("OpenNewCubePopup");
                if (random.Next(4) == 0) Log("NoVideoNewCubePopup");
                else if (random.Next(2) == 0)
                {
                    Log("WatchVideoNewCubePopup");
                    if (random.Next(5) != 0) Log("CompleteVideoNewCubePopup");
                }
            }
            if (random.Next(4) == 0)
            {
                Log("OpenWatchAdsGetItem");
                if (random.Next(3) == 0) Log("NoVideoWatchAdsGetItem");
                else if (random.Next(2) == 0) Log("CompleteWatchAdsGetItem");
            }
            // About one game in twelve scores 0; the upper bound is exclusive, so the highest
            // score is 32767.
            Log("EndGame", _score: random.Next(0, 12) == 0 ? 0 : random.NextInt64(1, 1L << random.Next(4, 16)));
            if (random.Next(5) == 0) Log("NoVideoEndGame");
            else if (random.Next(3) == 0)
            {
                Log("PlayVideoEndGame");
                if (random.Next(4) != 0) Log("CompleteVideoEndGame");
            }
        }
        return events;
    }

    public static string Day(long _unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(_unixMs).UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
