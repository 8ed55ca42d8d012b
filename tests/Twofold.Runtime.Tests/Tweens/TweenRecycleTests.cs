/*
 * Checks that a finished tween marked with SetRecyclable is handed out again by a later call,
 * carries nothing over from its earlier use and costs no allocation once the runner is warm. The
 * tests let tweens end by advancing frames, then ask the same runner for new ones and compare
 * identity, settings and movement. The order of calls matters: a tween can be reused only after it
 * has ended, and the first request after that is the one that gets it.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.Tweens;

public sealed class TweenRecycleTests : IDisposable
{
    const float _frame = 1f / 60f;
    readonly Scene _scene = new();
    TweenRunner Tweens => _scene.Tweens;

    public void Dispose() => _scene.Dispose();

    void Frames(int _n)
    {
        for (var i = 0; i < _n; i++) Tweens.Advance(_frame, _frame);
    }

    [Fact]
    public void RecycledTween_StartsAsFreshAsANewOne_AndOnlyRecyclableOnesAreReused()
    {
        var a = _scene.CreateObject("a").Transform;
        var b = _scene.CreateObject("b").Transform;
        var fresh = _scene.CreateObject("fresh").Transform;
        var oldCalls = 0;
        // Every setting a tween can carry, on one that ends: none of it may leak into its next life.
        var first = Tweens.PunchScale(a, Vector3.One, 0.1f).SetEase(Ease.InOutElastic).SetDelay(0.05f).SetLoops(2, LoopType.Yoyo)
            .SetUpdate(true).OnStart(() => oldCalls++).OnComplete(_ => oldCalls++, a).SetRecyclable();
        // Not marked recyclable, and finished by the same time as the first, so it would be picked
        // up below if the runner reused whatever had ended.
        var kept = Tweens.ScaleTo(a, Vector3.One, 0.05f);
        // Thirty frames are 0.5 s; the punch needs 0.05 s of delay and two loops of 0.1 s, 0.25 s
        // in all.
        Frames(30);
        Assert.True(first.IsComplete && kept.IsComplete);
        // One call from OnStart and one from OnComplete, despite the two loops.
        Assert.Equal(2, oldCalls);

        // This request comes first and takes the one free tween, though that was a punch before
        // and is a move now. The control then has to be a new object.
        var reused = Tweens.MoveLocal(b, new Vector3(10, 0, 0), 0.5f);
        var control = Tweens.MoveLocal(fresh, new Vector3(10, 0, 0), 0.5f);
        Assert.Same(first, reused);
        Assert.NotSame(kept, control);
        Assert.True(kept.IsComplete && !kept.IsActive);
        Assert.True(reused.IsActive && !reused.IsComplete && !reused.HasStarted);
        Assert.Equal((0f, 1, Ease.Unset, false), (reused.Delay, reused.Loops, reused.Ease, reused.IsUnscaled));
        Assert.Same(b, reused.Target);

        // Scaled time stands still for it as for the new one, then both move alike and end alike.
        Tweens.Advance(0f, _frame);
        Assert.Equal(Vector3.Zero, b.LocalPosition);
        // The 0.5 s move ends on frame 30, so the last ten frames also compare the two at rest.
        for (var i = 0; i < 40; i++)
        {
            Tweens.Advance(_frame, _frame);
            Assert.Equal(fresh.LocalPosition, b.LocalPosition);
        }
        Assert.True(reused.IsComplete);
        // Still 2: the reused tween has started and completed without running the callbacks of its
        // earlier life.
        Assert.Equal(2, oldCalls);
    }

    [Fact]
    public void RecycledTween_IsNotStoppedByKillingItsOldTarget()
    {
        var a = _scene.CreateObject("a");
        var b = _scene.CreateObject("b").Transform;
        Tweens.ScaleTo(a.Transform, Vector3.One, 0.05f).SetRecyclable();
        // Five frames are about 0.083 s, enough for the 0.05 s tween to end and become free.
        Frames(5);
        var reused = Tweens.ScaleTo(b, new Vector3(2), 0.5f);

        // Kill returns how many tweens it stopped. The reused one now belongs to b, so killing by
        // its former object finds none.
        Assert.Equal(0, Tweens.Kill(a));
        Assert.True(reused.IsActive);
        Assert.True(Tweens.IsTweening(b));
    }

    [Fact]
    public void RecyclableTweens_OfEveryKind_AllocateNothing_OnceWarm()
    {
        var label = _scene.CreateObject("label").AddComponent<Label>();
        var group = _scene.CreateObject("group").AddComponent<CanvasGroup>();
        var node = _scene.CreateObject("node").Transform;
        var done = 0;
        // Made once outside Burst, because a lambda that captures a local would allocate a
        // delegate on each call and spoil the measurement.
        Action<object> count = _ => done++;
        Action<float> sink = _ => { };
        void Burst()
        {
            // What a merge asks for: a grow, a pop through callbacks made once, a label's rise and fade, a punch.
            Tweens.ScaleTo(node, new Vector3(1.1f), 0.2f).SetEase(Ease.OutBounce).SetRecyclable();
            Tweens.To(node, static () => 0.5f, sink, 1f, 0.25f).OnComplete(count, node).SetRecyclable();
            Tweens.MoveLocalY(node, 150f, 1f).SetRecyclable();
            Tweens.FadeLabel(label, 0f, 0.5f).SetDelay(0.7f).SetRecyclable();
            Tweens.Fade(group, 0f, 0.3f).SetUpdate(true).SetRecyclable();
            Tweens.PunchScale(node, new Vector3(0.28f), 0.35f, 6, 0.5f).SetRecyclable();
            // Ninety frames are 1.5 s, and the longest tween takes 0.7 s of delay plus 0.5 s. All
            // six must end within the burst, or the next one would find too few free tweens and
            // have to create more.
            for (var i = 0; i < 90; i++) Tweens.Advance(_frame, _frame);
        }
        // The unmeasured bursts fill the runner's store of reusable tweens before anything is
        // counted.
        Burst();
        Burst();

        Assert.Equal(0, Allocations.Steady(Burst));
        // Each burst completes one counted tween, so the two warm ones give 2; a third proves that
        // the measured code ran to the end as well.
        Assert.True(done >= 3);
    }
}
