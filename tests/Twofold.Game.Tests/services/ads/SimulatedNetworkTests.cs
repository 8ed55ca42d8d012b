/*
 * Tests the simulated ad networks without a full game: NetworkRig builds a scene with the loop,
 * the video card and both ad services, and advances it 1/60 second at a time. Events of rewarded
 * ads go into the rig's heard list and those of the fallback service into a RecordingListener, so
 * tests can compare whole sequences in order. Many of them check that a call changes state at once
 * while its notification comes on a later frame, so they read the list right after the call and
 * again after a step. Latency, fill rate and the on/off switch live on the loop, which both
 * services share.
 */
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>A bare scene with the network loop and a video card, stepped frame by frame.</summary>
sealed class NetworkRig : IDisposable
{
    public readonly Scene scene;
    public readonly AdNetworkLoop loop;
    public readonly VideoCard card;
    public readonly SimulatedMobileAds primary;
    public readonly SimulatedFallbackAds fallback;
    public readonly List<string> heard = new();

    /// <summary>
    /// The defaults give the simplest network: ads on, loads filled, and the answer on the next
    /// frame. The loop is configured before the services are built on it, and one frame is run so
    /// that tests begin on a scene that has already been stepped.
    /// </summary>
    public NetworkRig(float _latency = 0f, float _fillRate = 1f, bool _enabled = true, ulong _seed = 1)
    {
        scene = new Scene(new SceneServices { seed = _seed });
        loop = scene.CreateObject("AdNetwork").AddComponent<AdNetworkLoop>();
        loop.latency = _latency;
        loop.fillRate = _fillRate;
        loop.adsEnabled = _enabled;
        // Half a second is 30 frames; the waits in the show tests are chosen around this length.
        card = GameScene.BuildVideoCard(scene, 0.5f);
        primary = new SimulatedMobileAds(loop, card);
        fallback = new SimulatedFallbackAds(loop, card, new[] { "rewardedVideo" });
        Frame();
    }

    /// <summary>
    /// A fixed step keeps the timing independent of the machine's speed.
    /// </summary>
    public void Frame() => scene.Step(1f / 60);

    public void Seconds(float _s)
    {
        // Rounds instead of cutting off, since a product that lands just below a whole number
        // would lose a frame. 0.2 gives 12 frames and 1.4 gives 84.
        for (var i = (int)MathF.Round(_s * 60); i > 0; i--) Frame();
    }

    public IRewardedAd Rewarded()
    {
        var ad = primary.CreateRewardedAd("ca-app-pub-0000000000000000/0000000000");
        // Handlers are attached before a load is asked for, so no answer is missed. The entries do
        // not name their ad: with two ads, order and content have to tell them apart.
        ad.Loaded += () => heard.Add("loaded");
        ad.FailedToLoad += _m => heard.Add("failed to load: " + _m);
        ad.Opening += () => heard.Add("opening");
        ad.FailedToShow += _m => heard.Add("failed to show: " + _m);
        ad.UserEarnedReward += _r => heard.Add("earned " + _r.Amount + " " + _r.Type);
        ad.Closed += () => heard.Add("closed");
        return ad;
    }

    /// <summary>
    /// Needs a rig with no latency and full fill, as one frame must bring the answer. Clearing
    /// heard drops the load event, and also whatever earlier ads had recorded.
    /// </summary>
    public IRewardedAd LoadedRewarded()
    {
        var ad = Rewarded();
        ad.LoadAd(AdRequest.Plain());
        Frame();
        Assert.True(ad.IsLoaded());
        heard.Clear();
        return ad;
    }

    public void Dispose() => scene.Dispose();
}

/// <summary>
/// Turns each callback into one line of text, so that order and arguments can be compared in a
/// single assertion.
/// </summary>
sealed class RecordingListener : IFallbackAdsListener
{
    public readonly List<string> heard = new();
    public void OnAdsReady(string _placementId) => heard.Add("ready " + _placementId);
    public void OnAdsError(string _message) => heard.Add("error " + _message);
    public void OnAdsStarted(string _placementId) => heard.Add("started " + _placementId);
    public void OnAdsFinished(string _placementId, AdShowResult _result) => heard.Add("finished " + _placementId + " " + _result);
}

