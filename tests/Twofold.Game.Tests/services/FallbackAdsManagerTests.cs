/*
 * Tests FallbackAdsManager against a scripted ads service that records calls and raises its
 * callbacks when a test says so. The constructor attaches and configures the manager, steps the
 * scene once so that it starts, and then counts rewards in _rewards. A test marks placements as
 * ready, asks the manager to show one, raises the end of the ad, and compares the reward count,
 * the shown list and the scene's log. xUnit builds a new instance per test, so count, log and call
 * list begin afresh.
 */
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class FallbackAdsManagerTests : IDisposable
{
    /// <summary>
    /// Compared as whole messages, so a changed word in the manager's text fails these tests.
    /// </summary>
    const string _notReadyLine = "Rewarded video is not ready at the moment! Please try again later!";
    const string _failedLine = "The ad did not finish due to an error.";

    readonly Scene _scene = new();
    readonly ScriptedFallbackAds _ads = new();
    readonly FallbackAdsManager _manager;
    int _rewards;

    public FallbackAdsManagerTests()
    {
        _manager = _scene.CreateObject("Services").AddComponent<FallbackAdsManager>();
        // Configure has to come before the step below: that step starts the manager, which
        // registers and initialises with the service and game id given here.
        _manager.Configure(_ads, "1234567");
        _scene.Step(1f / 60);
        _manager.onReceiveRewardEvent.AddListener(() => _rewards++);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Start_RegistersAsListener_ThenInitialisesWithTheGameIdAndTestMode()
    {
        // The listener goes in first, so a callback raised during initialisation would already
        // reach the manager. The last word of the second call is the test mode, here off.
        Assert.Equal(new[] { "AddListener", "Initialize 1234567 False" }, _ads.calls);
        Assert.Same(_manager, Assert.Single(_ads.listeners));
        Assert.Equal("rewardedVideo", _manager.myPlacementId);
    }

    [Fact]
    public void Destroy_RemovesTheListener()
    {
        _manager.Destroy(_manager.GameObject);
        Assert.Empty(_ads.listeners);
        // The removal has to be the last call: the manager asks nothing more of the service once
        // it is destroyed.
        Assert.Equal("RemoveListener", _ads.calls[^1]);
    }

    /// <summary>
    /// Finished pays one reward, Skipped pays none and stays silent, and Failed pays none but
    /// writes one warning.
    /// </summary>
    [Theory]
    [InlineData(AdShowResult.Failed, 0)]
    [InlineData(AdShowResult.Skipped, 0)]
    [InlineData(AdShowResult.Finished, 1)]
    public void Finished_RewardsOnlyAnAdWatchedToTheEnd_AndWarnsOnlyOfAFailure(AdShowResult _result, int _expectedRewards)
    {
        _ads.RaiseFinished("rewardedVideo", _result);
        Assert.Equal(_expectedRewards, _rewards);
        var warnings = _scene.Log.Entries.Where(_e => _e.Level == LogLevel.Warning).Select(_e => _e.Message).ToList();
        if (_result == AdShowResult.Failed) Assert.Equal(new[] { _failedLine }, warnings);
        else Assert.Empty(warnings);
        // Nothing may be logged at another level either, so a stray info line fails each of the
        // three cases.
        Assert.DoesNotContain(_scene.Log.Entries, _e => _e.Level != LogLevel.Warning);
    }

    [Fact]
    public void SkippedRewardedVideo_DeliversNoReward()
    {
        _ads.ready.Add("rewardedVideo");
        _manager.ShowRewardedVideo();
        Assert.Equal(new[] { "rewardedVideo" }, _ads.shown);
        _ads.RaiseStarted("rewardedVideo");
        _ads.RaiseFinished("rewardedVideo", AdShowResult.Skipped);
        Assert.Equal(0, _rewards);
    }

    [Fact]
    public void DefaultPlacement_WatchedToTheEnd_DeliversTheReward()
    {
        _ads.ready.Add(ScriptedFallbackAds.defaultPlacement);
        // With just the default placement ready, the two readiness checks must disagree, which
        // shows that each asks about its own placement.
        Assert.False(_manager.IsLoadedReward());
        Assert.True(_manager.IsLoadedInterstitial());
        Assert.True(_manager.ShowInterstitialAd());
        Assert.Equal(new[] { ScriptedFallbackAds.defaultPlacement }, _ads.shown);
        _ads.RaiseFinished(ScriptedFallbackAds.defaultPlacement, AdShowResult.Finished);
        // The reward follows from the result and not from the placement: an interstitial watched
        // to the end pays as well.
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void ShowRewardedVideo_WhenNotReady_LogsTheNotReadyLine_AndShowsNothing()
    {
        // The other placement is ready on purpose, to show that the manager does not fall back to
        // it.
        _ads.ready.Add(ScriptedFallbackAds.defaultPlacement);
        _manager.ShowRewardedVideo();
        Assert.Empty(_ads.shown);
        Assert.Equal(new LogEntry(LogLevel.Info, _notReadyLine), Assert.Single(_scene.Log.Entries));
    }

    [Fact]
    public void ShowInterstitialAd_WhenNotReady_ReturnsFalse_AndShowsNothing()
    {
        _ads.ready.Add("rewardedVideo");
        Assert.False(_manager.ShowInterstitialAd());
        Assert.Empty(_ads.shown);
        // Unlike the rewarded call, this one reports through its return value and logs nothing.
        Assert.Empty(_scene.Log.Entries);
    }

    [Fact]
    public void Finished_WithNoListener_HasNoEffect()
    {
        // This also takes away the counter added in the constructor, so the point is that raising
        // the event with nobody listening throws nothing.
        _manager.onReceiveRewardEvent.RemoveAllListeners();
        _ads.RaiseFinished("rewardedVideo", AdShowResult.Finished);
        _ads.RaiseFinished(ScriptedFallbackAds.defaultPlacement, AdShowResult.Finished);
        Assert.Equal(0, _rewards);
        Assert.Empty(_scene.Log.Entries);
        Assert.Equal(0, _manager.onReceiveRewardEvent.ListenerCount);
    }

    [Fact]
    public void ReadyErrorAndStarted_HaveNoEffect()
    {
        _ads.RaiseReady("rewardedVideo");
        _ads.RaiseError("No fill");
        _ads.RaiseStarted("rewardedVideo");
        Assert.Equal(0, _rewards);
        Assert.Empty(_scene.Log.Entries);
    }

    [Fact]
    public void WithoutAService_NothingIsReady_AndNothingBreaks()
    {
        // A separate scene whose manager is never configured, so its start and all four calls run
        // with no service behind them.
        using var scene = new Scene();
        var bare = scene.CreateObject("Services").AddComponent<FallbackAdsManager>();
        scene.Step(1f / 60);
        Assert.False(bare.IsLoadedReward());
        Assert.False(bare.IsLoadedInterstitial());
        Assert.False(bare.ShowInterstitialAd());
        bare.ShowRewardedVideo();
        Assert.True(scene.Log.Contains(LogLevel.Info, _notReadyLine));
    }
}
