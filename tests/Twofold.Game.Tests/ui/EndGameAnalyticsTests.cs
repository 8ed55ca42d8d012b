using System.Numerics;

namespace Twofold.Game.Tests;

public sealed class EndGameAnalyticsTests
{
    static void Lose(TestGame _g)
    {
        Assert.True(_g.RunUntil(() => _g.gm.isPlaying && _g.gm.analyticsCanUse == (_g.game.analytics!.forcedAvailability == true)));
        _g.gm.UpdateScore(77);
        _g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.gm.isPlaying, 30));
    }

    [Fact]
    public void ALostGameWithoutVideo_LogsEndGameWithTheScore_ThenNoVideoEndGame()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = true });
        Lose(g);
        Assert.Equal(new[] { "{\"event\":\"EndGame\",\"Score\":77}", "{\"event\":\"NoVideoEndGame\"}" }, g.game.analytics!.logged);
    }

    [Fact]
    public void WithAnalyticsUnavailable_TheScreenOpensAndNothingIsLogged()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });
        Lose(g);
        Assert.True(g.gm.uiManagerScript!.popupList[0]!.gameObject.activeSelf);
        Assert.Empty(g.game.analytics!.logged);
    }
}
