/*
 * Plays whole games with simulated ad networks and checks when a rewarded video is offered, what
 * it pays and what happens to input around it. A typical test creates the game with AdsGame,
 * shortens the video with ShortCard, waits until one is available, asks for it through a button or
 * UIManager, and steps frames until the card lets go. Rewards are counted by a callback or read
 * from the game's state, often with extra frames to catch a late or second payment. The lost-game
 * tests share LoseWithAVideoOffered, and the tap tests add TapThroughTheHandOver to tap a covered
 * button while the video plays.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>The whole game on its simulated ad networks, the way a player meets a video.</summary>
public sealed class RewardedVideoGameTests
{
    /// <summary>
    /// A fill rate of 1 lets loads succeed and 0 makes them fail. The short latency still leaves a
    /// gap after the start in which no video is ready, so tests wait for one before asking.
    /// </summary>
    static TestGame AdsGame(float _latency = 0.2f, float _fill = 1f) =>
        new(_options: new GameSceneOptions { adsEnabled = true, adLatency = _latency, adFillRate = _fill, analyticsAvailable = false });

    /// <summary>
    /// Cuts the video to half a second, about 30 frames at 60 a second, so that it ends well within
    /// the waits used below. Tests call it before the video is asked for.
    /// </summary>
    static VideoCard ShortCard(TestGame _g)
    {
        var card = _g.Scene.FindComponent<VideoCard>();
        Assert.NotNull(card);
        card.duration = 0.5f;
        return card;
    }


    [Fact]
    public void RequestedVideo_WatchedToTheEnd_DeliversTheReward_AndTheNextVideoLoads()
    {
        using var g = AdsGame();
        var card = ShortCard(g);
        Assert.True(g.RunUntil(() => UIManager.IsVideoAvailable(g.Game)), "no video became available");
        Assert.True(g.Gm.AdManager!.IsVideoRewardLoaded());

        var rewards = 0;
        UIManager.RequestRewardVideo(g.Game, () => rewards++);
        Assert.True(g.Game.IsVideoShowing);
        Assert.True(g.RunUntil(() => !g.Game.IsVideoShowing, 120));
        Assert.Equal(1, rewards);
        // Extra frames after the end would expose a reward paid twice.
        g.Frames(2);
        Assert.Equal(1, rewards);
        Assert.True(g.Scene.Log.Contains(LogLevel.Info, "HandleRewardedAdRewarded event received for 1 Reward"));
        Assert.True(g.Scene.Log.Contains(LogLevel.Info, "HandleRewardedAdClosed event received"));

        // The next video loads without a request from the test, and that load must not pay again.
        Assert.True(g.RunUntil(g.Gm.AdManager!.IsVideoRewardLoaded, 60));
        g.Frames(60);
        Assert.Equal(1, rewards);
    }

    /// <summary>Loses the running game and waits for the game-over screen to offer the video.</summary>
    static PopupBase LoseWithAVideoOffered(TestGame _g)
    {
        // The video is made ready before the loss, so that the game-over screen has one to offer
        // when it opens.
        Assert.True(_g.RunUntil(() => _g.Gm.isPlaying && UIManager.IsVideoAvailable(_g.Game)), "no game with a video ready");
        // Raises the end event directly instead of playing until the game is lost.
        _g.Gm.checkEndGame!.endGameEvent.Invoke();
        var popup = _g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!;
        Assert.True(popup.GameObject.ActiveSelf);
        var button = UIHitTest.FindButtonByName(_g.Scene, "ContinueButton");
        Assert.NotNull(button);
        // The button grows into view, so a scale of 1 marks the point where it can be clicked at
        // full size.
        Assert.True(_g.RunUntil(() => button.Transform.LocalScale.X >= 1f, 300), "the continue button never showed");
        return popup;
    }

    [Fact]
    public void LostGame_ContinuedThroughAVideoWatchedToTheEnd_PlaysOn()
    {
        using var g = AdsGame();
        ShortCard(g);
        var popup = LoseWithAVideoOffered(g);
        g.Click("ContinueButton");
        Assert.True(g.Game.IsVideoShowing);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying, 240), "the game did not continue");
        Assert.False(g.Game.IsVideoShowing);
        Assert.True(g.RunUntil(() => !popup.GameObject.ActiveSelf, 120));
    }

    /// <summary>A press and a release inside one frame, on the centre of the named button.</summary>
    static void TapInOneFrame(TestGame _g, string _button)
    {
        var b = UIHitTest.FindButtonByName(_g.Scene, _button);
        Assert.NotNull(b);
        // The point comes from the button's own layout, with no check that the button is on top,
        // so the press goes wherever the hit test sends it. That is what lets a tap aim at a
        // button under the card.
        var at = UILayout.GetCanvasRect(b.Transform).Center;
        // A normal click spends two frames on press and release. Doing both before one step lets a
        // tap fall entirely within the frame in which the video ends.
        _g.Scene.Input.Press(at);
        _g.Scene.Input.Release(at);
        _g.app.StepFrame();
    }

    /// <summary>Taps the button in every frame while the video plays and until the card lets go, the frame it ends included.</summary>
    static void TapThroughTheHandOver(TestGame _g, VideoCard _card, string _button)
    {
        // The condition is read before the tap, so the last tap is made in the step that clears
        // IsVideoShowing. The 400 passes are a ceiling: a half-second video needs about 30, and
        // running out fails the assertion after the loop.
        for (var frames = 0; frames < 400 && _g.Game.IsVideoShowing; frames++) TapInOneFrame(_g, _button);
        Assert.False(_card.IsPlaying, "the video never ended");
    }

    [Theory]
    [InlineData("HomeButton")]
    [InlineData("RestartButton")]
    public void LostGame_ATapOnTheGameOverScreenAsTheVideoEnds_IsSwallowed_AndTheContinuePlaysOn(string _button)
    {
        using var g = AdsGame();
        var card = ShortCard(g);
        var popup = LoseWithAVideoOffered(g);
        var other = UIHitTest.FindButtonByName(g.Scene, _button)!;
        // Without this wait the button might still be too small to hit, and the swallowed taps
        // would prove nothing.
        Assert.True(g.RunUntil(() => other.Transform.LocalScale.X >= 1f, 300), "the button never showed");
        var games = g.Gm.gamesStarted;
        g.Click("ContinueButton");
        Assert.True(card.IsPlaying);

        TapThroughTheHandOver(g, card, _button);
        // Gives the continue time to take effect and the popup time to close before the state is
        // read.
        g.Frames(90);
        Assert.True(g.Gm.isPlaying, "the continued game does not play");
        Assert.Equal(games, g.Gm.gamesStarted);
        Assert.False(popup.GameObject.ActiveSelf);
        // A Home tap that got through would show here, and a Restart tap in the count of games
        // above.
        Assert.False(g.Gm.UiManagerScript!.popupList[UIManager.homePopupIndex]!.IsOpen);
        Assert.False(g.Gm.isPause);
    }

    [Fact]
    public void RewardScreen_NoThanksTappedAsTheVideoEnds_IsSwallowed_AndTheDoubledRewardArrives()
    {
        using var g = AdsGame();
        var card = ShortCard(g);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && UIManager.IsVideoAvailable(g.Game)), "no game with a video ready");
        // Opens the reward popup directly, without playing up to it.
        g.Gm.UiManagerScript!.OpenNewCubeCreatedPopup(0, 1, 256, Palette.cubeColors[7]);
        var p = (CreateNewCubePopup)g.Gm.UiManagerScript!.popupList[UIManager.newCubePopupIndex]!;
        Assert.True(g.RunUntil(() => p.noButton!.LocalScale.X >= 1f, 400), "no thanks never showed");
        g.Click("RewardVideoButton");
        Assert.True(card.IsPlaying);

        TapThroughTheHandOver(g, card, "NoThanksButton");
        g.Frames(30);
        // The doubled reward shows as two bombs.
        Assert.Equal(2, g.Gm.bombNumber);
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void LostGame_VideoClosedEarly_LeavesTheGameOverScreenOpen()
    {
        using var g = AdsGame();
        ShortCard(g);
        var popup = LoseWithAVideoOffered(g);
        g.Click("ContinueButton");
        // Five frames are about 0.08 of the video's 0.5 seconds, so the close comes well before
        // the end.
        g.Frames(5);
        g.Click("VideoClose");
        // Four seconds at 60 frames a second, long enough for a late continue to show itself.
        g.Frames(240);
        Assert.False(g.Gm.isPlaying);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void RequestedVideo_ClosedEarlyWithVideoClose_DeliversNothing()
    {
        using var g = AdsGame();
        ShortCard(g);
        Assert.True(g.RunUntil(() => UIManager.IsVideoAvailable(g.Game)));
        var rewards = 0;
        UIManager.RequestRewardVideo(g.Game, () => rewards++);
        g.Frames(3);
        g.Click("VideoClose");
        // The bound of 2 makes the card let go almost at once, long before the half second would
        // have run out by itself.
        Assert.True(g.RunUntil(() => !g.Game.IsVideoShowing, 2), "the card never let go after closing");
        g.Frames(120);
        Assert.Equal(0, rewards);
        Assert.True(g.Scene.Log.Contains(LogLevel.Info, "HandleRewardedAdClosed event received"));
        // The log is checked as well as the counter, since the ad service must not announce a
        // reward either.
        Assert.DoesNotContain(g.Scene.Log.Entries, _e => _e.Message.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void Video_KeepsPlaying_WhileTheGameIsFrozen()
    {
        using var g = AdsGame();
        ShortCard(g);
        Assert.True(g.RunUntil(() => UIManager.IsVideoAvailable(g.Game)));
        var rewards = 0;
        UIManager.RequestRewardVideo(g.Game, () => rewards++);
        // Game time stops here, yet 45 frames are 0.75 seconds of real time, more than the video's
        // 0.5, so the video can finish only if it counts unscaled time.
        g.Scene.Time.timeScale = 0f;
        g.Frames(45);
        Assert.False(g.Game.IsVideoShowing);
        Assert.Equal(1, rewards);
    }

    [Theory]
    [InlineData(AdShowResult.Finished, 1)]
    [InlineData(AdShowResult.Skipped, 0)]
    public void FallbackVideo_ThroughTheCard_RewardsOnlyWhenWatchedToTheEnd(AdShowResult _how, int _expected)
    {
        using var g = AdsGame();
        ShortCard(g);
        var fallback = g.Gm.FallbackAdsManager!;
        Assert.True(g.RunUntil(fallback.IsLoadedReward));
        var rewards = 0;
        // Clears the listeners already attached, so that the reward reaches the counter alone.
        fallback.onReceiveRewardEvent.RemoveAllListeners();
        fallback.onReceiveRewardEvent.AddListener(() => rewards++);
        fallback.ShowRewardedVideo();
        Assert.True(g.Game.IsVideoShowing);
        if (_how == AdShowResult.Skipped)
        {
            g.Frames(3);
            g.Click("VideoClose");
        }
        // One second covers both cases, a video run to its end and one closed early.
        g.Frames(60);
        Assert.False(g.Game.IsVideoShowing);
        Assert.Equal(_expected, rewards);
        // A skip is a normal outcome and must not be logged as an error.
        Assert.DoesNotContain(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message == "The ad did not finish due to an error.");
    }

    [Fact]
    public void AdsOff_NoProviderHasAVideo_AndARequestShowsNothing()
    {
        using var off = new TestGame(_options: new GameSceneOptions { adsEnabled = false, adLatency = 0.2f, analyticsAvailable = false });
        // Ten seconds at 60 frames a second, far beyond the 0.2 second latency, so a video that
        // could load would be there by now.
        off.Frames(600);
        Assert.False(UIManager.IsVideoAvailable(off.Game));
        Assert.True(off.Scene.Log.Contains(LogLevel.Info, "HandleRewardedAdFailedToLoad event received with message: No fill (ads are off)"));

        var rewards = 0;
        UIManager.RequestRewardVideo(off.Game, () => rewards++);
        Assert.False(off.Game.IsVideoShowing);
        off.Frames(60);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void NoFill_RetriesEveryFifteenSeconds_UntilAVideoLoads()
    {
        using var g = AdsGame(_latency: 0f, _fill: 0f);
        // With no latency the first failure comes within this first second. Frame 960, after the
        // next wait, is past the retry at about 15 seconds but short of the one at 30, hence
        // exactly two failures.
        g.Frames(60);
        // Counts afresh on each call. The whole message is compared, so the variant that ends in
        // "(ads are off)" would not match.
        var failures = () => g.Scene.Log.Entries.Count(_e => _e.Message == "HandleRewardedAdFailedToLoad event received with message: No fill");
        Assert.Equal(1, failures());
        g.Frames(15 * 60);
        Assert.Equal(2, failures());
        Assert.False(g.Gm.AdManager!.IsVideoRewardLoaded());

        // Takes effect at the next attempt, near 30 seconds, which the frames below reach: 1860 in
        // total are 31 seconds.
        g.Scene.FindComponent<AdNetworkLoop>()!.fillRate = 1f;
        g.Frames(15 * 60);
        Assert.True(g.Gm.AdManager!.IsVideoRewardLoaded());
        Assert.Equal(2, failures());
    }

    [Fact]
    public void VideoCard_IsTheTopCanvas_OverEveryScreen()
    {
        using var g = AdsGame();
        var canvases = new List<Canvas>();
        UILayout.CollectCanvases(g.Scene, canvases);
        // The last canvas collected is the topmost one, so the card must come at the end of the
        // list.
        Assert.Same(g.Scene.FindComponent<VideoCard>()!.GameObject, canvases[^1].GameObject);
    }

    [Fact]
    public void VideoCard_CoversTheHud_WhilePlaying()
    {
        using var g = AdsGame();
        ShortCard(g);
        Assert.True(g.RunUntil(() => UIManager.IsVideoAvailable(g.Game)));
        UIManager.RequestRewardVideo(g.Game, () => { });
        g.Frames(2);
        // At these points a tap must find either no button or the card's own close button, and
        // must still count as over the UI, so that the screen beneath does not take it.
        foreach (var point in new[] { new Vector2(540, 300), new Vector2(540, 1700), new Vector2(990, 1780) })
        {
            var hit = UIHitTest.FindButtonAt(g.Scene, point);
            Assert.True(hit == null || hit.GameObject.Name == "VideoClose");
            Assert.True(UIHitTest.IsOverUI(g.Scene, point));
        }
    }
}
