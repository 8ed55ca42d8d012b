/*
 * Drives the item offer from the HUD buttons to its outcome: the item shown, the video watched,
 * skipped or missing, and the game paused and resumed around it. NewGame waits until play,
 * analytics and video availability match what the test asked for, since the checks compare whole
 * event logs. InterstitialOnly replaces the normal video with a scripted second service whose
 * result the test raises by hand. Several tests let the board play on behind the offer, because a
 * loss or a new highest cube can happen while it is open.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>The screen behind the HUD's "+" buttons: one bomb or one magic cube for a watched video.</summary>
public sealed class ItemOfferTests
{
    /// <summary>
    /// Compared with the label character by character, including the colour tags and the spaces
    /// around the line break.
    /// </summary>
    const string _bombText = "<color=green>BOMB</color> \n Destroy many cubes on the area";
    const string _magicText = "<color=green>MAGIC CUBE</color> \n Merge with any cube";

    static TestGame NewGame(bool _video, bool _analytics = true)
    {
        var g = new TestGame(_options: new GameSceneOptions
        {
            adsEnabled = _video, adLatency = 0, adFillRate = 1, analyticsAvailable = _analytics,
            levels = new[] { new LevelDataAsset() },
        });
        // Half a second, about 30 frames, leaves ample room within the waits for a video to
        // finish.
        g.Scene.FindComponent<VideoCard>()!.duration = 0.5f;
        // Both availabilities are compared with the requested values, so a service that should be
        // off is checked as well as one that should be on.
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && g.Gm.AnalyticsCanUse == _analytics
            && UIManager.IsVideoAvailable(g.Game) == _video), "the game never got ready");
        return g;
    }

    static WatchAdsGetItemPopup Offer(TestGame _g) => (WatchAdsGetItemPopup)_g.Gm.UiManagerScript!.popupList[UIManager.itemPopupIndex]!;


    /// <summary>
    /// The array is a snapshot, so events logged later do not alter it.
    /// </summary>
    static string[] LoggedEvents(TestGame _g) => _g.Game.Analytics!.Logged.ToArray();
    static string Event(string _name) => "{\"event\":\"" + _name + "\"}";

    /// <summary>The second ads service with only its default (interstitial) placement ready; the first has nothing.</summary>
    static ScriptedFallbackAds InterstitialOnly(TestGame _g)
    {
        var scripted = new ScriptedFallbackAds();
        var fallback = _g.Gm.FallbackAdsManager!;
        fallback.Configure(scripted, "1234567");
        // Without this registration the fallback manager would not hear the result a test raises
        // with RaiseFinished.
        scripted.AddListener(fallback);
        scripted.ready.Add(ScriptedFallbackAds.defaultPlacement);
        // Ads are disabled in the game that uses this, so availability can only come from the
        // scripted service.
        Assert.True(UIManager.IsVideoAvailable(_g.Game));
        return scripted;
    }

    [Theory]
    [InlineData("AddBombButton", 0, _bombText)]
    [InlineData("AddMoneyButton", 1, _magicText)]
    public void OpenedFromTheHud_ShowsTheOfferedItem_AndPausesTheGame(string _button, int _itemId, string _text)
    {
        using var g = NewGame(_video: true);
        // Play counts add up over the whole game, so the count is taken before the click and
        // compared with one more.
        var clicks = g.Scene.Audio.PlayCount(g.Game.AudioManager!.clips[7].Name);
        g.Click(_button);

        var p = Offer(g);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal(_itemId, p.itemId);
        Assert.True(g.Gm.isPause);
        Assert.Equal(clicks + 1, g.Scene.Audio.PlayCount(g.Game.AudioManager!.clips[7].Name));
        Assert.True(p.cam!.ActiveSelf);
        Assert.True(p.itemObj[_itemId]!.ActiveSelf);
        // Item ids are 0 for the bomb and 1 for the magic cube, so 1 - _itemId is the item not on
        // offer.
        Assert.False(p.itemObj[1 - _itemId]!.ActiveSelf);
        Assert.True(p.textNumber!.GameObject.ActiveSelf);
        Assert.Equal("1", p.textNumber.text);
        Assert.True(p.descriptionText!.GameObject.ActiveSelf);
        Assert.Equal(_text, p.descriptionText.Text);
        Assert.False(p.noVideoText!.ActiveSelf);
        Assert.True(p.itemFx!.ActiveSelf);

        // The growing and fading take about half a second; 31 frames go just past it, so the
        // values below are final.
        g.Frames(31);
        Assert.Equal(Vector3.One, p.itemObj[_itemId]!.Transform.LocalScale);
        Assert.Equal(Vector3.One, p.textNumber.Transform.LocalScale);
        Assert.Equal(Vector3.One, p.itemFx.Transform.LocalScale);
        Assert.Equal(1f, p.descriptionText.color.A);
        Assert.Equal(new[] { Event("OpenWatchAdsGetItem") }, LoggedEvents(g));
    }

    [Fact]
    public void WithoutAnyVideo_LogsOpenThenNoVideo_AndShowsOnlyTheNoVideoMessage()
    {
        using var g = NewGame(_video: false);
        g.Click("AddBombButton");
        var p = Offer(g);
        Assert.True(p.GameObject.ActiveSelf);
        // The offer is logged as opened before the missing video is reported, and the order is
        // part of the check.
        Assert.Equal(new[] { Event("OpenWatchAdsGetItem"), Event("NoVideoWatchAdsGetItem") }, LoggedEvents(g));
        Assert.True(p.noVideoText!.ActiveSelf);
        Assert.False(p.descriptionText!.GameObject.ActiveSelf);
        Assert.False(p.cam!.ActiveSelf);
        Assert.False(p.textNumber!.GameObject.ActiveSelf);
        Assert.All(p.itemObj, _o => Assert.False(_o!.ActiveSelf));
        Assert.False(p.itemFx!.ActiveSelf);
        // The video button stays, and pressing it with nothing to show changes nothing.
        Assert.True(p.videoTrans!.GameObject.ActiveInHierarchy);
        g.Frames(30);
        g.Click("OfferVideoButton");
        g.Frames(30);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal(0, g.Gm.bombNumber);
    }

    [Theory]
    [InlineData("AddBombButton", true)]
    [InlineData("AddMoneyButton", false)]
    public void AWatchedVideo_AddsExactlyOneItemOfTheOfferedKind_ThenClosesAndPlayResumes(string _button, bool _bomb)
    {
        using var g = NewGame(_video: true);
        g.Click(_button);
        g.Frames(31);
        g.Click("OfferVideoButton");
        Assert.True(g.Game.IsVideoShowing);
        // The completion event must not be logged yet: the video has only started.
        Assert.Equal(new[] { Event("OpenWatchAdsGetItem") }, LoggedEvents(g));

        var p = Offer(g);
        Assert.True(g.RunUntil(() => !p.GameObject.ActiveSelf, 180), "the offer did not close after the video");
        Assert.Equal(_bomb ? 1 : 0, g.Gm.bombNumber);
        // The magic cube is counted in moneyNumber, which is why the button that offers it is
        // AddMoneyButton. Checking both counters shows that the other kind was not granted as
        // well.
        Assert.Equal(_bomb ? 0 : 1, g.Gm.moneyNumber);
        // The new count must also be in the store, not just in the running game.
        Assert.Equal(1, g.Scene.Store.GetInt(_bomb ? GameConstant.keyItemBomb : GameConstant.keyItemMoney, 0));
        Assert.False(g.Gm.isPause);
        Assert.False(p.cam!.ActiveSelf);
        Assert.Equal(new[] { Event("OpenWatchAdsGetItem"), Event("CompleteWatchAdsGetItem") }, LoggedEvents(g));
    }

    [Theory]
    [InlineData("back")]
    [InlineData("OfferCloseButton")]
    public void ClosingWithoutAVideo_UnpausesTheGame_AndAddsNothing(string _how)
    {
        using var g = NewGame(_video: true);
        g.Click("AddMoneyButton");
        g.Frames(31);
        if (_how == "back")
        {
            g.Scene.Input.backPressedThisFrame = true;
            g.Frames(1);
        }
        else g.Click(_how);

        var p = Offer(g);
        Assert.True(g.RunUntil(() => !p.GameObject.ActiveSelf, 60));
        Assert.False(g.Gm.isPause);
        Assert.False(p.cam!.ActiveSelf);
        Assert.Equal(0, g.Gm.moneyNumber);
        Assert.Equal(0, g.Gm.bombNumber);
    }

    [Theory]
    [InlineData(AdShowResult.Finished, 1)]
    [InlineData(AdShowResult.Skipped, 0)]
    public void AVideoThatFallsBackToAnInterstitial_GrantsTheItemOnlyWhenWatchedToTheEnd(AdShowResult _result, int _granted)
    {
        using var g = NewGame(_video: false, _analytics: false);
        // Ads are disabled in this game, so the press on the video button has to go through the
        // fallback service.
        var scripted = InterstitialOnly(g);
        g.Click("AddBombButton");
        var p = Offer(g);
        Assert.True(p.cam!.ActiveSelf);
        g.Frames(31);
        g.Click("OfferVideoButton");
        Assert.Equal(new[] { ScriptedFallbackAds.defaultPlacement }, scripted.shown);

        // The scripted video does not end by itself; this call reports how it ended, and that
        // result alone differs between the two cases.
        scripted.RaiseFinished(ScriptedFallbackAds.defaultPlacement, _result);
        g.Frames(30);
        Assert.Equal(_granted, g.Gm.bombNumber);
        // A finished video closes the offer and unpauses the game. A skipped one leaves it open
        // and paused, so the player can try again.
        Assert.Equal(_granted == 0, p.GameObject.ActiveSelf);
        Assert.Equal(_granted == 0, g.Gm.isPause);
    }

    [Fact]
    public void ANewHighestCube_WhileTheOfferIsOpen_DoesNotOpenTheRewardScreen()
    {
        using var g = NewGame(_video: true);
        g.Click("AddBombButton");
        // 256 is a new highest cube on this board, which would normally bring up the reward
        // screen.
        g.Spawner.SpawnCube(new Vector3(0, 0.55f, 5), 256);
        var reward = g.Gm.UiManagerScript!.popupList[UIManager.newCubePopupIndex]!;
        Assert.False(reward.GameObject.ActiveSelf);
        Assert.Equal(1f, g.Scene.Time.timeScale);

        // Nor later: the request is dropped, not queued.
        g.Scene.Input.backPressedThisFrame = true;
        g.Frames(40);
        Assert.False(g.Gm.isPause);
        Assert.False(reward.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheGameEndingWhileTheOfferIsOpen_ClosesIt_AndOpensTheGameOver()
    {
        using var g = NewGame(_video: true);
        g.Click("AddBombButton");
        // Pausing for the offer does not stop the end check, so a cube resting in the end zone
        // still loses the game.
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        var p = Offer(g);
        Assert.True(g.RunUntil(() => !p.GameObject.ActiveSelf, 60));
        Assert.False(g.Gm.isPause);
        Assert.True(g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AVideoEndingAfterTheGameWasLost_StillGrantsTheItem_WithoutClosingTheScreenAgain()
    {
        using var g = NewGame(_video: true, _analytics: false);
        g.Click("AddBombButton");
        g.Frames(31);
        g.Click("OfferVideoButton");
        Assert.True(g.Game.IsVideoShowing);

        // The board plays on behind the video: a cube comes to rest on the end line.
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        var p = Offer(g);
        // The 60-frame wait starts while the video is still running: the offer has to close
        // because of the loss, before any reward arrives.
        Assert.True(g.RunUntil(() => !p.GameObject.ActiveSelf, 60), "losing did not close the offer");
        // Counted after the offer has closed and before the reward, so an equal count later shows
        // that the reward did not close the screen a second time.
        var popupSounds = g.Scene.Audio.PlayCount(g.Game.AudioManager!.clips[8].Name);

        Assert.True(g.RunUntil(() => g.Gm.bombNumber == 1, 120), "the watched video granted nothing");
        g.Frames(30);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(popupSounds, g.Scene.Audio.PlayCount(g.Game.AudioManager!.clips[8].Name));
        Assert.True(g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void EachShowing_RebuildsTheScreen_ButTheEffectKeepsItsScale()
    {
        using var g = NewGame(_video: true);
        g.Click("AddBombButton");
        var p = Offer(g);
        // One frame into its growth from nothing.
        Assert.InRange(p.itemFx!.Transform.LocalScale.X, 0f, 0.1f);
        g.Frames(31);
        g.Click("OfferCloseButton");
        Assert.True(g.RunUntil(() => !p.GameObject.ActiveSelf, 60));

        g.Click("AddMoneyButton");
        // On the second showing the effect is at full size at once, while the item below starts
        // again near zero. Resetting both alike would break this check.
        Assert.Equal(Vector3.One, p.itemFx.Transform.LocalScale);
        Assert.InRange(p.itemObj[1]!.Transform.LocalScale.X, 0f, 0.1f);
        Assert.False(p.itemObj[0]!.ActiveSelf);
        Assert.Equal(_magicText, p.descriptionText!.Text);
    }
}
