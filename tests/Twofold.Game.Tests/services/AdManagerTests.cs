/*
 * Drives AdManager against a scripted ad network and checks its requests, rewards, retries and log
 * lines. AdManagerRig builds a scene with the manager in it, steps the first frame, hooks a reward
 * counter and then calls Init. The tests play the network's part by raising notifications on the
 * scripted ads, then read the counters and lists that ScriptedMobileAds keeps. Time passes only
 * when a test steps frames of 1/60 second, so a retry delay is checked by stopping just before its
 * deadline and again just after it.
 */
using System.Globalization;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>A bare scene with the ads manager on a scripted network, stepped frame by frame.</summary>
sealed class AdManagerRig : IDisposable
{
    /// <summary>
    /// All six ids in the two sets differ, so a request with the wrong format's unit or from the
    /// wrong set shows up in the recorded calls.
    /// </summary>
    public static readonly AdUnitIds production = new(
        "ca-app-pub-1111222233334444/1000000001", "ca-app-pub-1111222233334444/1000000002", "ca-app-pub-1111222233334444/1000000003");
    public static readonly AdUnitIds test = new(
        "ca-app-pub-1111222233334444/2000000001", "ca-app-pub-1111222233334444/2000000002", "ca-app-pub-1111222233334444/2000000003");

    public readonly Scene scene = new();
    public readonly ScriptedMobileAds ads = new();
    public readonly AdManager manager;
    /// <summary>
    /// Counts runs of the reward event through the rig's own listener. It stops counting once a
    /// test calls RemoveAllListeners.
    /// </summary>
    public int rewards;

    /// <summary>
    /// The order matters. Configure comes before the first frame, where the manager starts, and
    /// that start replaces the reward event, so a listener added earlier would be lost with the old
    /// one. Init comes last and makes the ad requests; with _init false the scripted network has
    /// recorded nothing but "Initialize".
    /// </summary>
    public AdManagerRig(bool _isTestAds = false, bool _init = true)
    {
        manager = scene.CreateObject("Services").AddComponent<AdManager>();
        manager.isTestAds = _isTestAds;
        manager.Configure(ads, production, test);
        Frame();
        manager.onReceiveRewardEvent.AddListener(() => rewards++);
        if (_init) manager.Init();
    }

    public void Frame() => scene.Step(1f / 60);

    /// <summary>
    /// Rounds to whole frames, so 14.5 seconds are 870 steps and 0 seconds are none. The number of
    /// steps does not depend on the scene's timeScale, which lets a test run frames while game time
    /// is frozen.
    /// </summary>
    public void Seconds(float _s)
    {
        for (var i = (int)MathF.Round(_s * 60); i > 0; i--) Frame();
    }

    /// <summary>
    /// A lazy query over the log, so each enumeration sees the entries written up to that moment.
    /// </summary>
    public IEnumerable<string> InfoLines => scene.Log.Entries.Where(_e => _e.Level == LogLevel.Info).Select(_e => _e.Message);

    public void Dispose() => scene.Dispose();
}

/// <summary>
/// Each test builds its own rig or scene, so call lists, counters and pending retries start fresh.
/// </summary>
public sealed class AdManagerTests
{
    // Start-up and requests -------------------------------------------------------------------

