namespace Twofold.Game.Tests;

/// <summary>How the verify report tells the games of a run apart and says how each one ended.</summary>
public sealed class GameLedgerTests
{
    [Fact]
    public void EachGame_EndsAsItsLastLossWent_OrAsLeftOrStillPlayed_WithItsStartAndItems()
    {
        using var g = new TestGame();
        var ledger = new GameLedger(g.gm);
        var frame = 0;
        void Run(int _frames)
        {
            for (var i = 0; i < _frames; i++)
            {
                g.Frames(1);
                ledger.AfterStep(++frame);
            }
        }
        bool RunUntil(Func<bool> _condition)
        {
            for (var i = 0; i < 600 && !_condition(); i++) Run(1);
            return _condition();
        }

        Assert.True(RunUntil(() => g.gm.isPlaying));
        var firstStart = frame;
        g.gm.checkEndGame!.endGameEvent.Invoke();
        Run(2);
        g.gm.Continue();
        Assert.True(RunUntil(() => g.gm.isPlaying));
        // Lost and paid for, then restarted: a new game.
        g.gm.AddBombItem(2);
        g.gm.StartGame(0);
        Run(2);
        g.gm.checkEndGame!.endGameEvent.Invoke();
        Run(2);
        g.gm.StartGame(0);
        Run(2);
        // Never lost and left for the home screen; then one still played when the run ends.
        g.gm.uiManagerScript!.OpenMainHomeUI();
        Run(2);
        g.gm.StartGame(0);
        Assert.True(RunUntil(() => g.gm.isPlaying));
        ledger.Finish(frame);

        var games = ledger.games;
        Assert.Equal([GameLedger.continued, GameLedger.lost, GameLedger.quit, GameLedger.running], games.Select(x => x.ending));
        Assert.InRange(games[0].start, 1, firstStart);
        for (var i = 1; i < games.Count; i++) Assert.Equal(games[i - 1].end + 1, games[i].start);
        Assert.Equal(frame, games[^1].end);
        Assert.Equal((0, 2), (games[0].bombsAtStart, games[1].bombsAtStart));
        Assert.All(games, x => Assert.False(x.restoredBoard));
    }
}