public sealed class SimulatedMobileAdsTests
{
    [Fact]
    public void Load_AnswersOnALaterFrame_NeverInsideTheCall()
    {
        using var rig = new NetworkRig(_latency: 0f);
        var ad = rig.Rewarded();
        ad.LoadAd(AdRequest.Plain());
        // Even with zero latency the caller gets control back first, so its handlers do not run
        // inside LoadAd.
        Assert.Empty(rig.heard);
        Assert.False(ad.IsLoaded());
        rig.Frame();
        Assert.Equal(new[] { "loaded" }, rig.heard);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Load_TakesItsLatencyInRealTime_EvenWhileTheGameIsFrozen()
    {
        using var rig = new NetworkRig(_latency: 1.5f);
        rig.scene.Time.timeScale = 0f;
        var ad = rig.Rewarded();
        ad.LoadAd(AdRequest.Plain());
        // 84 frames are 1.4 seconds, just short of the latency; the 12 further on reach 1.6. Game
        // time stands still all along, so the loop has to count unscaled time.
        rig.Seconds(1.4f);
        Assert.Empty(rig.heard);
        rig.Seconds(0.2f);
        Assert.Equal(new[] { "loaded" }, rig.heard);
    }

    [Theory]
    [InlineData(true, 1f, "loaded")]
    [InlineData(true, 0f, "failed to load: No fill")]
    [InlineData(false, 1f, "failed to load: No fill (ads are off)")]
    [InlineData(false, 0f, "failed to load: No fill (ads are off)")]
    public void Load_FindsAnAdOnlyWhenAdsAreOnAndTheNetworkFills(bool _enabled, float _fill, string _outcome)
    {
        // The switch outranks the fill rate: with ads off even a rate of 1 fails, and the message
        // gives that as the reason.
        using var rig = new NetworkRig(_fillRate: _fill, _enabled: _enabled);
        var ad = rig.Rewarded();
        ad.LoadAd(AdRequest.Plain());
        rig.Seconds(1);
        Assert.Equal(new[] { _outcome }, rig.heard);
        Assert.Equal(_outcome == "loaded", ad.IsLoaded());
    }

    [Fact]
    public void BannerAndInterstitial_LoadLikeTheVideo()
    {
        using var rig = new NetworkRig(_fillRate: 0f);
        var banner = rig.primary.CreateBanner("b", AdSize.SmartBanner, AdPosition.Bottom);
        var interstitial = rig.primary.CreateInterstitial("i");
        banner.FailedToLoad += _m => rig.heard.Add("banner " + _m);
        interstitial.FailedToLoad += _m => rig.heard.Add("interstitial " + _m);
        banner.LoadAd(AdRequest.Plain());
        interstitial.LoadAd(AdRequest.Plain());
        rig.Frame();
        // Both answers come in the same frame, in the order the loads were asked for.
        Assert.Equal(new[] { "banner No fill", "interstitial No fill" }, rig.heard);
        Assert.False(interstitial.IsLoaded());
    }

    [Fact]
    public void FillRate_IsDrawnFromTheNetworksOwnGenerator_SoTheGameSequenceIsUntouched()
    {
        // Loads 40 ads at even odds in a scene of the given seed, then takes the next number from
        // the scene's own generator. The list tells which ads filled, and the out value shows
        // whether the loads used up numbers that belong to the game.
        static List<bool> Pattern(ulong _seed, out ulong _gameDraw)
        {
            using var rig = new NetworkRig(_fillRate: 0.5f, _seed: _seed);
            // ToList fixes the 40 ads. Left lazy, the query would create new ones when read again,
            // and the result would report ads that were not asked to load.
            var ads = Enumerable.Range(0, 40).Select(_ => rig.Rewarded()).ToList();
            foreach (var ad in ads) ad.LoadAd(AdRequest.Plain());
            rig.Frame();
            _gameDraw = rig.scene.Random.NextULong();
            return ads.Select(_a => _a.IsLoaded()).ToList();
        }

        var first = Pattern(7, out var draw7);
        var again = Pattern(7, out _);
        var otherGame = Pattern(8, out var draw8);
        Assert.Equal(first, again);
        // Seeds 7 and 8 give the same pattern, so the network's draws do not depend on the scene's
        // seed. The next two checks rule out a pattern of one value, which would match trivially.
        Assert.Equal(first, otherGame);
        Assert.Contains(true, first);
        Assert.Contains(false, first);
        // A fresh generator of the same seed gives this same first number, so the 40 loads took
        // none from the scene.
        Assert.Equal(new GameRandom(7).NextULong(), draw7);
        Assert.Equal(new GameRandom(8).NextULong(), draw8);
    }

    [Fact]
    public void Show_WatchedToTheEnd_SendsOpeningThenEarnedThenClosed_AndIsUsedUp()
    {
        using var rig = new NetworkRig();
        var ad = rig.LoadedRewarded();
        ad.Show();
        // The ad is spent and the card is playing as soon as Show returns, while the opening event
        // waits for the next frame.
        Assert.Empty(rig.heard);
        Assert.True(rig.card.IsPlaying);
        Assert.False(ad.IsLoaded());
        rig.Frame();
        Assert.Equal(new[] { "opening" }, rig.heard);

        // 1 + 24 frames are about 0.42 seconds, still inside the half-second video; 12 more make
        // about 0.62, past its end.
        rig.Seconds(0.4f);
        Assert.Equal(new[] { "opening" }, rig.heard);
        rig.Seconds(0.2f);
        Assert.Equal(new[] { "opening", "earned 1 Reward", "closed" }, rig.heard);
        Assert.False(rig.card.IsPlaying);

        // A shown ad cannot be loaded again: this call neither fills it nor raises an event, so
        // the count stays at the three heard before.
        ad.LoadAd(AdRequest.Plain());
        rig.Seconds(1);
        Assert.False(ad.IsLoaded());
        Assert.Equal(3, rig.heard.Count);
    }

    [Fact]
    public void Show_ClosedEarly_SendsClosedWithoutEarned()
    {
        using var rig = new NetworkRig();
        var ad = rig.LoadedRewarded();
        ad.Show();
        rig.Seconds(0.2f);
        // 0.2 of the 0.5 seconds have played. Closing raises nothing by itself; the event comes
        // with the next frame.
        rig.card.CloseEarly();
        Assert.Equal(new[] { "opening" }, rig.heard);
        rig.Frame();
        Assert.Equal(new[] { "opening", "closed" }, rig.heard);
        // Runs past the point where the video would have ended, to catch a reward that arrives
        // late.
        rig.Seconds(1);
        Assert.Equal(new[] { "opening", "closed" }, rig.heard);
    }

    [Fact]
    public void Show_NotLoaded_FailsToShow_OnALaterFrame()
    {
        using var rig = new NetworkRig(_latency: 1f);
        var ad = rig.Rewarded();
        ad.LoadAd(AdRequest.Plain());
        // The one-second latency keeps the load pending, so Show meets an ad that was asked for
        // but has not arrived.
        ad.Show();
        Assert.Empty(rig.heard);
        Assert.False(rig.card.IsPlaying);
        rig.Frame();
        Assert.Equal(new[] { "failed to show: The ad is not loaded" }, rig.heard);
    }

    [Fact]
    public void Show_WhileAnotherVideoPlays_FailsToShow_AndStaysLoaded()
    {
        using var rig = new NetworkRig();
        var first = rig.LoadedRewarded();
        // Loading the second ad clears what the first recorded, so heard is empty when the shows
        // begin.
        var second = rig.LoadedRewarded();
        first.Show();
        second.Show();
        rig.Frame();
        Assert.Equal(new[] { "opening", "failed to show: Another ad is showing" }, rig.heard);
        // A refused show does not spend the ad.
        Assert.True(second.IsLoaded());
    }
}

public sealed class SimulatedFallbackAdsTests
{
    /// <summary>
    /// The listener is added before Initialize, so the first notices reach it. The caller receives
    /// the rig undisposed and has to dispose it.
    /// </summary>
    static (NetworkRig rig, RecordingListener listener) Started(float _latency = 0f, float _fill = 1f, bool _enabled = true, string _gameId = "1234567")
    {
        var rig = new NetworkRig(_latency, _fill, _enabled);
        var listener = new RecordingListener();
        rig.fallback.AddListener(listener);
        rig.fallback.Initialize(_gameId, false);
        return (rig, listener);
    }

