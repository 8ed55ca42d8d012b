using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class LeaderboardTests
{
    static string FilePath(TestGame _g) => Path.Combine(_g.dataDir, "leaderboard.json");

    [Fact]
    public void ANewBestScore_IsPostedInFull_AndTheWaitingScoreIsCleared()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        Assert.Contains(g.scene.log.entries, e => e.level == LogLevel.Error && e.message == "Logged success");
        g.scene.store.SetString(GameConstant.keyScoreToPost, "5000000000");
        g.gm.leaderboardManager!.UpdateScore();
        Assert.Equal("", g.scene.store.GetString(GameConstant.keyScoreToPost, "x"));
        Assert.Equal(5_000_000_000, g.gm.leaderboardManager!.services!.ReadScores()[0].score);
    }

    [Fact]
    public void A_post_that_cannot_be_written_is_told_once_keeps_the_score_waiting_and_goes_through_once_it_can()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        var told = new List<string>();
        var services = g.gm.leaderboardManager!.services!;
        services.tellPlayer = told.Add;
        services.beforeWrite = () => throw new IOException("No space left on device");
        g.scene.store.SetString(GameConstant.keyScoreToPost, "300");
        for (var i = 0; i < 3; i++) g.gm.leaderboardManager!.UpdateScore();

        Assert.Single(told);
        Assert.Single(g.scene.log.entries, e => e.message.StartsWith("Leaderboard post failed", StringComparison.Ordinal));
        Assert.Equal("300", g.scene.store.GetString(GameConstant.keyScoreToPost, ""));

        services.beforeWrite = null;
        g.gm.leaderboardManager!.UpdateScore();
        Assert.Equal("", g.scene.store.GetString(GameConstant.keyScoreToPost, "x"));
        Assert.Equal(300, services.ReadScores()[0].score);
        Assert.Contains(g.scene.log.entries, e => e.message.EndsWith("is written again", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNothingWaiting_NothingIsPosted()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        g.gm.leaderboardManager!.UpdateScore();
        Assert.False(File.Exists(FilePath(g)));
    }

    [Theory]
    [InlineData("12ab")]
    [InlineData("99999999999999999999")]
    public void ADamagedWaitingScore_IsNotPosted_StaysAsItWas_AndIsReported(string _stored)
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        g.scene.store.SetString(GameConstant.keyScoreToPost, _stored);
        g.gm.leaderboardManager!.UpdateScore();
        Assert.False(File.Exists(FilePath(g)));
        Assert.Equal(_stored, g.scene.store.GetString(GameConstant.keyScoreToPost, ""));
        Assert.Contains(g.scene.log.entries, e => e.level == LogLevel.Warning && e.message.Contains(_stored));
    }

    [Fact]
    public void WithoutSignIn_TheScoreStaysWaiting_AndTheFailureIsLogged()
    {
        using var g = new TestGame();
        g.gm.leaderboardManager!.services!.offline = true;
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        Assert.Contains(g.scene.log.entries, e => e.level == LogLevel.Error && e.message == "FAILED TO LOGIN");
        g.scene.store.SetString(GameConstant.keyScoreToPost, "120");
        g.gm.leaderboardManager!.UpdateScore();
        Assert.Equal("120", g.scene.store.GetString(GameConstant.keyScoreToPost, ""));
    }

    [Fact]
    public void TheHomeScreensButton_ShowsTheLeaderboard_WithTheBestScoreOfAGameOver()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        g.gm.UpdateScore(640);
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        g.Frames(100);
        ((EndGamePopup)g.gm.uiManagerScript!.popupList[0]!).OnClickHome();
        g.Frames(100);
        var home = (HomePopup)g.gm.uiManagerScript!.popupList[UIManager.homePopupIndex]!;
        home.OnClickLeaderBoard();
        var board = g.scene.FindComponent<LeaderboardPopup>()!;
        Assert.True(board.gameObject.activeSelf);
        Assert.Equal("640", board.scoreTexts[0]!.text);
        Assert.False(board.rows[1]!.gameObject.activeSelf);
        g.scene.input.backPressedThisFrame = true;
        g.Frames(40);
        Assert.False(board.gameObject.activeSelf);
    }

    [UnixFact]
    public void APost_NeverFollowsALinkPlantedAtTheTempName_AndTheFileIsTheOwnersAlone()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        var victim = Path.Combine(g.dataDir, "victim.txt");
        File.WriteAllText(victim, "mine");
        File.CreateSymbolicLink(FilePath(g) + ".tmp", victim);

        g.scene.store.SetString(GameConstant.keyScoreToPost, "300");
        g.gm.leaderboardManager!.UpdateScore();

        Assert.Equal("mine", File.ReadAllText(victim));
        Assert.Null(new FileInfo(FilePath(g)).LinkTarget);
        Assert.Equal(300, g.gm.leaderboardManager!.services!.ReadScores()[0].score);
        Assert.Equal(FileModes.ownerOnly, FileModes.Of(FilePath(g)));
    }
}
