/*
 * Drives a TestGame through starts, losses, continues and restarts, and checks the list of games
 * GameLedger makes of them. The ledger learns of changes by being called after each frame, so both
 * tests step one frame at a time with a running frame number, then call Finish before reading
 * Games. The second test also passes the list to ReplayCheck.Report and reads the JSON.
 */
namespace Twofold.Game.Tests;

/// <summary>How the verify report tells the games of a run apart and says how each one ended.</summary>
public sealed class GameLedgerTests
{
    [Fact]
    public void EachGame_EndsAsItsLastLossWent_OrAsLeftOrStillPlayed_WithItsStartAndItems()
    {
        using var g = new TestGame();
        var ledger = new GameLedger(g.Gm);
        var frame = 0;
        // Steps and reports frame by frame; a batch of frames with one report at the end could
        // hide a start or a loss from the ledger.
        void Run(int _frames)
        {
            for (var i = 0; i < _frames; i++)
            {
                g.Frames(1);
                ledger.AfterStep(++frame);
            }
        }
        // Looks at the condition first, so no frame is played if it already holds; gives up after
        // 600.
        bool RunUntil(Func<bool> _condition)
        {
            for (var i = 0; i < 600 && !_condition(); i++) Run(1);
            return _condition();
        }

        Assert.True(RunUntil(() => g.Gm.isPlaying));
        var firstStart = frame;
        // Raises the loss directly, without needing a cube in the end zone.
        g.Gm.checkEndGame!.endGameEvent.Invoke();
        Run(2);
        g.Gm.Continue();
        Assert.True(RunUntil(() => g.Gm.isPlaying));
        // Lost and paid for, then restarted: a new game.
        g.Gm.AddBombItem(2);
        g.Gm.StartGame(0);
        Run(2);
        g.Gm.checkEndGame!.endGameEvent.Invoke();
        Run(2);
        g.Gm.StartGame(0);
        Run(2);
        // Never lost and left for the home screen; then one still played when the run ends.
        g.Gm.UiManagerScript!.OpenMainHomeUI();
        Run(2);
        g.Gm.StartGame(0);
        Assert.True(RunUntil(() => g.Gm.isPlaying));
        ledger.Finish(frame);

        var games = ledger.Games;
        // The first game was lost, continued and then restarted, and counts as continued: a
        // restart does not replace the outcome of its last loss.
        Assert.Equal([GameLedger.continued, GameLedger.lost, GameLedger.quit, GameLedger.running], games.Select(_x => _x.Ending));
        Assert.InRange(games[0].Start, 1, firstStart);
        // The games cover the run without gap or overlap: one that ends at frame 50 is followed by
        // one that starts at 51.
        for (var i = 1; i < games.Count; i++) Assert.Equal(games[i - 1].End + 1, games[i].Start);
        Assert.Equal(frame, games[^1].End);
        // The two bombs were added during the first game, so they first show at the start of the
        // second.
        Assert.Equal((0, 2), (games[0].BombsAtStart, games[1].BombsAtStart));
        Assert.All(games, _x => Assert.False(_x.RestoredBoard));
    }

    [Fact]
    public void The_report_names_the_day_of_each_daily_game_after_the_fields_it_always_had_and_null_for_a_normal_game()
    {
        using var g = new TestGame();
        var ledger = new GameLedger(g.Gm);
        var frame = 0;
        // The ledger looks after each frame, as the replay player steps it: every start gets a frame of its own.
        bool RunUntil(Func<bool> _condition)
        {
            // The i == 0 test forces at least one frame, even where the condition already holds
            // right after a start.
            for (var i = 0; i < 600 && (i == 0 || !_condition()); i++)
            {
                g.Frames(1);
                ledger.AfterStep(++frame);
            }
            return _condition();
        }

        Assert.True(RunUntil(() => g.Gm.isPlaying));
        g.Gm.StartDaily(0);
        Assert.True(RunUntil(() => g.Gm.IsDaily && g.Gm.isPlaying));
        g.Gm.checkEndGame!.endGameEvent.Invoke();
        Assert.True(RunUntil(() => !g.Gm.isPlaying));
        g.Gm.StartGame(0);
        Assert.True(RunUntil(() => !g.Gm.IsDaily && g.Gm.isPlaying));
        ledger.Finish(frame);

        var day = g.Gm.calendar!.Day;
        Assert.Equal(new DateOnly?[] { null, day, null }, ledger.Games.Select(_x => _x.Daily));
        Assert.Equal(GameLedger.lost, ledger.Games[1].Ending);
        var report = ReplayCheck.Report(new Replay { seed = 1 }, ledger.Games, "h");
        using var doc = System.Text.Json.JsonDocument.Parse(report);
        var games = doc.RootElement.GetProperty("games").EnumerateArray().ToList();
        // Compares names in order, so a new field put before daily, or a reordering, fails here.
        Assert.Equal(["start", "end", "score", "ending", "restoredBoard", "itemsAtStart", "daily"], games[1].EnumerateObject().Select(_p => _p.Name));
        Assert.Equal(DailyGame.DayText(day), games[1].GetProperty("daily").GetString());
        // A normal game keeps the field with a null value; GetProperty would throw if it were left
        // out.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, games[2].GetProperty("daily").ValueKind);
    }
}
