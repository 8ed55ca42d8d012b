/*
 * Checks what stops a tween and what its callbacks do then: kills by object, by transform or
 * through the tween itself, with or without completing, from outside or from inside a callback.
 * Tweens are started on one Scene's runner and time moves only when a test calls Frames or
 * Advance, so the moment of each kill is exact. The later tests cover inactive, destroyed and
 * reused objects, and a callback that throws.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.Tweens;

public sealed class TweenKillTests : IDisposable
{
    /// <summary>
    /// At this step 6 frames make 0.1 s, 30 make half a second and 60 a full one.
    /// </summary>
    const float _frame = 1f / 60f;
    /// <summary>
    /// xUnit creates a new instance for each test, so scene and runner are not shared, and Dispose
    /// ends them after it.
    /// </summary>
    readonly Scene _scene = new();
    TweenRunner Tweens => _scene.Tweens;

    public void Dispose() => _scene.Dispose();

    void Frames(int _n)
    {
        for (var i = 0; i < _n; i++) Tweens.Advance(_frame, _frame);
    }

    [Fact]
    public void KillByObject_StopsTweensOnItsTransformAndComponents_AndLeavesOthers()
    {
        var go = _scene.CreateObject("label");
        var label = go.AddComponent<Label>();
        var group = go.AddComponent<CanvasGroup>();
        var other = _scene.CreateObject("other").Transform;
        var a = Tweens.MoveLocalY(go.Transform, 150f, 1f);
        var b = Tweens.FadeLabel(label, 0f, 0.5f);
        var c = Tweens.Fade(group, 0f, 0.5f);
        // Its setter does nothing, so only the object passed as first argument ties this tween to
        // the kill.
        var d = Tweens.To(go, () => 0f, _ => { }, 1f, 1f);
        var e = Tweens.ScaleTo(other, Vector3.Zero, 1f);

        // The count covers the transform, the label, the canvas group and the object itself: four
        // tweens, without the one on the other object.
        Assert.Equal(4, Tweens.Kill(go));

        Assert.False(a.IsActive || b.IsActive || c.IsActive || d.IsActive);
        Assert.True(e.IsActive);
        Assert.False(Tweens.IsTweening(go));
        Assert.True(Tweens.IsTweening(other));
    }

    [Fact]
    public void KillByTransform_LeavesTweensOnTheObjectsComponents()
    {
        var go = _scene.CreateObject("label");
        var label = go.AddComponent<Label>();
        var move = Tweens.MoveLocalY(go.Transform, 150f, 1f);
        var fade = Tweens.FadeLabel(label, 0f, 0.5f);

        // A transform matches only tweens that target it, so a caller who wants the fades stopped
        // too must pass the object.
        Assert.Equal(1, Tweens.Kill(go.Transform));
        Assert.False(move.IsActive);
        Assert.True(fade.IsActive);
    }

    [Fact]
    public void Kill_WithoutComplete_FreezesTheValue_AndRunsNoCallback()
    {
        var t = _scene.CreateObject("n").Transform;
        var called = false;
        Tweens.MoveLocalY(t, 10f, 1f).OnComplete(() => called = true);
        Frames(30);
        // Half of the one-second move has run, so y lies between start and end, and a jump to
        // either would show.
        var y = t.LocalPosition.Y;

        Tweens.Kill(t);
        Frames(60);

        Assert.Equal(y, t.LocalPosition.Y);
        Assert.False(called);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithComplete_BeforeTheDelayEnds_StartsAndFinishesAtOnce()
    {
        var t = _scene.CreateObject("n").Transform;
        t.LocalScale = Vector3.One;
        var log = new List<string>();
        // No frame has run and the delay is a full second, so completing must run OnStart itself
        // before OnComplete. A punch ends at the scale it began with, hence "complete 1".
        Tweens.PunchScale(t, new Vector3(0.2f), 1f).SetDelay(1f)
            .OnStart(() => log.Add("start"))
            .OnComplete(() => log.Add("complete " + t.LocalScale.X));
        // Two yoyo loops go from 1 to 4 and back, so finishing must land on 1. Jumping to the
        // target would log "yoyo 4".
        Tweens.ScaleTo(t, new Vector3(4f), 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => log.Add("yoyo " + t.LocalScale.X));

        Tweens.Kill(t, true);

        Assert.Equal(new[] { "start", "complete 1", "yoyo 1" }, log);
    }

    [Fact]
    public void KillWithComplete_OnAnEndlessTween_JustStopsIt()
    {
        var t = _scene.CreateObject("n").Transform;
        var done = false;
        var tween = Tweens.PunchScale(t, new Vector3(0.1f), 1f, 1, 1f).SetLoops(-1).OnComplete(() => done = true);
        Frames(10);
        // An endless tween has no last loop to jump to, so asking for completion stops it without
        // running OnComplete.
        tween.Kill(true);
        Assert.False(tween.IsActive);
        Assert.False(done);
    }

    [Fact]
    public void KillFromACallback_StopsATweenLaterInTheSamePass()
    {
        var first = _scene.CreateObject("first").Transform;
        var second = _scene.CreateObject("second").Transform;
        Tweens.MoveLocalY(first, 1f, 0.1f).OnComplete(() => Tweens.Kill(second));
        var victim = Tweens.MoveLocalY(second, 1f, 1f).SetEase(Ease.Linear);
        // Five frames are about 0.083 s, just short of the first tween's 0.1 s, so its callback
        // fires in the next Advance.
        Frames(5);
        var before = second.LocalPosition.Y;

        Tweens.Advance(0.1f, 0.1f);

        Assert.False(victim.IsActive);
        // The second tween is later in the pass. Had it still been advanced after the kill, the
        // 0.1 s step would have moved it.
        Assert.Equal(before, second.LocalPosition.Y);
    }

    [Fact]
    public void KillFromOnStart_StopsTheTweenBeforeItMoves()
    {
        var t = _scene.CreateObject("n").Transform;
        var completed = false;
        var tween = Tweens.MoveLocalY(t, 10f, 0.5f).SetDelay(0.1f)
            .OnStart(() => Tweens.Kill(t)).OnComplete(() => completed = true);
        // One step crosses the 0.1 s delay with 0.2 s to spare. The kill in OnStart must stop that
        // remainder from being applied, so y stays 0.
        Tweens.Advance(0.3f, 0.3f);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0f, t.LocalPosition.Y);
    }

    [Fact]
    public void KillingItselfFromOnComplete_IsHarmless()
    {
        var t = _scene.CreateObject("n").Transform;
        var count = 0;
        Tween? tween = null;
        tween = Tweens.ScaleTo(t, Vector3.Zero, 0.1f).OnComplete(() =>
        {
            count++;
            // Both kills ask for completion from within the completion. If the tween still counted
            // as active, OnComplete would run again and count would pass 1.
            tween!.Kill(true);
            Tweens.Kill(t, true);
        });
        Frames(10);
        Assert.Equal(1, count);
    }

    [Fact]
    public void TweenStartedFromOnComplete_RunsFromTheNextFrame()
    {
        var t = _scene.CreateObject("button").Transform;
        t.LocalScale = Vector3.Zero;
        Tween? pulse = null;
        Tweens.ScaleTo(t, Vector3.One, 0.1f).OnComplete(() =>
            pulse = Tweens.PunchScale(t, new Vector3(0.1f), 1f, 1, 1f).SetEase(Ease.Linear).SetLoops(-1));

        // The sixth frame reaches 0.1 s and creates the pulse during the pass. It must not advance
        // in that same pass, so the scale is still exactly one.
        Frames(6);
        Assert.NotNull(pulse);
        Assert.False(pulse!.HasStarted);
        Assert.Equal(Vector3.One, t.LocalScale);

        Frames(1);
        Assert.True(pulse.HasStarted);
        Assert.True(t.LocalScale.X > 1f);
    }

    [Fact]
    public void PooledObjectReuse_OldTweensStopped_NewOnesRunClean()
    {
        // A floating label: taken from a pool while its last rise and fade are still running.
        var go = _scene.CreateObject("point");
        var label = go.AddComponent<Label>();
        var oldCallbacks = 0;
        Tweens.MoveLocalY(go.Transform, 150f, 1f).OnComplete(() => oldCallbacks++);
        Tweens.FadeLabel(label, 0f, 0.5f).SetDelay(0.7f).OnComplete(() => oldCallbacks++);
        // At the half-second mark the old move is half done and the old fade still waits out its
        // delay, so both kinds of leftover are present.
        Frames(30);
        go.SetActive(false);

        // Reuse: stop what is left, reset, start again.
        Tweens.Kill(go);
        // The resets come after the kill, because a tween left running would write over them on
        // the next frame.
        label.color = Color.white;
        go.Transform.LocalPosition = Vector3.Zero;
        go.SetActive(true);
        var newDone = 0;
        Tweens.MoveLocalY(go.Transform, 150f, 1f).OnComplete(() => newDone++);
        Tweens.FadeLabel(label, 0f, 0.5f).SetDelay(0.7f).OnComplete(() => newDone++);

        Frames(30);
        // Only 0.5 s of the new 0.7 s delay has passed. The old fade, if alive, would be 0.3 s
        // past its own delay and alpha would be below 1.
        Assert.Equal(1f, label.color.A);
        // The total is now 75 frames, or 1.25 s, past the end of the move at 1 s and of the fade
        // at 0.7 + 0.5 = 1.2 s.
        Frames(45);
        Assert.Equal(0, oldCallbacks);
        Assert.Equal(2, newDone);
        Assert.Equal(150f, go.Transform.LocalPosition.Y);
        Assert.Equal(0f, label.color.A);
    }

    [Fact]
    public void TweenOnInactiveObject_KeepsRunning()
    {
        var go = _scene.CreateObject("popup");
        // Inactive objects don't pause their tweens, so code that hides an object must kill them
        // if they should stop.
        go.SetActive(false);
        var done = false;
        Tweens.ScaleTo(go.Transform, Vector3.Zero, 0.1f).OnComplete(() => done = true);
        Frames(6);
        Assert.True(done);
    }

    [Fact]
    public void TweenOnDestroyedObject_StopsWithoutCallbacks()
    {
        var go = _scene.CreateObject("gone");
        var done = false;
        var tween = Tweens.ScaleTo(go.Transform, Vector3.Zero, 0.5f).OnComplete(() => done = true);
        Frames(3);
        // Only 3 of about 30 frames have run. The 60 that follow would finish the tween if
        // destroying its object did not end it.
        _scene.Destroy(go);
        Frames(60);
        Assert.False(tween.IsActive);
        Assert.False(done);
    }

    [Fact]
    public void FinishedTween_IgnoresLaterKillsAndSettings()
    {
        var t = _scene.CreateObject("n").Transform;
        var done = 0;
        var tween = Tweens.ScaleTo(t, new Vector3(2f), 0.1f).OnComplete(() => done++);
        Frames(10);
        tween.Kill(true);
        // Settings on a finished tween still return it for chaining but must not revive it. A new
        // run within the 100 frames would raise done above 1.
        tween.SetLoops(3).SetDelay(1f);
        Frames(100);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void ExceptionInCallback_LeavesTheRunnerUsable()
    {
        var a = _scene.CreateObject("a").Transform;
        var b = _scene.CreateObject("b").Transform;
        Tweens.ScaleTo(a, Vector3.Zero, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // The exception passes through Advance to its caller, so whoever drives the frames has to
        // expect it.
        Assert.Throws<InvalidOperationException>(() => Tweens.Advance(1f, 1f));

        var tween = Tweens.ScaleTo(b, Vector3.Zero, 0.1f);
        Tweens.Advance(1f, 1f);
        Assert.False(tween.IsActive);
        // Zero shows that the tween whose callback threw has left the runner too, as well as the
        // one started afterwards.
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
