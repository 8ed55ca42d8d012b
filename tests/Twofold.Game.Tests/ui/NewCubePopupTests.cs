/*
 * Checks the reward screen for a new highest cube: what it shows and when, how it freezes the
 * board, and what each way out grants. NewGame builds a game with or without a video to play, and
 * most tests then call Open, which asks the UI manager for the screen directly. The first test
 * gets there by a real merge of two 128 cubes instead. While the screen is open the time scale is
 * 0 and the game is paused, yet stepping frames still moves the screen's own animation.
 * AssertClosedAndRunning is the shared check that leaving the screen undoes both.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>The screen a new highest cube brings: its reward, doubled for a video, while the board stands still.</summary>
public sealed class NewCubePopupTests
{
    /// <summary>
    /// Passed in as the colour of the new cube. The first test also expects the game itself to
    /// choose this entry for a 256.
    /// </summary>
    static readonly Color _orange = Palette.cubeColors[7];

    /// <summary>
    /// With no latency and a fill rate of 1, _video settles whether a video is there, so no test
    /// hinges on ad timing. Each cube is packed as value, x, height and z, with the height fixed at
    /// 0.55.
    /// </summary>
    static GameSceneOptions Options(bool _video, bool _analytics, params (long value, float x, float z)[] _cubes) => new()
    {
        adsEnabled = _video, adLatency = 0, adFillRate = 1, analyticsAvailable = _analytics,
        levels = new[] { new LevelDataAsset { infos = _cubes.Select(_c => new Vector4(_c.value, _c.x, 0.55f, _c.z)).ToArray() } },
    };

    static TestGame NewGame(bool _video, bool _analytics = true, params (long value, float x, float z)[] _cubes)
    {
        var g = new TestGame(_options: Options(_video, _analytics, _cubes));
        // Half a second is 30 frames, well within the 120 that the video test waits for the video
        // to end.
        g.Scene.FindComponent<VideoCard>()!.duration = 0.5f;
        // Analytics and video must have reached the requested state before a screen opens, because
        // the logged events and the buttons shown depend on them.
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy
            && g.Gm.AnalyticsCanUse == _analytics && UIManager.IsVideoAvailable(g.Game) == _video), "the game never got ready");
        return g;
    }

    /// <summary>
    /// The popup is in the manager's list before it is first opened, so a test can fetch it while
    /// inactive and wait for it.
    /// </summary>
    static CreateNewCubePopup Popup(TestGame _g) => (CreateNewCubePopup)_g.Gm.UiManagerScript!.popupList[UIManager.newCubePopupIndex]!;

    /// <summary>Asks for the screen as the spawner does; frames counted from here are frames since it opened.</summary>
    static CreateNewCubePopup Open(TestGame _g, int _kind, int _count)
    {
        // The screen has to be active when this call returns, not a frame later, or the frame
        // counts in the tests would have no exact start.
        _g.Gm.UiManagerScript!.OpenNewCubeCreatedPopup(_kind, _count, 256, _orange);
        var p = Popup(_g);
        Assert.True(p.GameObject.ActiveSelf);
        return p;
    }


    static string[] LoggedEvents(TestGame _g) => _g.Game.Analytics!.Logged.ToArray();
    /// <summary>
    /// Events are compared as whole strings, so one logged with extra fields would not match.
    /// </summary>
    static string Event(string _name) => "{\"event\":\"" + _name + "\"}";
    /// <summary>
    /// A key that was never written reads as -1, so a missing save cannot pass for a stored 0.
    /// </summary>
    static int Stored(TestGame _g, bool _bomb) => _g.Scene.Store.GetInt(_bomb ? GameConstant.keyItemBomb : GameConstant.keyItemMoney, -1);

    /// <summary>
    /// The exit is animated and the object stays active until it ends, hence the wait before time
    /// and pause are checked.
    /// </summary>
    static void AssertClosedAndRunning(TestGame _g, CreateNewCubePopup _p)
    {
        Assert.True(_g.RunUntil(() => !_p.GameObject.ActiveSelf, 60), "the screen did not close");
        Assert.Equal(1f, _g.Scene.Time.timeScale);
        Assert.False(_g.Gm.isPause);
    }

    [Fact]
    public void TheFirst256OfAGame_OpensTheScreen_FreezesTheBoard_AndShowsTheNewCube()
    {
        using var g = NewGame(_video: false, _analytics: true, (128, 0, 3));
        // Makes the waiting cube a 128 like the one lying ahead at z 3, so that the shot merges
        // them into a 256.
        g.Touch.targetCube!.GetComponent<Cube>()!.SetPoint(128);
        g.Shoot();
        var p = Popup(g);
        Assert.True(g.RunUntil(() => p.GameObject.ActiveSelf, 240), "no reward screen after the merge");

        Assert.Equal(0f, g.Scene.Time.timeScale);
        Assert.True(g.Gm.isPause);
        Assert.Equal(1, p.RewardNumber);
        // Only the first event is compared, because without a video a second one is logged on
        // opening.
        Assert.Equal(Event("OpenNewCubePopup"), LoggedEvents(g)[0]);
        var fake = p.cube!.GameObject.GetComponent<FakeCube>()!;
        Assert.All(fake.textAround, _t => Assert.Equal("256", _t.text));
        Assert.Equal(_orange, fake.mesh!.color);
        Assert.True(p.camObj!.ActiveSelf);
    }

    /// <summary>
    /// Kind 0 pays bombs and kind 1 pays money. The button names the doubled count, so 2 reads x4
    /// and 1 reads x2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "x4 Free")]
    [InlineData(1, 1, "x2 Free")]
    public void NoThanks_GrantsThePlainCount_OfTheKindShown(int _kind, int _count, string _x2Text)
    {
        using var g = NewGame(_video: false);
        var p = Open(g, _kind, _count);
        var bomb = _kind == 0;
        Assert.True(p.rewardObjs[_kind]!.GameObject.ActiveSelf);
        Assert.False(p.rewardObjs[1 - _kind]!.GameObject.ActiveSelf);
        Assert.Equal(_count.ToString(System.Globalization.CultureInfo.InvariantCulture), p.rewardNumberText!.text);
        Assert.Equal(_x2Text, p.x2RewardText!.Text);

        // Without a video the no-thanks button starts to grow between frames 82 and 88, so by
        // frame 110 it is there to be clicked.
        g.Frames(110);
        g.Click("NoThanksButton");
        Assert.Equal(bomb ? _count : 0, g.Gm.bombNumber);
        Assert.Equal(bomb ? 0 : _count, g.Gm.moneyNumber);
        Assert.Equal(_count, Stored(g, bomb));
        // The camera must be off already here, before the end of the exit is waited for.
        Assert.False(p.camObj!.ActiveSelf);
        AssertClosedAndRunning(g, p);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    public void AWatchedVideo_GrantsTwiceTheCount(int _kind, int _count)
    {
        using var g = NewGame(_video: true);
        var p = Open(g, _kind, _count);
        var bomb = _kind == 0;
        // The button grows from zero, so the click waits for its full size.
        Assert.True(g.RunUntil(() => p.x2Button!.LocalScale.X >= 1f, 200), "the video button never showed");
        g.Click("RewardVideoButton");
        Assert.True(g.Game.IsVideoShowing);
        Assert.True(p.GameObject.ActiveSelf);

        Assert.True(g.RunUntil(() => !g.Game.IsVideoShowing, 120));
        Assert.True(g.RunUntil(() => (bomb ? g.Gm.bombNumber : g.Gm.moneyNumber) > 0, 10), "no reward after the video");
        Assert.Equal(2 * _count, bomb ? g.Gm.bombNumber : g.Gm.moneyNumber);
        Assert.Equal(0, bomb ? g.Gm.moneyNumber : g.Gm.bombNumber);
        Assert.Equal(2 * _count, Stored(g, bomb));
        // Comparing the full list also proves that each event is logged once and in this order.
        Assert.Equal(new[] { Event("OpenNewCubePopup"), Event("WatchVideoNewCubePopup"), Event("CompleteVideoNewCubePopup") }, LoggedEvents(g));
        AssertClosedAndRunning(g, p);
    }

    [Fact]
    public void WithAVideoReady_TheVideoButtonPulses_AndNoThanksGrowsOnly4Point5SecondsAfterOpening()
    {
        using var g = NewGame(_video: true);
        var p = Open(g, 0, 1);
        // Both seeds lie outside the scales the button takes, so the first sample replaces them.
        float min = 9, max = 0;
        for (var f = 1; f <= 265; f++)
        {
            g.Frames(1);
            Assert.Equal(Vector3.Zero, p.noButton!.LocalScale);
            // The first 110 frames hold the button's entrance from zero, which would spoil the
            // minimum. After them only the pulse between 1 and 1.2 is measured.
            if (f <= 110) continue;
            var s = p.x2Button!.LocalScale.X;
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        Assert.InRange(min, 0.999f, 1.01f);
        Assert.InRange(max, 1.19f, 1.2001f);
        // The loop ended at frame 265, or 4.42 s, with no-thanks still at zero. Frame 275 is 4.58
        // s, so the start at 4.5 s lies between the two checks.
        g.Frames(10);
        Assert.True(p.noButton!.LocalScale.X > 0, "no-thanks did not start to grow at 2T + 3.5 s");
        Assert.DoesNotContain(Event("NoVideoNewCubePopup"), LoggedEvents(g));
    }

    [Fact]
    public void WithoutAnyVideo_LogsNoVideo_NeverShowsTheVideoButton_AndNoThanksGrowsAtTPlus0Point9()
    {
        using var g = NewGame(_video: false);
        var p = Open(g, 1, 1);
        Assert.Equal(new[] { Event("OpenNewCubePopup"), Event("NoVideoNewCubePopup") }, LoggedEvents(g));
        // The 4.5 s start at 2T + 3.5 makes T 0.5 s, so T + 0.9 is 1.4 s or frame 84, between the
        // checks at 82 and 88.
        g.Frames(82);
        Assert.Equal(Vector3.Zero, p.noButton!.LocalScale);
        g.Frames(6);
        Assert.True(p.noButton.LocalScale.X > 0);
        // Frame 288 is far later than the video button needs to appear when there is a video, so a
        // scale of zero here means it is not coming.
        g.Frames(200);
        Assert.Equal(Vector3.One, p.noButton.LocalScale);
        Assert.Equal(Vector3.Zero, p.x2Button!.LocalScale);
    }

    [Fact]
    public void WhileOpen_ShotsAndTheNextCubeTimerStandStill_AndTheScreenAnimatesOnRealTime()
    {
        using var g = NewGame(_video: false, _analytics: false);
        var shot = g.Shoot();
        // Ten frames in, the shot is on its way and the next cube has not come, so there is both a
        // position and a timer to freeze.
        g.Frames(10);
        var p = Open(g, 0, 1);
        var at = shot.Transform.Position;
        var timer = g.Gm.CurTimeNextCube;
        var spin = p.rewardObjs[0]!.GetChild(0).GameObject.GetComponent<RealTimeSpin>()!;
        var rewardSound = g.Game.AudioManager!.clips[9].Name;
        var rewards = g.Scene.Audio.PlayCount(rewardSound);
        Assert.False(spin.Enabled);

        // By frame 70 the cube and its caption have arrived but the reward does not spin yet. By
        // frame 95 the reward is at full size and spinning, and its sound has played once.
        g.Frames(70);
        Assert.Equal(at, shot.Transform.Position);
        Assert.Equal(timer, g.Gm.CurTimeNextCube);
        Assert.Null(g.Touch.targetCube);
        Assert.Equal(Vector3.One, p.cube!.LocalScale);
        Assert.Equal(1f, p.cubeCreatedText!.color.A);
        Assert.False(spin.Enabled);

        g.Frames(25);
        Assert.Equal(Vector3.One, p.rewardObjs[0]!.LocalScale);
        Assert.Equal(new Vector3(1.2f), p.rewardFx!.LocalScale);
        Assert.Equal(1f, p.yourRewardText!.color.A);
        Assert.True(spin.Enabled);
        Assert.Equal(rewards + 1, g.Scene.Audio.PlayCount(rewardSound));
        var turned = spin.Transform.LocalRotation;
        g.Frames(10);
        Assert.NotEqual(turned, spin.Transform.LocalRotation);
        Assert.Equal(Vector3.One, p.rewardNumberText!.Transform.LocalScale);
        // 105 frames after opening, the shot is still exactly where it was.
        Assert.Equal(at, shot.Transform.Position);
    }

    [Fact]
    public void TheBackKey_ClosesTheScreen_RestoresTimeAndPlay_AndGrantsNothing()
    {
        using var g = NewGame(_video: true);
        var p = Open(g, 0, 2);
        g.Frames(120);
        g.Scene.Input.backPressedThisFrame = true;
        g.Frames(1);
        AssertClosedAndRunning(g, p);
        Assert.Equal(0, g.Gm.bombNumber);
        Assert.Equal(0, g.Gm.moneyNumber);
        // Leaving by the back key only closes the screen: it pays nothing and leaves the camera
        // object on, which the no-thanks button turns off.
        Assert.True(p.camObj!.ActiveSelf);
    }

    [Fact]
    public void AFallbackInterstitialWatchedToTheEnd_AlsoDoublesTheReward()
    {
        using var g = NewGame(_video: false, _analytics: false);
        var scripted = new ScriptedFallbackAds();
        var fallback = g.Gm.FallbackAdsManager!;
        fallback.Configure(scripted, "1234567");
        scripted.AddListener(fallback);
        // The placement is made ready before the screen opens. That lets the video button appear
        // although no rewarded video is available.
        scripted.ready.Add(ScriptedFallbackAds.defaultPlacement);

        var p = Open(g, 0, 1);
        Assert.True(g.RunUntil(() => p.x2Button!.LocalScale.X >= 1f, 200));
        g.Click("RewardVideoButton");
        Assert.Equal(new[] { ScriptedFallbackAds.defaultPlacement }, scripted.shown);
        Assert.Equal(0, g.Gm.bombNumber);
        // Showing the ad pays nothing. The finished callback pays within the same call, so the
        // count is read without stepping a frame.
        scripted.RaiseFinished(ScriptedFallbackAds.defaultPlacement, AdShowResult.Finished);
        Assert.Equal(2, g.Gm.bombNumber);
        AssertClosedAndRunning(g, p);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("noGame")]
    public void ARequestWhilePausedOrWithNoGame_IsDropped(string _case)
    {
        using var g = NewGame(_video: false, _analytics: false);
        if (_case == "paused") g.Gm.isPause = true;
        else g.Gm.isPlaying = false;
        // Asks for a count of 2, so a reward number still at 1 shows that the request was dropped
        // before it set anything.
        g.Gm.UiManagerScript!.OpenNewCubeCreatedPopup(0, 2, 512, _orange);
        var p = Popup(g);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(1f, g.Scene.Time.timeScale);
        Assert.Equal(1, p.RewardNumber);
    }

    [Fact]
    public void ASecondPressWhileTheScreenCloses_GrantsNothingMore()
    {
        using var g = NewGame(_video: false, _analytics: false);
        var p = Open(g, 0, 2);
        g.Frames(110);
        g.Click("NoThanksButton");
        Assert.True(p.GameObject.ActiveSelf, "the exit should still be running");
        // Calls both paying handlers while the exit runs. A second plain grant would make 4 bombs,
        // and a doubled one would add 4 more.
        p.OnClickNoThanks();
        p.OnCompleteVideo();
        AssertClosedAndRunning(g, p);
        Assert.Equal(2, g.Gm.bombNumber);
    }

    [Fact]
    public void TheNextShowing_EndsThePulseOfTheLast()
    {
        using var g = NewGame(_video: true, _analytics: false);
        var p = Open(g, 1, 1);
        // No-thanks comes last, so by now the video button has been pulsing for a while.
        Assert.True(g.RunUntil(() => p.noButton!.LocalScale.X >= 1f, 400));
        g.Click("NoThanksButton");
        AssertClosedAndRunning(g, p);

        // The same popup is shown again with the other kind. A pulse left over from the last
        // showing would lift the video button off zero within these 80 frames.
        p = Open(g, 0, 1);
        g.Frames(80);
        Assert.Equal(Vector3.Zero, p.x2Button!.LocalScale);
        Assert.True(p.rewardObjs[0]!.GameObject.ActiveSelf);
        Assert.False(p.rewardObjs[1]!.GameObject.ActiveSelf);
    }
}