    [Fact]
    public void Initialize_FillsTheDefaultAndTheRewardedPlacement_AfterTheLatency()
    {
        var (rig, l) = Started(_latency: 1f);
        // A using declaration cannot unpack a tuple, so a second variable is declared just to
        // dispose the rig.
        using var _ = rig;
        // 54 frames are short of the one-second latency; the 12 further on bring the total to 1.1
        // seconds.
        rig.Seconds(0.9f);
        Assert.False(rig.fallback.IsReady());
        Assert.Empty(l.heard);
        rig.Seconds(0.2f);
        Assert.Equal(new[] { "ready video", "ready rewardedVideo" }, l.heard);
        Assert.True(rig.fallback.IsReady());
        // Null and no argument both ask about the default placement, while an unknown name is
        // simply not ready.
        Assert.True(rig.fallback.IsReady(null));
        Assert.True(rig.fallback.IsReady(SimulatedFallbackAds.defaultPlacementId));
        Assert.True(rig.fallback.IsReady("rewardedVideo"));
        Assert.False(rig.fallback.IsReady("elsewhere"));
    }

    [Theory]
    [InlineData("rewardedVideo")]
    [InlineData(null)]
    public void Show_WatchedToTheEnd_StartsThenFinishes_ThenRefills(string? _placement)
    {
        var (rig, l) = Started();
        using var _ = rig;
        rig.Frame();
        l.heard.Clear();
        var name = _placement ?? SimulatedFallbackAds.defaultPlacementId;

        rig.fallback.Show(_placement);
        // The placement is emptied by the call itself, before the listener hears that the video
        // started.
        Assert.False(rig.fallback.IsReady(name));
        Assert.True(rig.card.IsShowing);
        rig.Frame();
        Assert.Equal(new[] { "started " + name }, l.heard);
        rig.Seconds(0.6f);
        // With no latency the refill is complete within the 36 frames, without another call from
        // the test.
        Assert.Equal(new[] { "started " + name, "finished " + name + " Finished", "ready " + name }, l.heard);
        Assert.True(rig.fallback.IsReady(name));
    }

