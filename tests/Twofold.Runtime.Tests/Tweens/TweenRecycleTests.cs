/*
 * Covers reuse of tween objects: one marked with SetRecyclable goes back to the runner after it
 * ends and may be returned by a later call. The tests check that nothing of its former life
 * survives, neither settings nor callbacks nor target, and that reuse makes whole bursts of tweens
 * free of allocations. Tweens without the mark stay with whoever holds them and are not handed out
 * again.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.Tweens;

public sealed class TweenRecycleTests : IDisposable
{
    const float frame = 1f / 60f;
    readonly Scene _scene = new();
    TweenRunner tweens => _scene.tweens;

    public void Dispose() => _scene.Dispose();

    void Frames(int _n)
    {
        for (var i = 0; i < _n; i++) tweens.Advance(frame, frame);
    }

    [Fact]
    public void RecycledTween_StartsAsFreshAsANewOne_AndOnlyRecyclableOnesAreReused()
    {
        var a = _scene.CreateObject("a").transform;
        var b = _scene.CreateObject("b").transform;
        var fresh = _scene.CreateObject("fresh").transform;
        var oldCalls = 0;
        // Every setting a tween can carry, on one that ends: none of it may leak into its next life.
        var first = tweens.PunchScale(a, Vector3.One, 0.1f).SetEase(Ease.InOutElastic).SetDelay(0.05f).SetLoops(2, LoopType.Yoyo)
            .SetUpdate(true).OnStart(() => oldCalls++).OnComplete(_ => oldCalls++, a).SetRecyclable();
        // Not marked recyclable, so this reference must keep telling the truth about its own tween
        // even after the runner has reused others.
        var kept = tweens.ScaleTo(a, Vector3.One, 0.05f);
        // Half a second; the first tween needs 0.05 s of delay plus two legs of 0.1 s, 0.25 s in
        // all.
        Frames(30);
        Assert.True(first.isComplete && kept.isComplete);
        // One OnStart and one OnComplete, however many loops there were.
        Assert.Equal(2, oldCalls);

        // The ended recyclable object serves this first request. With none left, the second gets
        // an object of its own and acts as the control.
        var reused = tweens.MoveLocal(b, new Vector3(10, 0, 0), 0.5f);
        var control = tweens.MoveLocal(fresh, new Vector3(10, 0, 0), 0.5f);
        Assert.Same(first, reused);
        Assert.NotSame(kept, control);
        Assert.True(kept.isComplete && !kept.isActive);
        Assert.True(reused.isActive && !reused.isComplete && !reused.hasStarted);
        // The defaults of an untouched tween: no delay, one loop, no ease chosen, scaled time.
        Assert.Equal((0f, 1, Ease.Unset, false), (reused.delay, reused.loops, reused.ease, reused.isUnscaled));
        Assert.Same(b, reused.target);

        // Scaled time stands still for it as for the new one, then both move alike and end alike.
        tweens.Advance(0f, frame);
        // Had the earlier SetUpdate(true) stuck, the frame of unscaled time would have moved the
        // node.
        Assert.Equal(Vector3.Zero, b.localPosition);
        // Forty frames go past the 30 that 0.5 s takes, so the end is compared as well as the
        // path.
        for (var i = 0; i < 40; i++)
        {
            tweens.Advance(frame, frame);
            Assert.Equal(fresh.localPosition, b.localPosition);
        }
        Assert.True(reused.isComplete);
        // Still 2: the callbacks of the former life must not fire when the new one starts and
        // completes.
        Assert.Equal(2, oldCalls);
    }

    [Fact]
    public void RecycledTween_IsNotStoppedByKillingItsOldTarget()
    {
        var a = _scene.CreateObject("a");
        var b = _scene.CreateObject("b").transform;
        tweens.ScaleTo(a.transform, Vector3.One, 0.05f).SetRecyclable();
        // The 0.05 s tween ends on the third frame, which frees its object for the next request.
        Frames(5);
        var reused = tweens.ScaleTo(b, new Vector3(2), 0.5f);

        // Zero, because the reused object must no longer be listed under its former target;
        // otherwise this kill would stop the tween on b.
        Assert.Equal(0, tweens.Kill(a));
        Assert.True(reused.isActive);
        Assert.True(tweens.IsTweening(b));
    }

    [Fact]
    public void RecyclableTweens_OfEveryKind_AllocateNothing_OnceWarm()
    {
        var label = _scene.CreateObject("label").AddComponent<Label>();
        var group = _scene.CreateObject("group").AddComponent<CanvasGroup>();
        var node = _scene.CreateObject("node").transform;
        var done = 0;
        // Both delegates are made once, outside Burst. A lambda capturing locals inside it would
        // allocate on each call and spoil the measurement, which is also why the node is passed to
        // OnComplete as an argument.
        Action<object> count = _ => done++;
        Action<float> sink = _ => { };
        void Burst()
        {
            // What a merge asks for: a grow, a pop through callbacks made once, a label's rise and fade, a punch.
            tweens.ScaleTo(node, new Vector3(1.1f), 0.2f).SetEase(Ease.OutBounce).SetRecyclable();
            tweens.To(node, static () => 0.5f, sink, 1f, 0.25f).OnComplete(count, node).SetRecyclable();
            tweens.MoveLocalY(node, 150f, 1f).SetRecyclable();
            tweens.FadeLabel(label, 0f, 0.5f).SetDelay(0.7f).SetRecyclable();
            tweens.Fade(group, 0f, 0.3f).SetUpdate(true).SetRecyclable();
            tweens.PunchScale(node, new Vector3(0.28f), 0.35f, 6, 0.5f).SetRecyclable();
            // 1.5 s outlasts the longest tween, the fade with 0.7 + 0.5 = 1.2 s, so all six have
            // ended and can be reused by the next burst.
            for (var i = 0; i < 90; i++) tweens.Advance(frame, frame);
        }
        // The first bursts may allocate the tween objects and grow lists; only later ones have to
        // run on what is already there.
        Burst();
        Burst();

        Assert.Equal(0, Allocations.Steady(Burst));
        // Each burst completes one tween with the counter, so two warm-ups and at least one
        // measured run give 3.
        Assert.True(done >= 3);
    }
}
