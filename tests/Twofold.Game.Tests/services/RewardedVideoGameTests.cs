/*
 * Follows a video from loading to reward through UIManager, the two ad managers and the VideoCard
 * that plays it. A typical test builds a game with AdsGame, shortens the card, waits until a video
 * is available, requests it, and then lets it run out or clicks VideoClose. Rewards are counted by
 * a callback and arrive only as frames run, so frames must pass before a count is final. UIManager
 * and VideoCard are asked through static members, while the log shows which ad events were raised.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>The whole game on its simulated ad networks, the way a player meets a video.</summary>
public sealed class RewardedVideoGameTests
{
    /// <summary>
    /// The defaults let loads succeed after a short delay, while a _fill of 0 makes them fail with
    /// "No fill".
    /// </summary>
    static TestGame AdsGame(float _latency = 0.2f, float _fill = 1f) =>
        new(_options: new GameSceneOptions { adsEnabled = true, adLatency = _latency, adFillRate = _fill, analyticsAvailable = false });

    static VideoCard ShortCard(TestGame _g)
    {
        var card = _g.scene.FindComponent<VideoCard>();
        Assert.NotNull(card);
        // Half a second is 30 frames at 60 a second, so waits of 45 or 60 frames below outlast a
        // whole video.
        card.duration = 0.5f;
        return card;
    }


    [Fact]
    public void RequestedVideo_WatchedToTheEnd_DeliversTheReward_AndTheNextVideoLoads()
    {
        using var g = AdsGame();
        var card = ShortCard(g);
        Assert.True(g.RunUntil(UIManager.IsVideoAvailable), "no video became available");
        Assert.True(g.gm.adManager!.IsVideoRewardLoaded());

        var rewards = 0;
        UIManager.RequestRewardVideo(() => rewards++);
        Assert.True(VideoCard.isShowing);
        Assert.True(g.RunUntil(() => !VideoCard.isShowing, 120));
        // The reward is not paid in the frame that closes the card; it has to follow within the
        // next two.
        Assert.Equal(0, rewards);
        g.Frames(2);
        Assert.Equal(1, rewards);
        Assert.True(g.scene.log.Contains(LogLevel.Info, "HandleRewardedAdRewarded event received for 1 Reward"));
        Assert.True(g.scene.log.Contains(LogLevel.Info, "HandleRewardedAdClosed event received"));

        // Nothing asks for this load: the next video must be fetched once the last one closes. The
        // further 60 frames show that the first reward is not paid again.
        Assert.True(g.RunUntil(g.gm.adManager.IsVideoRewardLoaded, 60));
        g.Frames(60);
        Assert.Equal(1, rewards);
    }

    /// <summary>Loses the running game and waits for the game-over screen to offer the video.</summary>
    static PopupBase LoseWithAVideoOffered(TestGame _g)
    {
        Assert.True(_g.RunUntil(() => _g.gm.isPlaying && UIManager.IsVideoAvailable()), "no game with a video ready");
        // Raising the event ends the game at once, without setting up a losing position.
        _g.gm.checkEndGame!.endGameEvent.Invoke();
        var popup = _g.gm.uiManagerScript!.popupList[UIManager.endGamePopupIndex]!;
        Assert.True(popup.gameObject.activeSelf);
        var button = UIHitTest.FindButtonByName(_g.scene, "ContinueButton");
        Assert.NotNull(button);
        // The button grows into view, so a click has to wait until it reaches full scale.
        Assert.True(_g.RunUntil(() => button.transform.localScale.X >= 1f, 300), "the continue button never showed");
        return popup;
    }

    [Fact]
    public void LostGame_ContinuedThroughAVideoWatchedToTheEnd_PlaysOn()
    {
        using var g = AdsGame();
        ShortCard(g);
        var popup = LoseWithAVideoOffered(g);
        g.Click("ContinueButton");
        Assert.True(VideoCard.isShowing);
        Assert.True(g.RunUntil(() => g.gm.isPlaying, 240), "the game did not continue");
        Assert.False(VideoCard.isShowing);
        Assert.True(g.RunUntil(() => !popup.gameObject.activeSelf, 120));
    }

    [Fact]
    public void LostGame_VideoClosedEarly_LeavesTheGameOverScreenOpen()
    {
        using var g = AdsGame();
        ShortCard(g);
        var popup = LoseWithAVideoOffered(g);
        g.Click("ContinueButton");
        // Five frames are well short of the video's 30, so it is still playing when it is closed.
        g.Frames(5);
        g.Click("VideoClose");
        // As long as the watched video is given to resume the game, so a late continue would be
        // caught here.
        g.Frames(240);
        Assert.False(g.gm.isPlaying);
        Assert.True(popup.gameObject.activeSelf);
    }

    [Fact]
    public void RequestedVideo_ClosedEarlyWithVideoClose_DeliversNothing()
    {
        using var g = AdsGame();
        ShortCard(g);
        Assert.True(g.RunUntil(UIManager.IsVideoAvailable));
        var rewards = 0;
        UIManager.RequestRewardVideo(() => rewards++);
        g.Frames(3);
        g.Click("VideoClose");
        Assert.False(VideoCard.isShowing);
        g.Frames(120);
        Assert.Equal(0, rewards);
        // The closed event is raised for an abandoned video as well; only the missing rewarded
        // event sets it apart from one watched to the end.
        Assert.True(g.scene.log.Contains(LogLevel.Info, "HandleRewardedAdClosed event received"));
        Assert.DoesNotContain(g.scene.log.entries, e => e.message.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void Video_KeepsPlaying_WhileTheGameIsFrozen()
    {
        using var g = AdsGame();
        ShortCard(g);
        Assert.True(g.RunUntil(UIManager.IsVideoAvailable));
        var rewards = 0;
        UIManager.RequestRewardVideo(() => rewards++);
        // A time scale of 0 stops scaled time. The 45 frames are 0.75 seconds, longer than the
        // video, so the card and the reward must both run on unscaled time.
        g.scene.time.timeScale = 0f;
        g.Frames(45);
        Assert.False(VideoCard.isShowing);
        Assert.Equal(1, rewards);
    }

    [Theory]
    [InlineData(AdShowResult.Finished, 1)]
    [InlineData(AdShowResult.Skipped, 0)]
    public void FallbackVideo_ThroughTheCard_RewardsOnlyWhenWatchedToTheEnd(AdShowResult _how, int _expected)
    {
        using var g = AdsGame();
        ShortCard(g);
        var fallback = g.gm.fallbackAdsManager!;
        Assert.True(g.RunUntil(fallback.IsLoadedReward));
        var rewards = 0;
        // The game's own listener is removed, so a finished video affects nothing but this count.
        fallback.onReceiveRewardEvent.RemoveAllListeners();
        fallback.onReceiveRewardEvent.AddListener(() => rewards++);
        fallback.ShowRewardedVideo();
        Assert.True(VideoCard.isShowing);
        // The Finished case needs no input, as the card runs out by itself within the 60 frames
        // below.
        if (_how == AdShowResult.Skipped)
        {
            g.Frames(3);
            g.Click("VideoClose");
        }
        g.Frames(60);
        Assert.False(VideoCard.isShowing);
        Assert.Equal(_expected, rewards);
        // Closing early counts as skipped and not as failed, so the error warning must not appear
        // in either case.
        Assert.DoesNotContain(g.scene.log.entries, e => e.level == LogLevel.Warning && e.message == "The ad did not finish due to an error.");
    }

    [Fact]
    public void AdsOff_NoProviderHasAVideo_AndARequestShowsNothing()
    {
        using var off = new TestGame(_options: new GameSceneOptions { adsEnabled = false, adLatency = 0.2f, analyticsAvailable = false });
        // Ten seconds is far beyond the load delay, so a missing video cannot be put down to a
        // slow load.
        off.Frames(600);
        Assert.False(UIManager.IsVideoAvailable());
        Assert.True(off.scene.log.Contains(LogLevel.Info, "HandleRewardedAdFailedToLoad event received with message: No fill (ads are off)"));

        var rewards = 0;
        UIManager.RequestRewardVideo(() => rewards++);
        Assert.False(VideoCard.isShowing);
        off.Frames(60);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void NoFill_RetriesEveryFifteenSeconds_UntilAVideoLoads()
    {
        using var g = AdsGame(_latency: 0f, _fill: 0f);
        g.Frames(60);
        var failures = () => g.scene.log.entries.Count(e => e.message == "HandleRewardedAdFailedToLoad event received with message: No fill");
        // The first load fails within the opening 60 frames, at some frame f. The retry comes
        // about 900 frames later, so by frame 960 there are exactly two failures.
        Assert.Equal(1, failures());
        g.Frames(15 * 60);
        Assert.Equal(2, failures());
        Assert.False(g.gm.adManager!.IsVideoRewardLoaded());

        // The next retry, near frame f + 1800, finds the network filled, so the video loads and
        // the failure count stays at 2.
        g.scene.FindComponent<AdNetworkLoop>()!.fillRate = 1f;
        g.Frames(15 * 60);
        Assert.True(g.gm.adManager.IsVideoRewardLoaded());
        Assert.Equal(2, failures());
    }

    [Fact]
    public void VideoCard_IsTheTopCanvas_OverEveryScreen()
    {
        using var g = AdsGame();
        var canvases = new List<Canvas>();
        UILayout.CollectCanvases(g.scene, canvases);
        // The last canvas collected is the topmost, so the card must come at the end of the list.
        Assert.Same(g.scene.FindComponent<VideoCard>()!.gameObject, canvases[^1].gameObject);
    }

    [Fact]
    public void VideoCard_CoversTheHud_WhilePlaying()
    {
        using var g = AdsGame();
        ShortCard(g);
        Assert.True(g.RunUntil(UIManager.IsVideoAvailable));
        UIManager.RequestRewardVideo(() => { });
        g.Frames(2);
        foreach (var point in new[] { new Vector2(540, 300), new Vector2(540, 1700), new Vector2(990, 1780) })
        {
            var hit = UIHitTest.FindButtonAt(g.scene, point);
            // A spot may hit no button or the card's own close button, but it must still count as
            // UI, so that a touch does not reach the game underneath.
            Assert.True(hit == null || hit.gameObject.name == "VideoClose");
            Assert.True(UIHitTest.IsOverUI(g.scene, point));
        }
    }
}