    [Fact]
    public void Start_InitialisesTheService_AndInitRequestsBannerInterstitialAndVideoInThatOrder()
    {
        using var rig = new AdManagerRig();
        var u = AdManagerRig.production;
        // The whole list is compared, so an additional call fails the test just as a wrong order
        // does.
        Assert.Equal(new[]
        {
            "Initialize",
            "CreateBanner " + u.Banner + " SmartBanner Bottom",
            "CreateInterstitial " + u.Interstitial,
            "CreateRewardedAd " + u.Rewarded,
        }, rig.ads.calls);
        Assert.Equal(1, rig.ads.LastBanner.loadCount);
        Assert.Equal(1, rig.ads.LastInterstitial.loadCount);
        Assert.Equal(1, rig.ads.LastRewarded.loadCount);
        Assert.Same(rig.ads.LastBanner, rig.manager.bannerView);
        Assert.Same(rig.ads.LastInterstitial, rig.manager.interstitial);
        Assert.Same(rig.ads.LastRewarded, rig.manager.rewardedAd);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryRequest_UsesTheUnitsOfTheChosenSet(bool _isTestAds)
    {
        using var rig = new AdManagerRig(_isTestAds);
        var u = _isTestAds ? AdManagerRig.test : AdManagerRig.production;
        // Provokes a second request for two of the formats: the failed interstitial is retried
        // after eight seconds and the closed video is replaced at once. Nine seconds cover both,
        // and the banner keeps its single request.
        rig.ads.LastInterstitial.RaiseFailedToLoad("x");
        rig.ads.LastRewarded.RaiseClosed();
        rig.Seconds(9);
        Assert.Equal(new[] { u.Banner }, rig.ads.banners.Select(_b => _b.adUnitId));
        Assert.Equal(new[] { u.Interstitial, u.Interstitial }, rig.ads.interstitials.Select(_i => _i.adUnitId));
        Assert.Equal(new[] { u.Rewarded, u.Rewarded }, rig.ads.rewardeds.Select(_r => _r.adUnitId));
    }

    [Fact]
    public void Start_ReplacesTheRewardEvent_WithAnEmptyOne()
    {
        using var scene = new Scene();
        var manager = scene.CreateObject("Services").AddComponent<AdManager>();
        manager.Configure(new ScriptedMobileAds(), AdManagerRig.production, AdManagerRig.test);
        var before = manager.onReceiveRewardEvent;
        // This listener sits on the event that exists before the first frame. The count of 0 below
        // shows that it is not carried over to the new event, so listeners have to be added after
        // the manager has started.
        before.AddListener(() => { });
        scene.Step(1f / 60);
        Assert.NotSame(before, manager.onReceiveRewardEvent);
        Assert.Equal(0, manager.onReceiveRewardEvent.ListenerCount);
    }

    // Readiness and showing -------------------------------------------------------------------

    [Fact]
    public void IsVideoRewardLoaded_BeforeInit_IsFalse_AndShowVideoDoesNothing()
    {
        using var rig = new AdManagerRig(_init: false);
        Assert.Null(rig.manager.rewardedAd);
        Assert.False(rig.manager.IsVideoRewardLoaded());
        Assert.False(rig.manager.ShowVideo());
        // There is no banner before Init, so this call must neither throw nor reach the network.
        rig.manager.HideBanner();
        Assert.Equal(new[] { "Initialize" }, rig.ads.calls);
    }

    [Fact]
    public void ShowVideo_WhenNotLoaded_ReturnsFalse_AndShowsNothing()
    {
        using var rig = new AdManagerRig();
        Assert.False(rig.manager.IsVideoRewardLoaded());
        Assert.False(rig.manager.ShowVideo());
        Assert.Equal(0, rig.ads.LastRewarded.showCount);
    }

    [Fact]
    public void ShowVideo_WhenLoaded_AsksTheServiceOnce_AndReturnsTrue()
    {
        using var rig = new AdManagerRig();
        rig.ads.LastRewarded.RaiseLoaded();
        Assert.True(rig.manager.IsVideoRewardLoaded());
        Assert.True(rig.manager.ShowVideo());
        Assert.Equal(1, rig.ads.LastRewarded.showCount);
    }

    [Fact]
    public void HideBaner_HidesTheBannerOfInit()
    {
        using var rig = new AdManagerRig();
        rig.manager.HideBanner();
        // The second call is passed on as well: the manager does not remember that the banner is
        // already hidden.
        rig.manager.HideBanner();
        Assert.Equal(2, rig.ads.LastBanner.hideCount);
    }

    // Reward on close -------------------------------------------------------------------------

    [Fact]
    public void Closed_BeforeTheEarnedNotification_DeliversNothing_AndRequestsANewVideoAtOnce()
    {
        using var rig = new AdManagerRig();
        var first = rig.ads.LastRewarded;
        first.RaiseLoaded();
        rig.manager.ShowVideo();
        first.RaiseOpening();
        // The video closes without an earned notification. No frame is stepped before the checks
        // below, so the replacement has to be requested inside the closed handler itself.
        first.RaiseClosed();

        Assert.Equal(0, rig.rewards);
        Assert.Equal(2, rig.ads.rewardeds.Count);
        Assert.NotSame(first, rig.manager.rewardedAd);
        Assert.Equal(1, rig.ads.LastRewarded.loadCount);
        // Two more seconds give a late reward or a second request the chance to show itself.
        rig.Seconds(2);
        Assert.Equal(0, rig.rewards);
        Assert.Equal(2, rig.ads.rewardeds.Count);
    }

    [Fact]
    public void Closed_DeliversRewardOnce_AfterEarnedNotification()
    {
        using var rig = new AdManagerRig();
        var ad = rig.ads.LastRewarded;
        ad.RaiseLoaded();
        rig.manager.ShowVideo();
        ad.RaiseOpening();
        ad.RaiseEarned(1, "coins");
        // The earned flag has to outlast a frame, and earning alone pays nothing: the reward waits
        // for the close.
        rig.Frame();
        Assert.True(rig.manager.CanEarnReward);
        Assert.Equal(0, rig.rewards);

        ad.RaiseClosed();
        Assert.Equal(1, rig.rewards);
        // Twenty seconds is longer than the fifteen-second video retry, so a stray timer would
        // show up as a third video or a second reward.
        rig.Seconds(20);
        Assert.Equal(1, rig.rewards);
        Assert.Equal(2, rig.ads.rewardeds.Count);
    }

    [Fact]
    public void Closed_OfTheNextVideo_DoesNotInheritTheEarnedRewardOfTheLastOne()
    {
        using var rig = new AdManagerRig();
        var first = rig.ads.LastRewarded;
        first.RaiseLoaded();
        // The video is never shown through the manager here: the earned and closed notifications
        // are enough to pay the reward.
        first.RaiseEarned(1, "coins");
        first.RaiseClosed();
        Assert.Equal(1, rig.rewards);
        Assert.False(rig.manager.CanEarnReward);

        var second = rig.ads.LastRewarded;
        second.RaiseLoaded();
        rig.manager.ShowVideo();
        // Closes without an earned notification of its own. The total stays at 1 only because the
        // first close used up the flag.
        second.RaiseClosed();
        Assert.Equal(1, rig.rewards);
    }

    [Fact]
    public void Closed_RunsTheListenersTheScreensLeft_AndNeverClearsThem()
    {
        using var rig = new AdManagerRig();
        var order = new List<string>();
        // This also removes the rig's counter, so the order list takes over the counting from
        // rig.rewards.
        rig.manager.onReceiveRewardEvent.RemoveAllListeners();
        rig.manager.onReceiveRewardEvent.AddListener(() => order.Add("screen"));
        var ad = rig.ads.LastRewarded;
        ad.RaiseLoaded();
        ad.RaiseEarned(2, "bomb");
        ad.RaiseClosed();
        Assert.Equal(new[] { "screen" }, order);
        // The listener is still attached after it has run, so a screen that leaves one in place
        // would be called again at the next reward.
        Assert.Equal(1, rig.manager.onReceiveRewardEvent.ListenerCount);
    }

    [Fact]
    public void FailedToShow_DeliversNothing_AndRequestsNoNewVideo()
    {
        using var rig = new AdManagerRig();
        var ad = rig.ads.LastRewarded;
        ad.RaiseLoaded();
        rig.manager.ShowVideo();
        ad.RaiseFailedToShow("Another ad is showing");
        // Thirty seconds is twice the video retry delay. Unlike a failed load, a failed show
        // starts no retry, and the manager keeps the same ad object.
        rig.Seconds(30);
        Assert.Equal(0, rig.rewards);
        Assert.Single(rig.ads.rewardeds);
        Assert.Same(ad, rig.manager.rewardedAd);
        Assert.Contains("HandleRewardedAdFailedToShow event received with message: Another ad is showing", rig.InfoLines);
    }

    // Retries ---------------------------------------------------------------------------------

    [Fact]
    public void RewardedFailedToLoad_TwiceTenSecondsApart_RequestsOnce_FifteenSecondsAfterTheSecond()
    {
        using var rig = new AdManagerRig();
        // The failures come at 0 and 10 seconds. The second restarts the fifteen-second wait,
        // moving its end from 15 to 25: at 24.5 seconds there is still one video, at 25.5 there
        // are two.
        rig.ads.LastRewarded.RaiseFailedToLoad("No fill");
        rig.Seconds(10);
        rig.ads.LastRewarded.RaiseFailedToLoad("No fill");

        rig.Seconds(14.5f);
        Assert.Single(rig.ads.rewardeds);
        rig.Seconds(1f);
        Assert.Equal(2, rig.ads.rewardeds.Count);
        Assert.Same(rig.ads.LastRewarded, rig.manager.rewardedAd);
        Assert.Equal(1, rig.ads.LastRewarded.loadCount);
        // Had the first failure kept a wait of its own, or the retry repeated itself, a third
        // video would appear in this time.
        rig.Seconds(30);
        Assert.Equal(2, rig.ads.rewardeds.Count);
    }

    [Fact]
    public void RewardedRetry_ClearsTheEarnedFlag_OfTheVideoItReplaces()
    {
        using var rig = new AdManagerRig();
        var ad = rig.ads.LastRewarded;
        ad.RaiseEarned(1, "coins");
        // The flag is set when the load failure arrives, and the retry replaces the ad after
        // fifteen seconds. If the flag survived that, closing the replacement would pay for a
        // video that was not earned.
        ad.RaiseFailedToLoad("No fill");
        rig.Seconds(15.5f);
        Assert.False(rig.manager.CanEarnReward);
        rig.ads.LastRewarded.RaiseClosed();
        Assert.Equal(0, rig.rewards);
    }

    [Fact]
    public void RewardedRetry_StandsStill_WhileTheGameIsFrozen()
    {
        using var rig = new AdManagerRig();
        rig.ads.LastRewarded.RaiseFailedToLoad("No fill");
        // The frames still run, but the retry wait counts scaled time, so thirty seconds of them
        // bring it no nearer. With the scale back at 1 the retry arrives within 15.5 seconds.
        rig.scene.Time.timeScale = 0f;
        rig.Seconds(30);
        Assert.Single(rig.ads.rewardeds);
        rig.scene.Time.timeScale = 1f;
        rig.Seconds(15.5f);
        Assert.Equal(2, rig.ads.rewardeds.Count);
    }

    [Fact]
    public void InterstitialFailedToLoad_RequestsANewOne_EightSecondsAfterTheLatestFailure()
    {
        using var rig = new AdManagerRig();
        rig.ads.LastInterstitial.RaiseFailedToLoad("No fill");
        rig.Seconds(7.5f);
        Assert.Single(rig.ads.interstitials);
        rig.Seconds(1f);
        Assert.Equal(2, rig.ads.interstitials.Count);
        Assert.Equal(1, rig.ads.LastInterstitial.loadCount);

        // Fails again at 0 and 5 seconds, counted from here, so the eight-second wait ends at 13
        // instead of 8. At 12.5 seconds there are still two interstitials, at 13.5 there are
        // three.
        rig.ads.LastInterstitial.RaiseFailedToLoad("No fill");
        rig.Seconds(5);
        rig.ads.LastInterstitial.RaiseFailedToLoad("No fill");
        rig.Seconds(7.5f);
        Assert.Equal(2, rig.ads.interstitials.Count);
        rig.Seconds(1f);
        Assert.Equal(3, rig.ads.interstitials.Count);
        rig.Seconds(20);
        Assert.Equal(3, rig.ads.interstitials.Count);
    }

    [Fact]
    public void BannerFailedToLoad_IsNeverRequestedAgain()
    {
        using var rig = new AdManagerRig();
        rig.ads.LastBanner.RaiseFailedToLoad("No fill");
        // A minute is far longer than the retry delays of the other two formats. Neither a new
        // banner nor a second load of the old one may appear.
        rig.Seconds(60);
        Assert.Single(rig.ads.banners);
        Assert.Equal(1, rig.ads.LastBanner.loadCount);
    }

    [Fact]
    public void PendingRetries_EndWithTheComponent()
    {
        using var rig = new AdManagerRig();
        rig.ads.LastRewarded.RaiseFailedToLoad("No fill");
        rig.ads.LastInterstitial.RaiseFailedToLoad("No fill");
        // Switching the object off is enough to drop both waits; it need not be destroyed. Twenty
        // seconds outlast the eight and the fifteen.
        rig.manager.GameObject.SetActive(false);
        rig.Seconds(20);
        Assert.Single(rig.ads.rewardeds);
        Assert.Single(rig.ads.interstitials);
    }

    // Log lines -------------------------------------------------------------------------------

    [Theory]
    [InlineData("banner loaded", "HandleOnBannerAdLoaded event received")]
    [InlineData("banner failed", "HandleFailedToReceiveAd event received with message: No fill")]
    [InlineData("banner opening", "HandleAdOpened event received")]
    [InlineData("banner closed", "HandleAdClosed event received")]
    [InlineData("banner leaving", "HandleAdLeavingApplication event received")]
    [InlineData("interstitial loaded", "HandleAdLoaded event received")]
    [InlineData("interstitial failed", "HandleFailedToReceiveAd event received with message: No fill")]
    [InlineData("rewarded loaded", "HandleRewardedAdLoaded event received")]
    [InlineData("rewarded failed", "HandleRewardedAdFailedToLoad event received with message: No fill")]
    [InlineData("rewarded opening", "HandleRewardedAdOpening event received")]
    [InlineData("rewarded failed to show", "HandleRewardedAdFailedToShow event received with message: No fill")]
    [InlineData("rewarded earned", "HandleRewardedAdRewarded event received for 1 coins")]
    [InlineData("rewarded closed", "HandleRewardedAdClosed event received")]
    public void EveryNotification_LogsItsOwnLine_AtInformationLevel(string _notification, string _line)
    {
        using var rig = new AdManagerRig();
        // Start-up may already have logged, so only entries after this count are examined.
        var before = rig.scene.Log.Entries.Count;
        var a = rig.ads;
        switch (_notification)
        {
            case "banner loaded": a.LastBanner.RaiseLoaded(); break;
            case "banner failed": a.LastBanner.RaiseFailedToLoad("No fill"); break;
            case "banner opening": a.LastBanner.RaiseOpening(); break;
            case "banner closed": a.LastBanner.RaiseClosed(); break;
            case "banner leaving": a.LastBanner.RaiseLeavingApplication(); break;
            case "interstitial loaded": a.LastInterstitial.RaiseLoaded(); break;
            case "interstitial failed": a.LastInterstitial.RaiseFailedToLoad("No fill"); break;
            case "rewarded loaded": a.LastRewarded.RaiseLoaded(); break;
            case "rewarded failed": a.LastRewarded.RaiseFailedToLoad("No fill"); break;
            case "rewarded opening": a.LastRewarded.RaiseOpening(); break;
            case "rewarded failed to show": a.LastRewarded.RaiseFailedToShow("No fill"); break;
            case "rewarded earned": a.LastRewarded.RaiseEarned(1, "coins"); break;
            case "rewarded closed": a.LastRewarded.RaiseClosed(); break;
            // A case name in the data that matches no branch stops with that name instead of
            // failing later on an empty log.
            default: throw new ArgumentException(_notification);
        }
        var logged = rig.scene.Log.Entries.Skip(before).ToList();
        // Exactly one new entry is allowed, and both its level and its whole text must match.
        Assert.Equal(new LogEntry(LogLevel.Info, _line), Assert.Single(logged));
    }

    [Theory]
    [InlineData(1.0, "1")]
    [InlineData(2.5, "2.5")]
    [InlineData(10.0, "10")]
    [InlineData(0.1, "0.1")]
    public void EarnedLine_WritesTheAmountAsPlainDecimal_WhateverTheMachineCulture(double _amount, string _text)
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting writes 2.5 as "2,5", so an amount formatted with the current culture
        // would fail here. The old culture is put back in the finally block so that later tests do
        // not inherit it.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var rig = new AdManagerRig();
            rig.ads.LastRewarded.RaiseEarned(_amount, "Reward");
            Assert.Contains("HandleRewardedAdRewarded event received for " + _text + " Reward", rig.InfoLines);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