    [Fact]
    public void Show_ClosedEarly_FinishesSkipped()
    {
        var (rig, l) = Started();
        using var _ = rig;
        rig.Frame();
        l.heard.Clear();
        rig.fallback.Show("rewardedVideo");
        rig.Frame();
        rig.card.CloseEarly();
        // This single frame delivers both the result and the refill.
        rig.Frame();
        Assert.Equal(new[] { "started rewardedVideo", "finished rewardedVideo Skipped", "ready rewardedVideo" }, l.heard);
    }

    [Fact]
    public void Show_NotReady_FinishesFailed()
    {
        var (rig, l) = Started(_latency: 5f);
        using var _ = rig;
        rig.fallback.Show("rewardedVideo");
        Assert.False(rig.card.IsPlaying);
        rig.Frame();
        // The error comes first and a finish still follows, so a listener that waits for the end
        // of a show gets one even when nothing played.
        Assert.Equal(new[] { "error Placement 'rewardedVideo' is not ready", "finished rewardedVideo Failed" }, l.heard);
    }

    [Fact]
    public void AdsOff_NothingIsEverReady()
    {
        var (rig, l) = Started(_enabled: false);
        using var _ = rig;
        rig.Seconds(60);
        Assert.False(rig.fallback.IsReady());
        Assert.False(rig.fallback.IsReady("rewardedVideo"));
        // One error per placement in 60 seconds and nothing left pending: with ads off there is no
        // retry, unlike after a missing fill.
        Assert.Equal(new[] { "error No fill (ads are off) for placement 'video'", "error No fill (ads are off) for placement 'rewardedVideo'" }, l.heard);
        Assert.Equal(0, rig.loop.PendingCount);
    }

    [Fact]
    public void NoFill_TriesAgainByItself_UntilThePlacementFills()
    {
        var (rig, l) = Started(_fill: 0f);
        using var _ = rig;
        rig.Frame();
        Assert.False(rig.fallback.IsReady("rewardedVideo"));
        rig.loop.fillRate = 1f;
        // Half a second before the retry is due the new rate has had no effect; one second later
        // the retry has run and filled the placement.
        rig.Seconds(rig.fallback.retrySeconds - 0.5f);
        Assert.False(rig.fallback.IsReady("rewardedVideo"));
        rig.Seconds(1f);
        Assert.True(rig.fallback.IsReady("rewardedVideo"));
        Assert.Contains("ready rewardedVideo", l.heard);
    }

    [Fact]
    public void InvalidGameId_ReportsAnError_AndNeverFills()
    {
        // Five digits are refused, where the seven of the default id in Started are accepted. The
        // error is reported once, with no retry in five seconds.
        var (rig, l) = Started(_gameId: "12345");
        using var _ = rig;
        rig.Seconds(5);
        Assert.Equal(new[] { "error Initialisation failed: invalid game id '12345'" }, l.heard);
        Assert.False(rig.fallback.IsReady());
    }

    [Fact]
    public void RemovedListener_HearsNothingMore()
    {
        var (rig, l) = Started(_latency: 1f);
        using var _ = rig;
        // Removed while the first load is still waiting, so the notices do not reach the listener
        // although the placements fill as usual.
        rig.fallback.RemoveListener(l);
        rig.Seconds(2);
        Assert.Empty(l.heard);
        Assert.True(rig.fallback.IsReady());
    }
}
