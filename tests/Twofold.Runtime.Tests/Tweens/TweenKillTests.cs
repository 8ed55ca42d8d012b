/*
 * Pins down how tweens stop: by target or by handle, with or without completing, from inside
 * callbacks, and through a destroyed target or a throwing callback. Tests start tweens on the
 * scene's runner, push time with Frames or Advance, then look at the value, the callbacks and
 * isActive. xUnit builds a new instance of the class per test, so the scene and its runner are not
 * shared between tests.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.Tweens;

public sealed class TweenKillTests : IDisposable
{
    const float frame = 1f / 60f;
    readonly Scene _scene = new();
    TweenRunner tweens => _scene.tweens;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Passes the same step as scaled and unscaled time, so SetUpdate would make no difference in
    /// these tests.
    /// </summary>
    void Frames(int _n)
    {
        for (var i = 0; i < _n; i++) tweens.Advance(frame, frame);
    }

    [Fact]
    public void KillByObject_StopsTweensOnItsTransformAndComponents_AndLeavesOthers()
    {
        var go = _scene.CreateObject("label");
        var label = go.AddComponent<Label>();
        var group = go.AddComponent<CanvasGroup>();
        var other = _scene.CreateObject("other").transform;
        var a = tweens.MoveLocalY(go.transform, 150f, 1f);
        var b = tweens.FadeLabel(label, 0f, 0.5f);
        var c = tweens.Fade(group, 0f, 0.5f);
        var d = tweens.To(go, () => 0f, _ => { }, 1f, 1f);
        var e = tweens.ScaleTo(other, Vector3.Zero, 1f);

        // Counts the tweens on the transform, the label and the group, plus the one whose target
        // is the object itself. The tween on the other object is not among them.
        Assert.Equal(4, tweens.Kill(go));

        Assert.False(a.isActive || b.isActive || c.isActive || d.isActive);
        Assert.True(e.isActive);
        Assert.False(tweens.IsTweening(go));
        Assert.True(tweens.IsTweening(other));
    }

    [Fact]
    public void KillByTransform_LeavesTweensOnTheObjectsComponents()
    {
        var go = _scene.CreateObject("label");
        var label = go.AddComponent<Label>();
        var move = tweens.MoveLocalY(go.transform, 150f, 1f);
        var fade = tweens.FadeLabel(label, 0f, 0.5f);

        // A transform is a narrower target than its object: only tweens aimed at the transform
        // itself are stopped, so the label's fade goes on.
        Assert.Equal(1, tweens.Kill(go.transform));
        Assert.False(move.isActive);
        Assert.True(fade.isActive);
    }

    [Fact]
    public void Kill_WithoutComplete_FreezesTheValue_AndRunsNoCallback()
    {
        var t = _scene.CreateObject("n").transform;
        var called = false;
        tweens.MoveLocalY(t, 10f, 1f).OnComplete(() => called = true);
        // Half of the 1 s move, so the value is strictly between start and end when the kill
        // comes.
        Frames(30);
        var y = t.localPosition.Y;

        tweens.Kill(t);
        Frames(60);

        // Exact equality, because a killed tween must not write its value again, even once.
        Assert.Equal(y, t.localPosition.Y);
        Assert.False(called);
        Assert.Equal(0, tweens.activeCount);
    }

    [Fact]
    public void KillWithComplete_BeforeTheDelayEnds_StartsAndFinishesAtOnce()
    {
        var t = _scene.CreateObject("n").transform;
        t.localScale = Vector3.One;
        var log = new List<string>();
        // Nothing has been advanced yet, so this tween is still waiting. Completing it must first
        // start it, which is why OnStart is expected in the log ahead of OnComplete.
        tweens.PunchScale(t, new Vector3(0.2f), 1f).SetDelay(1f)
            .OnStart(() => log.Add("start"))
            .OnComplete(() => log.Add("complete " + t.localScale.X));
        tweens.ScaleTo(t, new Vector3(4f), 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => log.Add("yoyo " + t.localScale.X));

        tweens.Kill(t, true);

        // Both end on scale 1: a punch returns to its start scale, and two yoyo legs go to 4 and
        // back. A kill that jumped to the plain target would log "yoyo 4".
        Assert.Equal(new[] { "start", "complete 1", "yoyo 1" }, log);
    }

    [Fact]
    public void KillWithComplete_OnAnEndlessTween_JustStopsIt()
    {
        var t = _scene.CreateObject("n").transform;
        var done = false;
        var tween = tweens.PunchScale(t, new Vector3(0.1f), 1f, 1, 1f).SetLoops(-1).OnComplete(() => done = true);
        Frames(10);
        // An endless tween has no last leg to jump to, so the complete flag has no effect and
        // OnComplete stays silent.
        tween.Kill(true);
        Assert.False(tween.isActive);
        Assert.False(done);
    }

    [Fact]
    public void KillFromACallback_StopsATweenLaterInTheSamePass()
    {
        var first = _scene.CreateObject("first").transform;
        var second = _scene.CreateObject("second").transform;
        tweens.MoveLocalY(first, 1f, 0.1f).OnComplete(() => tweens.Kill(second));
        var victim = tweens.MoveLocalY(second, 1f, 1f).SetEase(Ease.Linear);
        // Five frames are 0.083 s, just short of the 0.1 s the first tween needs, so its callback
        // fires in the long step below.
        Frames(5);
        var before = second.localPosition.Y;

        // The first tween was added first, so it completes and kills the second before the runner
        // reaches it. Without a check at that point the second would still move by 0.1.
        tweens.Advance(0.1f, 0.1f);

        Assert.False(victim.isActive);
        Assert.Equal(before, second.localPosition.Y);
    }

    [Fact]
    public void KillFromOnStart_StopsTheTweenBeforeItMoves()
    {
        var t = _scene.CreateObject("n").transform;
        var completed = false;
        var tween = tweens.MoveLocalY(t, 10f, 0.5f).SetDelay(0.1f)
            .OnStart(() => tweens.Kill(t)).OnComplete(() => completed = true);
        // The step covers the 0.1 s delay and 0.2 s of movement. The kill in OnStart must
        // therefore take effect before the leftover time is applied, or Y would leave 0.
        tweens.Advance(0.3f, 0.3f);
        Assert.False(tween.isActive);
        Assert.False(completed);
        Assert.Equal(0f, t.localPosition.Y);
    }

    [Fact]
    public void KillingItselfFromOnComplete_IsHarmless()
    {
        var t = _scene.CreateObject("n").transform;
        var count = 0;
        // Declared before the assignment because the callback refers to the tween that is still
        // being built.
        Tween? tween = null;
        tween = tweens.ScaleTo(t, Vector3.Zero, 0.1f).OnComplete(() =>
        {
            count++;
            // Both ways of killing ask for completion again from inside the completion; if either
            // ran OnComplete once more, the count would pass 1.
            tween!.Kill(true);
            tweens.Kill(t, true);
        });
        Frames(10);
        Assert.Equal(1, count);
    }

    [Fact]
    public void TweenStartedFromOnComplete_RunsFromTheNextFrame()
    {
        var t = _scene.CreateObject("button").transform;
        t.localScale = Vector3.Zero;
        Tween? pulse = null;
        tweens.ScaleTo(t, Vector3.One, 0.1f).OnComplete(() =>
            pulse = tweens.PunchScale(t, new Vector3(0.1f), 1f, 1, 1f).SetEase(Ease.Linear).SetLoops(-1));

        // The 0.1 s tween ends on the sixth frame, and its callback adds the pulse during that
        // same pass. The pulse must not be advanced until the next one, otherwise the scale would
        // no longer be exactly 1.
        Frames(6);
        Assert.NotNull(pulse);
        Assert.False(pulse!.hasStarted);
        Assert.Equal(Vector3.One, t.localScale);

        Frames(1);
        Assert.True(pulse.hasStarted);
        Assert.True(t.localScale.X > 1f);
    }

    [Fact]
    public void PooledObjectReuse_OldTweensStopped_NewOnesRunClean()
    {
        // A floating label: taken from a pool while its last rise and fade are still running.
        var go = _scene.CreateObject("point");
        var label = go.AddComponent<Label>();
        var oldCallbacks = 0;
        tweens.MoveLocalY(go.transform, 150f, 1f).OnComplete(() => oldCallbacks++);
        tweens.FadeLabel(label, 0f, 0.5f).SetDelay(0.7f).OnComplete(() => oldCallbacks++);
        // After 0.5 s the rise is half done and the fade has 0.2 s of its delay left, so both are
        // still pending when the label is taken again.
        Frames(30);
        go.SetActive(false);

        // Reuse: stop what is left, reset, start again.
        tweens.Kill(go);
        label.color = Color.white;
        go.transform.localPosition = Vector3.Zero;
        go.SetActive(true);
        var newDone = 0;
        tweens.MoveLocalY(go.transform, 150f, 1f).OnComplete(() => newDone++);
        tweens.FadeLabel(label, 0f, 0.5f).SetDelay(0.7f).OnComplete(() => newDone++);

        // At 0.5 s the new fade is still inside its 0.7 s delay, so an alpha below 1 would come
        // from the old one.
        Frames(30);
        Assert.Equal(1f, label.color.a);
        // That makes 75 frames, or 1.25 s; the later of the two new tweens, the fade, ends at 0.7
        // + 0.5 = 1.2 s.
        Frames(45);
        Assert.Equal(0, oldCallbacks);
        Assert.Equal(2, newDone);
        Assert.Equal(150f, go.transform.localPosition.Y);
        Assert.Equal(0f, label.color.a);
    }

    [Fact]
    public void TweenOnInactiveObject_KeepsRunning()
    {
        var go = _scene.CreateObject("popup");
        go.SetActive(false);
        var done = false;
        tweens.ScaleTo(go.transform, Vector3.Zero, 0.1f).OnComplete(() => done = true);
        Frames(6);
        Assert.True(done);
    }

    [Fact]
    public void TweenOnDestroyedObject_StopsWithoutCallbacks()
    {
        var go = _scene.CreateObject("gone");
        var done = false;
        var tween = tweens.ScaleTo(go.transform, Vector3.Zero, 0.5f).OnComplete(() => done = true);
        Frames(3);
        _scene.Destroy(go);
        // Runs well past the 0.5 s duration, so a tween that had survived the destruction would
        // have completed by now.
        Frames(60);
        Assert.False(tween.isActive);
        Assert.False(done);
    }

    [Fact]
    public void FinishedTween_IgnoresLaterKillsAndSettings()
    {
        var t = _scene.CreateObject("n").transform;
        var done = 0;
        var tween = tweens.ScaleTo(t, new Vector3(2f), 0.1f).OnComplete(() => done++);
        Frames(10);
        tween.Kill(true);
        // Settings on an ended tween must not bring it back: the 100 frames that follow would be
        // enough for another delayed run to raise the count.
        tween.SetLoops(3).SetDelay(1f);
        Frames(100);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2f), t.localScale);
    }

    [Fact]
    public void ExceptionInCallback_LeavesTheRunnerUsable()
    {
        var a = _scene.CreateObject("a").transform;
        var b = _scene.CreateObject("b").transform;
        tweens.ScaleTo(a, Vector3.Zero, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // The exception travels out through Advance to the caller, so the pass is cut short at
        // this point.
        Assert.Throws<InvalidOperationException>(() => tweens.Advance(1f, 1f));

        var tween = tweens.ScaleTo(b, Vector3.Zero, 0.1f);
        tweens.Advance(1f, 1f);
        Assert.False(tween.isActive);
        // Zero also covers the tween whose callback threw: it must not stay behind in the runner.
        Assert.Equal(0, tweens.activeCount);
    }
}
