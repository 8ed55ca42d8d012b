/*
 * Checks which analytics events a lost game logs when no video is available, and that the
 * game-over screen opens even with analytics off. Lose brings about the loss with a known score.
 */
using System.Numerics;

namespace Twofold.Game.Tests;

public sealed class EndGameAnalyticsTests
{
    static void Lose(TestGame _g)
    {
        // Waits until the game has picked up the forced availability; losing earlier could test
        // the wrong state.
        Assert.True(_g.RunUntil(() => _g.Gm.isPlaying && _g.Gm.AnalyticsCanUse == (_g.Game.Analytics!.forcedAvailability == true)));
        _g.Gm.UpdateScore(77);
        _g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.Gm.isPlaying, 30));
    }

    [Fact]
    public void ALostGameWithoutVideo_LogsEndGameWithTheScore_ThenNoVideoEndGame()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = true });
        Lose(g);
        // Compares the whole log, so an extra event or a different order fails too.
        Assert.Equal(new[] { "{\"event\":\"EndGame\",\"Score\":77}", "{\"event\":\"NoVideoEndGame\"}" }, g.Game.Analytics!.Logged);
    }

    [Fact]
    public void WithAnalyticsUnavailable_TheScreenOpensAndNothingIsLogged()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });
        Lose(g);
        Assert.True(g.Gm.UiManagerScript!.popupList[0]!.GameObject.ActiveSelf);
        Assert.Empty(g.Game.Analytics!.Logged);
    }
}
