/*
 * Checks the leaderboard kept in leaderboard.json in the data directory: what is posted, what
 * stays waiting and how the file is written. The store key keyScoreToPost is the hand-over point.
 * A score is put there, LeaderboardManager.UpdateScore tries to post it, and the key is cleared
 * only when the post succeeds. Tests set the key, call UpdateScore and compare key, file and log,
 * while one goes through a whole game over and the popups. They first run the game until it is
 * playing, because sign-in happens during start-up.
 */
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
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        // The success line is logged at Error level, so a search among info entries would miss it.
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Error && _e.Message == "Logged success");
        // Five billion does not fit in 32 bits, so a narrowing anywhere on the way would change
        // the score read back.
        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "5000000000");
        g.Gm.LeaderboardManager!.UpdateScore();
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keyScoreToPost, "x"));
        Assert.Equal(5_000_000_000, g.Gm.LeaderboardManager!.services!.ReadScores()[0].score);
    }

    [Fact]
    public void A_post_that_cannot_be_written_is_told_once_keeps_the_score_waiting_and_goes_through_once_it_can()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var told = new List<string>();
        var services = g.Gm.LeaderboardManager!.services!;
        // Collects what the player would be told, so that the messages can be counted.
        services.tellPlayer = told.Add;
        // Throws just before the write, which stands for a full disk without needing one.
        services.beforeWrite = () => throw new IOException("No space left on device");
        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "300");
        // Three failed tries may give one message and one log line: repeats stay silent while the
        // trouble lasts.
        for (var i = 0; i < 3; i++) g.Gm.LeaderboardManager!.UpdateScore();

        Assert.Single(told);
        Assert.Single(g.Scene.Log.Entries, _e => _e.Message.StartsWith("Leaderboard post failed", StringComparison.Ordinal));
        Assert.Equal("300", g.Scene.Store.GetString(GameConstant.keyScoreToPost, ""));

        services.beforeWrite = null;
        // The score is not set again; the 300 kept in the key through the failures is what gets
        // posted.
        g.Gm.LeaderboardManager!.UpdateScore();
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keyScoreToPost, "x"));
        Assert.Equal(300, services.ReadScores()[0].score);
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Message.EndsWith("is written again", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNothingWaiting_NothingIsPosted()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        g.Gm.LeaderboardManager!.UpdateScore();
        Assert.False(File.Exists(FilePath(g)));
    }

    /// <summary>
    /// The first value is not a number, and the second has 20 digits, past the 64-bit maximum of
    /// 9,223,372,036,854,775,807. Both stay in the store unchanged, and the warning quotes them.
    /// </summary>
    [Theory]
    [InlineData("12ab")]
    [InlineData("99999999999999999999")]
    public void ADamagedWaitingScore_IsNotPosted_StaysAsItWas_AndIsReported(string _stored)
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        g.Scene.Store.SetString(GameConstant.keyScoreToPost, _stored);
        g.Gm.LeaderboardManager!.UpdateScore();
        Assert.False(File.Exists(FilePath(g)));
        Assert.Equal(_stored, g.Scene.Store.GetString(GameConstant.keyScoreToPost, ""));
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains(_stored));
    }

    [Fact]
    public void WithoutSignIn_TheScoreStaysWaiting_AndTheFailureIsLogged()
    {
        using var g = new TestGame();
        // Set before the game runs, because sign-in is tried during start-up.
        g.Gm.LeaderboardManager!.services!.offline = true;
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Error && _e.Message == "FAILED TO LOGIN");
        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "120");
        g.Gm.LeaderboardManager!.UpdateScore();
        Assert.Equal("120", g.Scene.Store.GetString(GameConstant.keyScoreToPost, ""));
    }

    [Fact]
    public void TheHomeScreensButton_ShowsTheLeaderboard_WithTheBestScoreOfAGameOver()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        g.Gm.UpdateScore(640);
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        // Gives the game-over popup time to come in before its home button is used.
        g.Frames(100);
        ((EndGamePopup)g.Gm.UiManagerScript!.popupList[0]!).OnClickHome();
        g.Frames(100);
        var home = (HomePopup)g.Gm.UiManagerScript!.popupList[UIManager.homePopupIndex]!;
        home.OnClickLeaderBoard();
        var board = g.Scene.FindComponent<LeaderboardPopup>()!;
        Assert.True(board.GameObject.ActiveSelf);
        Assert.Equal("640", board.scoreTexts[0]!.Text);
        // With a single score on the board, the second row must be hidden and not shown blank.
        Assert.False(board.rows[1]!.GameObject.ActiveSelf);
        // The back key closes the board, and the frames that follow let it finish closing.
        g.Scene.Input.backPressedThisFrame = true;
        g.Frames(40);
        Assert.False(board.GameObject.ActiveSelf);
    }

    [UnixFact]
    public void APost_NeverFollowsALinkPlantedAtTheTempName_AndTheFileIsTheOwnersAlone()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var victim = Path.Combine(g.dataDir, "victim.txt");
        File.WriteAllText(victim, "mine");
        // The link sits at the temporary name that a post writes through. A write that followed it
        // would replace the text in victim.txt with scores.
        File.CreateSymbolicLink(FilePath(g) + ".tmp", victim);

        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "300");
        g.Gm.LeaderboardManager!.UpdateScore();

        Assert.Equal("mine", File.ReadAllText(victim));
        // The finished file must be a regular one: moving the planted link into place would leave
        // the leaderboard pointing at victim.txt.
        Assert.Null(new FileInfo(FilePath(g)).LinkTarget);
        Assert.Equal(300, g.Gm.LeaderboardManager!.services!.ReadScores()[0].score);
        Assert.Equal(FileModes.ownerOnly, FileModes.Of(FilePath(g)));
    }
}
