using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>The screen a new highest cube brings: its reward, doubled for a video, while the board stands still.</summary>
public sealed class NewCubePopupTests
{
    static readonly Color orange = Palette.cubeColors[7];

    static GameSceneOptions Options(bool _video, bool _analytics, params (long value, float x, float z)[] _cubes) => new()
    {
        adsEnabled = _video, adLatency = 0, adFillRate = 1, analyticsAvailable = _analytics,
        levels = new[] { new LevelDataAsset { infos = _cubes.Select(c => new Vector4(c.value, c.x, 0.55f, c.z)).ToArray() } },
    };

    static TestGame Game(bool _video, bool _analytics = true, params (long value, float x, float z)[] _cubes)
    {
        var g = new TestGame(_options: Options(_video, _analytics, _cubes));
        g.scene.FindComponent<VideoCard>()!.duration = 0.5f;
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy
            && g.gm.analyticsCanUse == _analytics && UIManager.IsVideoAvailable(g.game) == _video), "the game never got ready");
        return g;
    }

    static CreateNewCubePopup Popup(TestGame _g) => (CreateNewCubePopup)_g.gm.uiManagerScript!.popupList[UIManager.newCubePopupIndex]!;

    /// <summary>Asks for the screen as the spawner does; frames counted from here are frames since it opened.</summary>
    static CreateNewCubePopup Open(TestGame _g, int _kind, int _count)
    {
        _g.gm.uiManagerScript!.OpenNewCubeCreatedPopup(_kind, _count, 256, orange);
        var p = Popup(_g);
        Assert.True(p.gameObject.activeSelf);
        return p;
    }


    static string[] Logged(TestGame _g) => _g.game.analytics!.logged.ToArray();
    static string Event(string _name) => "{\"event\":\"" + _name + "\"}";
    static int Stored(TestGame _g, bool _bomb) => _g.scene.store.GetInt(_bomb ? GameConstant.keyItemBomb : GameConstant.keyItemMoney, -1);

    static void AssertClosedAndRunning(TestGame _g, CreateNewCubePopup _p)
    {
        Assert.True(_g.RunUntil(() => !_p.gameObject.activeSelf, 60), "the screen did not close");
        Assert.Equal(1f, _g.scene.time.timeScale);
        Assert.False(_g.gm.isPause);
    }

    [Fact]
    public void TheFirst256OfAGame_OpensTheScreen_FreezesTheBoard_AndShowsTheNewCube()
    {
        using var g = Game(_video: false, _analytics: true, (128, 0, 3));
        g.touch.targetCube!.GetComponent<Cube>()!.SetPoint(128);
        g.Shoot();
        var p = Popup(g);
        Assert.True(g.RunUntil(() => p.gameObject.activeSelf, 240), "no reward screen after the merge");

        Assert.Equal(0f, g.scene.time.timeScale);
        Assert.True(g.gm.isPause);
        Assert.Equal(1, p.rewardNumber);
        Assert.Equal(Event("OpenNewCubePopup"), Logged(g)[0]);
        var fake = p.cube!.gameObject.GetComponent<FakeCube>()!;
        Assert.All(fake.textAround, t => Assert.Equal("256", t.text));
        Assert.Equal(orange, fake.mesh!.color);
        Assert.True(p.camObj!.activeSelf);
    }

    [Theory]
    [InlineData(0, 2, "x4 Free")]
    [InlineData(1, 1, "x2 Free")]
    public void NoThanks_GrantsThePlainCount_OfTheKindShown(int _kind, int _count, string _x2Text)
    {
        using var g = Game(_video: false);
        var p = Open(g, _kind, _count);
        var bomb = _kind == 0;
        Assert.True(p.rewardObjs[_kind]!.gameObject.activeSelf);
        Assert.False(p.rewardObjs[1 - _kind]!.gameObject.activeSelf);
        Assert.Equal(_count.ToString(System.Globalization.CultureInfo.InvariantCulture), p.rewardNumberText!.text);
        Assert.Equal(_x2Text, p.x2RewardText!.text);

        g.Frames(110);
        g.Click("NoThanksButton");
        Assert.Equal(bomb ? _count : 0, g.gm.bombNumber);
        Assert.Equal(bomb ? 0 : _count, g.gm.moneyNumber);
        Assert.Equal(_count, Stored(g, bomb));
        Assert.False(p.camObj!.activeSelf);
        AssertClosedAndRunning(g, p);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    public void AWatchedVideo_GrantsTwiceTheCount(int _kind, int _count)
    {
        using var g = Game(_video: true);
        var p = Open(g, _kind, _count);
        var bomb = _kind == 0;
        Assert.True(g.RunUntil(() => p.x2Button!.localScale.X >= 1f, 200), "the video button never showed");
        g.Click("RewardVideoButton");
        Assert.True(g.game.isVideoShowing);
        Assert.True(p.gameObject.activeSelf);

        Assert.True(g.RunUntil(() => !g.game.isVideoShowing, 120));
        Assert.True(g.RunUntil(() => (bomb ? g.gm.bombNumber : g.gm.moneyNumber) > 0, 10), "no reward after the video");
        Assert.Equal(2 * _count, bomb ? g.gm.bombNumber : g.gm.moneyNumber);
        Assert.Equal(0, bomb ? g.gm.moneyNumber : g.gm.bombNumber);
        Assert.Equal(2 * _count, Stored(g, bomb));
        Assert.Equal(new[] { Event("OpenNewCubePopup"), Event("WatchVideoNewCubePopup"), Event("CompleteVideoNewCubePopup") }, Logged(g));
        AssertClosedAndRunning(g, p);
    }

    [Fact]
    public void WithAVideoReady_TheVideoButtonPulses_AndNoThanksGrowsOnly4Point5SecondsAfterOpening()
    {
        using var g = Game(_video: true);
        var p = Open(g, 0, 1);
        float min = 9, max = 0;
        for (var f = 1; f <= 265; f++)
        {
            g.Frames(1);
            Assert.Equal(Vector3.Zero, p.noButton!.localScale);
            if (f <= 110) continue;
            var s = p.x2Button!.localScale.X;
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        Assert.InRange(min, 0.999f, 1.01f);
        Assert.InRange(max, 1.19f, 1.2001f);
        g.Frames(10);
        Assert.True(p.noButton!.localScale.X > 0, "no-thanks did not start to grow at 2T + 3.5 s");
        Assert.DoesNotContain(Event("NoVideoNewCubePopup"), Logged(g));
    }

    [Fact]
    public void WithoutAnyVideo_LogsNoVideo_NeverShowsTheVideoButton_AndNoThanksGrowsAtTPlus0Point9()
    {
        using var g = Game(_video: false);
        var p = Open(g, 1, 1);
        Assert.Equal(new[] { Event("OpenNewCubePopup"), Event("NoVideoNewCubePopup") }, Logged(g));
        g.Frames(82);
        Assert.Equal(Vector3.Zero, p.noButton!.localScale);
        g.Frames(6);
        Assert.True(p.noButton.localScale.X > 0);
        g.Frames(200);
        Assert.Equal(Vector3.One, p.noButton.localScale);
        Assert.Equal(Vector3.Zero, p.x2Button!.localScale);
    }

    [Fact]
    public void WhileOpen_ShotsAndTheNextCubeTimerStandStill_AndTheScreenAnimatesOnRealTime()
    {
        using var g = Game(_video: false, _analytics: false);
        var shot = g.Shoot();
        g.Frames(10);
        var p = Open(g, 0, 1);
        var at = shot.transform.position;
        var timer = g.gm.curTimeNextCube;
        var spin = p.rewardObjs[0]!.GetChild(0).gameObject.GetComponent<RealTimeSpin>()!;
        var rewardSound = g.game.audioManager!.clips[9].name;
        var rewards = g.scene.audio.PlayCount(rewardSound);
        Assert.False(spin.enabled);

        g.Frames(70);
        Assert.Equal(at, shot.transform.position);
        Assert.Equal(timer, g.gm.curTimeNextCube);
        Assert.Null(g.touch.targetCube);
        Assert.Equal(Vector3.One, p.cube!.localScale);
        Assert.Equal(1f, p.cubeCreatedText!.color.a);
        Assert.False(spin.enabled);

        g.Frames(25);
        Assert.Equal(Vector3.One, p.rewardObjs[0]!.localScale);
        Assert.Equal(new Vector3(1.2f), p.rewardFx!.localScale);
        Assert.Equal(1f, p.yourRewardText!.color.a);
        Assert.True(spin.enabled);
        Assert.Equal(rewards + 1, g.scene.audio.PlayCount(rewardSound));
        var turned = spin.transform.localRotation;
        g.Frames(10);
        Assert.NotEqual(turned, spin.transform.localRotation);
        Assert.Equal(Vector3.One, p.rewardNumberText!.transform.localScale);
        Assert.Equal(at, shot.transform.position);
    }

    [Fact]
    public void TheBackKey_ClosesTheScreen_RestoresTimeAndPlay_AndGrantsNothing()
    {
        using var g = Game(_video: true);
        var p = Open(g, 0, 2);
        g.Frames(120);
        g.scene.input.backPressedThisFrame = true;
        g.Frames(1);
        AssertClosedAndRunning(g, p);
        Assert.Equal(0, g.gm.bombNumber);
        Assert.Equal(0, g.gm.moneyNumber);
        Assert.True(p.camObj!.activeSelf);
    }

    [Fact]
    public void AFallbackInterstitialWatchedToTheEnd_AlsoDoublesTheReward()
    {
        using var g = Game(_video: false, _analytics: false);
        var scripted = new ScriptedFallbackAds();
        var fallback = g.gm.fallbackAdsManager!;
        fallback.Configure(scripted, "1234567");
        scripted.AddListener(fallback);
        scripted.ready.Add(ScriptedFallbackAds.defaultPlacement);

        var p = Open(g, 0, 1);
        Assert.True(g.RunUntil(() => p.x2Button!.localScale.X >= 1f, 200));
        g.Click("RewardVideoButton");
        Assert.Equal(new[] { ScriptedFallbackAds.defaultPlacement }, scripted.shown);
        Assert.Equal(0, g.gm.bombNumber);
        scripted.RaiseFinished(ScriptedFallbackAds.defaultPlacement, AdShowResult.Finished);
        Assert.Equal(2, g.gm.bombNumber);
        AssertClosedAndRunning(g, p);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("noGame")]
    public void ARequestWhilePausedOrWithNoGame_IsDropped(string _case)
    {
        using var g = Game(_video: false, _analytics: false);
        if (_case == "paused") g.gm.isPause = true;
        else g.gm.isPlaying = false;
        g.gm.uiManagerScript!.OpenNewCubeCreatedPopup(0, 2, 512, orange);
        var p = Popup(g);
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(1f, g.scene.time.timeScale);
        Assert.Equal(1, p.rewardNumber);
    }

    [Fact]
    public void ASecondPressWhileTheScreenCloses_GrantsNothingMore()
    {
        using var g = Game(_video: false, _analytics: false);
        var p = Open(g, 0, 2);
        g.Frames(110);
        g.Click("NoThanksButton");
        Assert.True(p.gameObject.activeSelf, "the exit should still be running");
        p.OnClickNoThanks();
        p.OnCompleteVideo();
        AssertClosedAndRunning(g, p);
        Assert.Equal(2, g.gm.bombNumber);
    }

    [Fact]
    public void TheNextShowing_EndsThePulseOfTheLast()
    {
        using var g = Game(_video: true, _analytics: false);
        var p = Open(g, 1, 1);
        Assert.True(g.RunUntil(() => p.noButton!.localScale.X >= 1f, 400));
        g.Click("NoThanksButton");
        AssertClosedAndRunning(g, p);

        p = Open(g, 0, 1);
        g.Frames(80);
        Assert.Equal(Vector3.Zero, p.x2Button!.localScale);
        Assert.True(p.rewardObjs[0]!.gameObject.activeSelf);
        Assert.False(p.rewardObjs[1]!.gameObject.activeSelf);
    }
}
