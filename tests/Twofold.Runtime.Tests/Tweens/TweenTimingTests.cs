/*
 * Checks on which frame a tween starts and ends, which value it starts from and which clock it
 * follows. Most tests step the runner directly with Advance, giving the scaled and the unscaled
 * step, and count frames until a flag or IsActive changes. The time scale tests call the scene's
 * Step instead, since there the scene's own clock has to work out the two steps. Frame counts are
 * compared exactly, so a rounding error that costs a single frame fails a test.
 */
using System.Numerics;

namespace Twofold.Runtime.Tests.Tweens;

public sealed class TweenTimingTests : IDisposable
{
    const float _frame = 1f / 60f;
    readonly Scene _scene = new();
    TweenRunner Tweens => _scene.Tweens;

    public void Dispose() => _scene.Dispose();

    Transform NewNode(string _name = "node") => _scene.CreateObject(_name).Transform;

    /// <summary>Advances frame by frame until the predicate holds; returns the 1-based frame, or -1.</summary>
    int FramesUntil(Func<bool> _done, int _max = 1000, float _dt = _frame)
    {
        // The predicate is asked after each advance, so a result of 1 means that the very first
        // frame was enough.
        for (var i = 1; i <= _max; i++)
        {
            Tweens.Advance(_dt, _dt);
            if (_done()) return i;
        }
        return -1;
    }

