using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>The screen behind the HUD's "+" buttons: one bomb or one magic cube for a watched video.</summary>
public sealed class ItemOfferTests
{
    const string bombText = "<color=green>BOMB</color> \n Destroy many cubes on the area";
    const string magicText = "<color=green>MAGIC CUBE</color> \n Merge with any cube";

    static TestGame Game(bool _video, bool _analytics = true)
    {
        var g = new TestGame(_options: new GameSceneOptions
        {
            adsEnabled = _video, adLatency = 0, adFillRate = 1, analyticsAvailable = _analytics,
            levels = new[] { new LevelDataAsset() },
        });
        g.scene.FindComponent<VideoCard>()!.duration = 0.5f;
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && g.gm.analyticsCanUse == _analytics
            && UIManager.IsVideoAvailable(g.game) == _video), "the game never got ready");
        return g;
    }

    static WatchAdsGetItemPopup Offer(TestGame _g) => (WatchAdsGetItemPopup)_g.gm.uiManagerScript!.popupList[UIManager.itemPopupIndex]!;


    static string[] Logged(TestGame _g) => _g.game.analytics!.logged.ToArray();
    static string Event(string _name) => "{\"event\":\"" + _name + "\"}";

    /// <summary>The second ads service with only its default (interstitial) placement ready; the first has nothing.</summary>
    static ScriptedFallbackAds InterstitialOnly(TestGame _g)
    {
        var scripted = new ScriptedFallbackAds();
        var fallback = _g.gm.fallbackAdsManager!;
        fallback.Configure(scripted, "1234567");
        scripted.AddListener(fallback);
        scripted.ready.Add(ScriptedFallbackAds.defaultPlacement);
        Assert.True(UIManager.IsVideoAvailable(_g.game));
        return scripted;
    }

    [Theory]
    [InlineData("AddBombButton", 0, bombText)]
    [InlineData("AddMoneyButton", 1, magicText)]
    public void OpenedFromTheHud_ShowsTheOfferedItem_AndPausesTheGame(string _button, int _itemId, string _text)
    {
        using var g = Game(_video: true);
        var clicks = g.scene.audio.PlayCount(g.game.audioManager!.clips[7].name);
        g.Click(_button);

        var p = Offer(g);
        Assert.True(p.gameObject.activeSelf);
        Assert.Equal(_itemId, p.itemId);
        Assert.True(g.gm.isPause);
        Assert.Equal(clicks + 1, g.scene.audio.PlayCount(g.game.audioManager.clips[7].name));
        Assert.True(p.cam!.activeSelf);
        Assert.True(p.itemObj[_itemId]!.activeSelf);
        Assert.False(p.itemObj[1 - _itemId]!.activeSelf);
        Assert.True(p.textNumber!.gameObject.activeSelf);
        Assert.Equal("1", p.textNumber.text);
        Assert.True(p.descriptionText!.gameObject.activeSelf);
        Assert.Equal(_text, p.descriptionText.text);
        Assert.False(p.noVideoText!.activeSelf);
        Assert.True(p.itemFx!.activeSelf);

        g.Frames(31);
        Assert.Equal(Vector3.One, p.itemObj[_itemId]!.transform.localScale);
        Assert.Equal(Vector3.One, p.textNumber.transform.localScale);
        Assert.Equal(Vector3.One, p.itemFx.transform.localScale);
        Assert.Equal(1f, p.descriptionText.color.a);
        Assert.Equal(new[] { Event("OpenWatchAdsGetItem") }, Logged(g));
    }

    [Fact]
    public void WithoutAnyVideo_LogsOpenThenNoVideo_AndShowsOnlyTheNoVideoMessage()
    {
        using var g = Game(_video: false);
        g.Click("AddBombButton");
        var p = Offer(g);
        Assert.True(p.gameObject.activeSelf);
        Assert.Equal(new[] { Event("OpenWatchAdsGetItem"), Event("NoVideoWatchAdsGetItem") }, Logged(g));
        Assert.True(p.noVideoText!.activeSelf);
        Assert.False(p.descriptionText!.gameObject.activeSelf);
        Assert.False(p.cam!.activeSelf);
        Assert.False(p.textNumber!.gameObject.activeSelf);
        Assert.All(p.itemObj, o => Assert.False(o!.activeSelf));
        Assert.False(p.itemFx!.activeSelf);
        // The video button stays, and pressing it with nothing to show changes nothing.
        Assert.True(p.videoTrans!.gameObject.activeInHierarchy);
        g.Frames(30);
        g.Click("OfferVideoButton");
        g.Frames(30);
        Assert.True(p.gameObject.activeSelf);
        Assert.Equal(0, g.gm.bombNumber);
    }

    [Theory]
    [InlineData("AddBombButton", true)]
    [InlineData("AddMoneyButton", false)]
    public void AWatchedVideo_AddsExactlyOneItemOfTheOfferedKind_ThenClosesAndPlayResumes(string _button, bool _bomb)
    {
        using var g = Game(_video: true);
        g.Click(_button);
        g.Frames(31);
        g.Click("OfferVideoButton");
        Assert.True(g.game.isVideoShowing);
        Assert.Equal(new[] { Event("OpenWatchAdsGetItem") }, Logged(g));

        var p = Offer(g);
        Assert.True(g.RunUntil(() => !p.gameObject.activeSelf, 180), "the offer did not close after the video");
        Assert.Equal(_bomb ? 1 : 0, g.gm.bombNumber);
        Assert.Equal(_bomb ? 0 : 1, g.gm.moneyNumber);
        Assert.Equal(1, g.scene.store.GetInt(_bomb ? GameConstant.keyItemBomb : GameConstant.keyItemMoney, 0));
        Assert.False(g.gm.isPause);
        Assert.False(p.cam!.activeSelf);
        Assert.Equal(new[] { Event("OpenWatchAdsGetItem"), Event("CompleteWatchAdsGetItem") }, Logged(g));
    }

    [Theory]
    [InlineData("back")]
    [InlineData("OfferCloseButton")]
    public void ClosingWithoutAVideo_UnpausesTheGame_AndAddsNothing(string _how)
    {
        using var g = Game(_video: true);
        g.Click("AddMoneyButton");
        g.Frames(31);
        if (_how == "back")
        {
            g.scene.input.backPressedThisFrame = true;
            g.Frames(1);
        }
        else g.Click(_how);

        var p = Offer(g);
        Assert.True(g.RunUntil(() => !p.gameObject.activeSelf, 60));
        Assert.False(g.gm.isPause);
        Assert.False(p.cam!.activeSelf);
        Assert.Equal(0, g.gm.moneyNumber);
        Assert.Equal(0, g.gm.bombNumber);
    }

    [Theory]
    [InlineData(AdShowResult.Finished, 1)]
    [InlineData(AdShowResult.Skipped, 0)]
    public void AVideoThatFallsBackToAnInterstitial_GrantsTheItemOnlyWhenWatchedToTheEnd(AdShowResult _result, int _granted)
    {
        using var g = Game(_video: false, _analytics: false);
        var scripted = InterstitialOnly(g);
        g.Click("AddBombButton");
        var p = Offer(g);
        Assert.True(p.cam!.activeSelf);
        g.Frames(31);
        g.Click("OfferVideoButton");
        Assert.Equal(new[] { ScriptedFallbackAds.defaultPlacement }, scripted.shown);

        scripted.RaiseFinished(ScriptedFallbackAds.defaultPlacement, _result);
        g.Frames(30);
        Assert.Equal(_granted, g.gm.bombNumber);
        Assert.Equal(_granted == 0, p.gameObject.activeSelf);
        Assert.Equal(_granted == 0, g.gm.isPause);
    }

    [Fact]
    public void ANewHighestCube_WhileTheOfferIsOpen_DoesNotOpenTheRewardScreen()
    {
        using var g = Game(_video: true);
        g.Click("AddBombButton");
        g.spawner.SpawnCube(new Vector3(0, 0.55f, 5), 256);
        var reward = g.gm.uiManagerScript!.popupList[UIManager.newCubePopupIndex]!;
        Assert.False(reward.gameObject.activeSelf);
        Assert.Equal(1f, g.scene.time.timeScale);

        // Nor later: the request is dropped, not queued.
        g.scene.input.backPressedThisFrame = true;
        g.Frames(40);
        Assert.False(g.gm.isPause);
        Assert.False(reward.gameObject.activeSelf);
    }

    [Fact]
    public void TheGameEndingWhileTheOfferIsOpen_ClosesIt_AndOpensTheGameOver()
    {
        using var g = Game(_video: true);
        g.Click("AddBombButton");
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        var p = Offer(g);
        Assert.True(g.RunUntil(() => !p.gameObject.activeSelf, 60));
        Assert.False(g.gm.isPause);
        Assert.True(g.gm.uiManagerScript!.popupList[UIManager.endGamePopupIndex]!.gameObject.activeSelf);
    }

    [Fact]
    public void AVideoEndingAfterTheGameWasLost_StillGrantsTheItem_WithoutClosingTheScreenAgain()
    {
        using var g = Game(_video: true, _analytics: false);
        g.Click("AddBombButton");
        g.Frames(31);
        g.Click("OfferVideoButton");
        Assert.True(g.game.isVideoShowing);

        // The board plays on behind the video: a cube comes to rest on the end line.
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        var p = Offer(g);
        Assert.True(g.RunUntil(() => !p.gameObject.activeSelf, 60), "losing did not close the offer");
        var popupSounds = g.scene.audio.PlayCount(g.game.audioManager!.clips[8].name);

        Assert.True(g.RunUntil(() => g.gm.bombNumber == 1, 120), "the watched video granted nothing");
        g.Frames(30);
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(popupSounds, g.scene.audio.PlayCount(g.game.audioManager.clips[8].name));
        Assert.True(g.gm.uiManagerScript!.popupList[UIManager.endGamePopupIndex]!.gameObject.activeSelf);
    }

    [Fact]
    public void EachShowing_RebuildsTheScreen_ButTheEffectKeepsItsScale()
    {
        using var g = Game(_video: true);
        g.Click("AddBombButton");
        var p = Offer(g);
        // One frame into its growth from nothing.
        Assert.InRange(p.itemFx!.transform.localScale.X, 0f, 0.1f);
        g.Frames(31);
        g.Click("OfferCloseButton");
        Assert.True(g.RunUntil(() => !p.gameObject.activeSelf, 60));

        g.Click("AddMoneyButton");
        Assert.Equal(Vector3.One, p.itemFx.transform.localScale);
        Assert.InRange(p.itemObj[1]!.transform.localScale.X, 0f, 0.1f);
        Assert.False(p.itemObj[0]!.activeSelf);
        Assert.Equal(magicText, p.descriptionText!.text);
    }
}
