/*
 * Checks a card that plays a timed video over a game scene, reports it as watched or closed early,
 * and covers the screen until that outcome is handed over. xUnit builds the class anew for each
 * test, so each starts with its own scene, a half-second card and a button lying below it. Time
 * moves only when a test steps the scene through Frame, Seconds or Click. The callbacks passed on
 * to the card raise counters, which are compared as a pair: watched, closed early. The Play helper
 * also calls Delivered at once, so tests of the waiting phase call the card directly.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>Reads the back key after the card has had its turn, as the screens do.</summary>
sealed class BackKeyProbe : Component
{
    public int seen;
    public override void Update()
    {
        if (Scene.Input.backPressedThisFrame) seen++;
    }
}

public sealed class VideoCardTests : IDisposable
{
    readonly Scene _scene = new(new SceneServices { canvasSize = GameCanvas.Size });
    readonly VideoCard _card;
    readonly Button _under;
    int _watched;
    int _closedEarly;
    int _underClicks;

    public VideoCardTests()
    {
        _card = GameScene.BuildVideoCard(_scene, 0.5f);
        // A screen of the game below the card, with a button in the middle of it.
        var canvas = _scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIInput>();
        _under = UiBuild.ButtonNode(_scene, "UnderButton", canvas.Transform, UiBuild.center, Vector2.Zero, new Vector2(400, 400), "panel", Color.white, () => _underClicks++);
        Frame();
    }

    public void Dispose() => _scene.Dispose();

    void Frame() => _scene.Step(1f / 60);

    /// <summary>
    /// Steps whole frames, rounded to the nearest: 0.25 gives 15 and 0.6 gives 36, while 0 steps
    /// none. The half-second video lasts about 30 of them.
    /// </summary>
    void Seconds(float _s)
    {
        for (var i = (int)MathF.Round(_s * 60); i > 0; i--) Frame();
    }

    /// <summary>As a service that hands the outcome over at once.</summary>
    void Play() => Assert.True(_card.Play("Rewarded video", () => { _watched++; _card.Delivered(); }, () => { _closedEarly++; _card.Delivered(); }));

    /// <summary>
    /// Press and release get a frame each, so the scene sees them as separate events. A click
    /// therefore also moves a playing video on by two frames.
    /// </summary>
    void Click(Vector2 _at)
    {
        _scene.Input.Press(_at);
        Frame();
        _scene.Input.Release(_at);
        Frame();
    }

    Vector2 CentreOf(string _name)
    {
        var button = UIHitTest.FindButtonByName(_scene, _name);
        Assert.NotNull(button);
        return UILayout.GetCanvasRect(button.Transform).Center;
    }

    [Fact]
    public void Video_RunsOnRealTime_WhileTheGameIsFrozen_AndEndsByItself()
    {
        // With the time scale at zero, scaled time stands still, so the card can only get on by
        // unscaled time.
        _scene.Time.timeScale = 0f;
        Play();
        Seconds(0.25f);
        Assert.True(_card.IsPlaying);
        // After 15 of 30 frames the bar is at half of its 900 units. One frame adds 30, so the
        // margin of 31 forgives being a single frame early or late.
        Assert.InRange(_card.progressFill!.size.X, 450f - 31f, 450f + 31f);
        Seconds(0.3f);
        Assert.False(_card.IsPlaying);
        Assert.False(_card.card!.ActiveSelf);
        Assert.Equal((1, 0), (_watched, _closedEarly));
        // A further second would expose an outcome reported twice.
        Seconds(1);
        Assert.Equal((1, 0), (_watched, _closedEarly));
    }

    /// <summary>
    /// The countdown rounds the remaining time up: at 1.5 s of 5 there are 3.5 s left, shown as 4.
    /// The bar grows in proportion, 900 * 1.5 / 5 = 270, and moves 3 units a frame, hence the
    /// margin of 3.1.
    /// </summary>
    [Theory]
    [InlineData(0.0f, "Reward in 5", 0f)]
    [InlineData(0.5f, "Reward in 5", 90f)]
    [InlineData(1.5f, "Reward in 4", 270f)]
    [InlineData(4.5f, "Reward in 1", 810f)]
    public void Countdown_AndProgressBar_FollowTheVideo(float _at, string _countdown, float _width)
    {
        _card.duration = 5f;
        Play();
        Seconds(_at);
        Assert.Equal(_countdown, _card.countdownText!.Text);
        Assert.InRange(_card.progressFill!.size.X, _width - 3.1f, _width + 3.1f);
    }

    [Fact]
    public void IsShowing_HoldsExactlyWhileAVideoPlays()
    {
        Assert.False(GameContext.Of(_scene).IsVideoShowing);
        Play();
        Assert.True(GameContext.Of(_scene).IsVideoShowing);
        Seconds(0.6f);
        Assert.False(GameContext.Of(_scene).IsVideoShowing);
    }

    [Fact]
    public void Backdrop_SwallowsThePointer_SoNothingBelowCanBePressed()
    {
        var centre = new Vector2(540, 960);
        // Proves that the point does hit the button; otherwise the null result below could come
        // from a bad coordinate.
        Assert.Same(_under, UIHitTest.FindButtonAt(_scene, centre));

        Play();
        Assert.Null(UIHitTest.FindButtonAt(_scene, centre));
        // A point near the corner shows that the backdrop reaches well beyond the middle, and that
        // it counts as UI without being a button.
        Assert.True(UIHitTest.IsOverUI(_scene, new Vector2(5, 5)));
        Click(centre);
        Assert.Equal(0, _underClicks);
        Assert.True(_card.IsPlaying);

        Seconds(0.6f);
        Click(centre);
        Assert.Equal(1, _underClicks);
    }

    [Fact]
    public void AnEndedVideo_KeepsCoveringTheScreen_UntilItsOutcomeIsHandedOver_OrTooLongHasPassed()
    {
        var centre = new Vector2(540, 960);
        // These callbacks only count and leave out Delivered, so the card enters its waiting
        // phase: IsPlaying turns false while IsVideoShowing stays true.
        Assert.True(_card.Play("Rewarded video", () => _watched++, () => _closedEarly++));
        Seconds(0.6f);
        Assert.Equal(1, _watched);
        Assert.False(_card.IsPlaying);
        Assert.True(GameContext.Of(_scene).IsVideoShowing);
        Click(centre);
        Assert.Equal(0, _underClicks);

        _card.Delivered();
        Assert.False(GameContext.Of(_scene).IsVideoShowing);
        Click(centre);
        Assert.Equal(1, _underClicks);

        // A service that never hands over does not lock the game for good.
        Assert.True(_card.Play("Rewarded video", () => _watched++, () => _closedEarly++));
        Seconds(0.6f);
        Assert.True(GameContext.Of(_scene).IsVideoShowing);
        // The wait has already begun during the 0.6 s above; the extra 0.1 s carries it clearly
        // past the limit.
        Seconds(_card.maxHandOverSeconds + 0.1f);
        Assert.False(GameContext.Of(_scene).IsVideoShowing);
        Assert.True(_scene.Log.Contains(LogLevel.Warning, "The video's outcome never arrived; the card lets go of the screen"));
    }

    [Fact]
    public void VideoClose_PressedBeforeTheEnd_ClosesEarly_AndNeverCountsAsWatched()
    {
        Play();
        Frame();
        Click(CentreOf("VideoClose"));
        Assert.False(_card.IsPlaying);
        // Runs past the half second at which the video would have ended, so a late watched
        // callback would show up.
        Seconds(1);
        Assert.Equal((0, 1), (_watched, _closedEarly));
        Assert.Null(UIHitTest.FindButtonByName(_scene, "VideoClose"));
    }

    [Fact]
    public void BackKey_ClosesTheVideo_AndIsNotSeenByTheScreensBelow()
    {
        var probe = _scene.CreateObject("Probe").AddComponent<BackKeyProbe>();
        Play();
        Frame();
        // The flag is set by hand just before the step that reads it. The card must clear it
        // within that same step, before the probe's Update, or the probe would count it.
        _scene.Input.backPressedThisFrame = true;
        Frame();
        Assert.Equal((0, 1), (_watched, _closedEarly));
        Assert.Equal(0, probe.seen);

        // With the card closed, a second press has to get through; this also proves that the probe
        // works.
        _scene.Input.backPressedThisFrame = true;
        Frame();
        Assert.Equal(1, probe.seen);
    }

    [Fact]
    public void Play_WhileAVideoPlays_IsRefused_AndTheFirstRunsOn()
    {
        Play();
        // Adding 10 makes a callback of the refused request stand out from the first video's
        // single count.
        Assert.False(_card.Play("Other", () => _watched += 10, () => _closedEarly += 10));
        Seconds(0.6f);
        Assert.Equal((1, 0), (_watched, _closedEarly));
    }

    [Fact]
    public void ZeroLength_EndsOnTheNextFrame_AsWatched()
    {
        _card.duration = 0f;
        Play();
        // Even at zero length the outcome waits for a step, so no callback runs inside Play
        // itself.
        Assert.Equal(0, _watched);
        Frame();
        Assert.Equal((1, 0), (_watched, _closedEarly));
    }

    [Fact]
    public void CardOfAnotherScene_IsThatScenesOwn_SoAVideoHereCannotBlockTheOtherGame()
    {
        Play();
        using var next = new Scene();
        // The card is registered per scene: building one here neither replaces the playing card
        // nor takes over its state.
        var card = GameScene.BuildVideoCard(next, 0.5f);
        Assert.Same(card, GameContext.Of(next).VideoCard);
        Assert.Same(_card, GameContext.Of(_scene).VideoCard);
        Assert.False(GameContext.Of(next).IsVideoShowing);
        Assert.True(GameContext.Of(_scene).IsVideoShowing);
    }

    [Fact]
    public void SecondCard_InTheSameScene_StepsAside()
    {
        // The builder still returns the surplus card, but its object is already destroyed and the
        // first card keeps its registration.
        var second = GameScene.BuildVideoCard(_scene, 0.5f);
        Assert.Same(_card, GameContext.Of(_scene).VideoCard);
        Assert.True(second.GameObject.IsDestroyed);
    }
}