    [Fact]
    public void ScaleTo_CompletesInTwelfthFrame_ForPointTwoSecondsAtSixtyFps()
    {
        var t = NewNode();
        var completions = 0;
        var tween = Tweens.ScaleTo(t, new Vector3(2f), 0.2f).OnComplete(() => completions++);

        var finishedAt = FramesUntil(() => !tween.IsActive);

        Assert.Equal(12, finishedAt);
        Assert.Equal(1, completions);
        // Compared without tolerance: the last frame must write the target itself and not a value
        // computed close to it.
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// The expected frame is the duration divided by the step: 0.7 s at 1/60 s gives 42, and 0.3 s
    /// at 0.1/3 s gives 9. Rounding in the summed steps must not add a frame.
    /// </summary>
    [Theory]
    [InlineData(0.2f, _frame, 12)]
    [InlineData(0.3f, _frame, 18)]
    [InlineData(0.5f, _frame, 30)]
    [InlineData(1.0f, _frame, 60)]
    [InlineData(0.7f, _frame, 42)]
    // In float, three 0.1 s frames add up to a hair under 0.3 s, and three 0.2 s frames to under 0.6 s.
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.6f, 0.2f, 3)]
    [InlineData(0.3f, 0.1f / 3f, 9)]
    public void Duration_EndsOnTheFrameWhereFrameSumsReachIt(float _duration, float _dt, int _expectedFrame)
    {
        var tween = Tweens.MoveLocalY(NewNode(), 150f, _duration);
        Assert.Equal(_expectedFrame, FramesUntil(() => !tween.IsActive, _dt: _dt));
    }

    [Theory]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.6f, 0.2f, 3)]
    public void Delay_EndsOnTheFrameWhereFrameSumsReachIt(float _delay, float _dt, int _expectedFrame)
    {
        var started = false;
        var tween = Tweens.MoveLocalY(NewNode(), 150f, 1f).SetDelay(_delay).OnStart(() => started = true);
        // Waits for the start callback and not for the end, so only the delay is measured; the 1 s
        // of movement is still to come.
        Assert.Equal(_expectedFrame, FramesUntil(() => started, _dt: _dt));
        Assert.True(tween.IsActive);
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.7f, 42)]
    [InlineData(1.0f, 60)]
    [InlineData(1.3f, 78)]
    public void Delay_StartsTheTweenOnTheFrameItElapses(float _delay, int _startFrame)
    {
        var t = NewNode();
        var startedAt = -1;
        var frameNo = 0;
        // The callback reads frameNo when it runs, not when it is set up, so the loop below has to
        // raise the counter before it advances.
        var tween = Tweens.MoveLocalY(t, 10f, 0.2f).SetDelay(_delay).OnStart(() => startedAt = frameNo);

        while (tween.IsActive && frameNo < 500)
        {
            frameNo++;
            Tweens.Advance(_frame, _frame);
            // While waiting, the tween must not write to the node. On the starting frame startedAt
            // is already set, so that frame is not checked here.
            if (startedAt < 0) Assert.Equal(0f, t.LocalPosition.Y);
        }

        Assert.Equal(_startFrame, startedAt);
        // The 0.2 s of movement follow the delay: twelve more frames.
        Assert.Equal(_startFrame + 12, frameNo);
    }

    [Fact]
    public void StartValue_IsReadWhenTheDelayEnds_NotWhenTheTweenIsMade()
    {
        var t = NewNode();
        var tween = Tweens.MoveLocalY(t, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Tweens.Advance(0.25f, 0.25f);
        // Someone moves the node while the tween waits; the tween must start from there.
        t.LocalPosition = new Vector3(0f, 6f, 0f);
        // The delay is used up exactly, with no time left over: the tween has started, but the
        // node still stands at 6.
        Tweens.Advance(0.25f, 0.25f);
        Assert.True(tween.HasStarted);
        Assert.Equal(6f, t.LocalPosition.Y, 1e-5f);
        Tweens.Advance(0.5f, 0.5f);
        // Halfway from 6 to 10. A start value read when the tween was made would give 5.
        Assert.Equal(8f, t.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void LeftoverFrameTime_AfterTheDelay_MovesTheTweenOn()
    {
        var t = NewNode();
        Tweens.MoveLocalY(t, 10f, 1f).SetDelay(0.25f).SetEase(Ease.Linear);
        // 0.25 s of this frame goes to the delay and 0.25 s to the movement, a quarter of the way
        // to 10. Dropping the remainder would leave the node at 0.
        Tweens.Advance(0.5f, 0.5f);
        Assert.Equal(2.5f, t.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void OnComplete_SeesTheFinalValue_AndRunsOnlyOnce()
    {
        var t = NewNode();
        var seen = new List<Vector3>();
        // The callback stores the scale as it is at that moment, so running it before the final
        // write would record some other value.
        Tweens.ScaleTo(t, new Vector3(0.3f, 0.6f, 0.9f), 0.25f).SetEase(Ease.OutBounce).OnComplete(() => seen.Add(t.LocalScale));

        // The predicate never holds, so all 60 frames run. The tween ends after 15, which leaves
        // plenty of frames in which a second call would add a second entry.
        FramesUntil(() => false, 60);

        Assert.Equal(new[] { new Vector3(0.3f, 0.6f, 0.9f) }, seen);
    }

    [Fact]
    public void OnStart_RunsOnce_EvenAcrossLoops()
    {
        var starts = 0;
        var tween = Tweens.ScaleTo(NewNode(), Vector3.One * 2, 0.1f).SetLoops(4).OnStart(() => starts++);
        FramesUntil(() => !tween.IsActive);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void NoDelay_StartsOnFirstAdvance_EvenWhenTimeStandsStill()
    {
        var started = false;
        var t = NewNode();
        t.LocalScale = new Vector3(3f);
        var tween = Tweens.ScaleTo(t, Vector3.One, 1f).OnStart(() => started = true);
        // A step of zero starts the tween but moves it nowhere, so the scale stays at the 3 it was
        // read from.
        Tweens.Advance(0f, 0f);
        Assert.True(started);
        Assert.True(tween.IsActive);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void ZeroDuration_JumpsToTheEndOnFirstAdvance()
    {
        var t = NewNode();
        var done = 0;
        Tweens.ScaleTo(t, new Vector3(5f), 0f).OnComplete(() => done++);
        // A tween with no length has to start, write its target and complete within one advance,
        // even one in which no time passes.
        Tweens.Advance(0f, 0f);
        Assert.Equal(new Vector3(5f), t.LocalScale);
        Assert.Equal(1, done);
        // The finished tween has already left the runner when Advance returns.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void ScaledTween_StandsStillAtTimeScaleZero_WhileUnscaledOneRuns()
    {
        var scaled = NewNode("scaled");
        var unscaled = NewNode("unscaled");
        var scaledDone = false;
        var unscaledDone = false;
        Tweens.MoveLocalY(scaled, 100f, 0.3f).OnComplete(() => scaledDone = true);
        Tweens.MoveLocalY(unscaled, 100f, 0.3f).SetUpdate(true).OnComplete(() => unscaledDone = true);
        _scene.Time.timeScale = 0f;

        // Thirty frames are 0.5 s of real time, more than the 18 frames that 0.3 s takes. Only the
        // tween with SetUpdate(true) sees that time.
        for (var i = 0; i < 30; i++) _scene.Step(_frame);

        Assert.Equal(0f, scaled.LocalPosition.Y);
        Assert.False(scaledDone);
        Assert.Equal(100f, unscaled.LocalPosition.Y);
        Assert.True(unscaledDone);

        _scene.Time.timeScale = 1f;
        // The tween that stood still has its whole 0.3 s ahead, which 18 frames at full speed
        // cover.
        for (var i = 0; i < 18; i++) _scene.Step(_frame);
        Assert.True(scaledDone);
    }

    [Fact]
    public void ScaledTween_RunsAtHalfSpeed_AtHalfTimeScale()
    {
        var t = NewNode();
        var tween = Tweens.MoveLocalY(t, 1f, 0.2f);
        _scene.Time.timeScale = 0.5f;
        var steps = 0;
        while (tween.IsActive && steps < 100) { _scene.Step(_frame); steps++; }
        // Each frame counts for 1/120 s of scaled time, so 0.2 s takes 24 frames and not 12.
        Assert.Equal(24, steps);
    }

    [Fact]
    public void DefaultEase_AppliesWhereNoneIsSet_AndCanBeChanged()
    {
        var a = NewNode("a");
        var b = NewNode("b");
        var c = NewNode("c");
        Tweens.MoveLocalY(a, 1f, 1f);
        // Setting Unset must act like setting nothing: both tweens use the runner's default.
        Tweens.MoveLocalY(b, 1f, 1f).SetEase(Ease.Unset);
        Tweens.Advance(0.5f, 0.5f);
        // The default gives 0.75 at half time, as 1 - 0.5² does; a linear ease would give 0.5.
        Assert.Equal(0.75f, a.LocalPosition.Y, 1e-5f);
        Assert.Equal(0.75f, b.LocalPosition.Y, 1e-5f);

        // Changed before the third tween is made. Its 0.5 at half time shows that the new default
        // is in use.
        Tweens.defaultEase = Ease.Linear;
        Tweens.MoveLocalY(c, 1f, 1f);
        Tweens.Advance(0.5f, 0.5f);
        Assert.Equal(0.5f, c.LocalPosition.Y, 1e-5f);
    }

    [Fact]
    public void LongFrame_FinishesTheTweenOnce_WithoutOvershooting()
    {
        var t = NewNode();
        var done = 0;
        Tweens.MoveLocalY(t, 10f, 0.2f).SetDelay(0.1f).OnComplete(() => done++);
        // One step covers the 0.1 s delay and the 0.2 s movement many times over. The surplus must
        // not push the node past 10, and the second step must not complete the tween again.
        Tweens.Advance(5f, 5f);
        Tweens.Advance(5f, 5f);
        Assert.Equal(10f, t.LocalPosition.Y);
        Assert.Equal(1, done);
    }
}
