/*
 * Checks how repeated tweens move, wait and end, by stepping the scene's tween runner by hand and
 * reading the transform back. xUnit builds a new instance of the class for each test case and
 * disposes it afterwards, so no tween or node carries over between cases. Time passes only through
 * Advance, which takes the scaled step first and the unscaled step second; both get the same value
 * here because none of these tweens depends on the difference.
 */
using System.Numerics;

namespace Twofold.Runtime.Tests.Tweens;

public sealed class TweenLoopTests : IDisposable
{
    readonly Scene _scene = new();
    TweenRunner Tweens => _scene.Tweens;

    public void Dispose() => _scene.Dispose();

    Transform NewNode() => _scene.CreateObject("node").Transform;

    // Linear 0 → 1 over 1 s, sampled at the end of each 0.25 s step.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f })]
    public void TwoLoops_FollowTheirLoopType(LoopType _type, float[] _expected)
    {
        var t = NewNode();
        var done = 0;
        var tween = Tweens.MoveLocalY(t, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, _type).OnComplete(() => done++);

        // A sample that falls on the boundary between loops belongs to the next loop: with Restart
        // the fourth one, at 1 s, is 0 and not 1. Only the last loop shows its end value, at 2 s.
        var seen = new float[_expected.Length];
        for (var i = 0; i < seen.Length; i++)
        {
            Tweens.Advance(0.25f, 0.25f);
            seen[i] = t.LocalPosition.Y;
        }

        for (var i = 0; i < seen.Length; i++) Assert.Equal(_expected[i], seen[i], 1e-4f);
        Assert.False(tween.IsActive);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void FiniteLoops_EndOnTheLastLegsEnd(LoopType _type, int _loops, float _endY)
    {
        var t = NewNode();
        var tween = Tweens.MoveLocalY(t, 1f, 0.2f).SetLoops(_loops, _type);
        var frames = 0;
        // The cap of 1000 keeps a tween that never ends from hanging the run.
        while (tween.IsActive && frames < 1000) { Tweens.Advance(1f / 60f, 1f / 60f); frames++; }
        // One 0.2 s leg is 12 frames of 1/60 s, so two loops take 24 frames and three take 36,
        // with no frame lost at a boundary.
        Assert.Equal(12 * _loops, frames);
        Assert.Equal(_endY, t.LocalPosition.Y);
    }

    [Fact]
    public void YoyoReturn_MirrorsTheCurveInTime()
    {
        var t = NewNode();
        Tweens.MoveLocalY(t, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Tweens.Advance(0.25f, 0.25f);
        var goingOut = t.LocalPosition.Y;
        // This reaches 1.75 s, which leaves 0.25 s of the return leg. InQuad gives 0.25² = 0.0625
        // at both moments; easing the way back afresh would give 1 - 0.75² = 0.4375.
        Tweens.Advance(1.5f, 1.5f);
        Assert.Equal(goingOut, t.LocalPosition.Y, 1e-5f);
    }

    [Fact]
    public void InfiniteLoops_NeverComplete()
    {
        var t = NewNode();
        var done = false;
        var tween = Tweens.ScaleTo(t, new Vector3(2f), 0.1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        // Ten seconds, or about a hundred legs of 0.1 s.
        for (var i = 0; i < 600; i++) Tweens.Advance(1f / 60f, 1f / 60f);
        Assert.True(tween.IsActive);
        Assert.False(done);
        Assert.InRange(t.LocalScale.X, 1f, 2f);
    }

    [Fact]
    public void OneHugeFrame_PassesSeveralLoopsAndLandsInTheRightOne()
    {
        var t = NewNode();
        Tweens.MoveLocalY(t, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 3.25 s: three legs done, the fourth (a return leg) a quarter through.
        Tweens.Advance(3.25f, 3.25f);
        Assert.Equal(0.75f, t.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void RestartLoops_ReuseTheStartValuesReadAtFirstStart()
    {
        var t = NewNode();
        t.LocalPosition = new Vector3(0f, 5f, 0f);
        Tweens.MoveLocalY(t, 10f, 1f).SetEase(Ease.Linear).SetLoops(3);
        Tweens.Advance(1.5f, 1.5f);
        // Halfway through the second loop: 5 + 0.5 × (10 - 5) = 7.5. Reading the start again at
        // the loop boundary would take 10 and leave the node there.
        Assert.Equal(7.5f, t.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void DelayIsWaitedOnce_NotBeforeEachLoop()
    {
        var t = NewNode();
        var tween = Tweens.MoveLocalY(t, 1f, 0.5f).SetDelay(1f).SetLoops(2);
        Tweens.Advance(1f, 1f);
        // 1 s of delay and two legs of 0.5 s make 2 s. A delay before each loop would need 3 s,
        // and the tween would still be active.
        Tweens.Advance(1f, 1f);
        Assert.False(tween.IsActive);
    }
}
