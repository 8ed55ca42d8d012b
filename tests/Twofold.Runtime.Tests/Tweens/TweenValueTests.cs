/*
 * Checks which values the different kinds of tween write and which they leave to others, first for
 * moves, fades and the generic To, then for the damped swings of PunchScale. Most tests use a
 * linear ease, so that the expected value is a plain fraction of the way from start to target. The
 * punch tests either step to chosen moments or collect fine samples through SamplePunch and
 * examine their extremes. Exact comparisons mark values that must be restored or reached without
 * rounding, while tolerances cover computed ones.
 */
using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime.Tests.Tweens;

public sealed class TweenValueTests : IDisposable
{
    const float _frame = 1f / 60f;
    readonly Scene _scene = new();
    TweenRunner Tweens => _scene.Tweens;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void MoveLocalY_LeavesXAndZToOthers_AndSnapsWhenAsked()
    {
        var t = _scene.CreateObject("n").Transform;
        t.LocalPosition = new Vector3(3f, 0f, 7f);
        var snapped = _scene.CreateObject("s").Transform;
        Tweens.MoveLocalY(t, 10f, 1f).SetEase(Ease.Linear);
        // The last argument turns on snapping to whole numbers for this node only.
        Tweens.MoveLocalY(snapped, 10f, 1f, true).SetEase(Ease.Linear);

        Tweens.Advance(0.33f, 0.33f);
        // Moves X and Z in the middle of the tween and keeps its Y. A tween that wrote back a
        // whole stored vector would undo this on the next step.
        t.LocalPosition = new Vector3(-1f, t.LocalPosition.Y, 2f);
        Tweens.Advance(0.01f, 0.01f);

        Assert.Equal(new Vector3(-1f, 3.4f, 2f), t.LocalPosition, new Vec3Comparer(1e-4f));
        // At 0.34 s the plain move is at 3.4, and the snapped one shows 3.
        Assert.Equal(3f, snapped.LocalPosition.Y);
    }

    [Fact]
    public void MoveLocal_DrivesAllThreeAxes()
    {
        var t = _scene.CreateObject("n").Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        Tweens.MoveLocal(t, new Vector3(3f, 6f, -1f), 1f).SetEase(Ease.Linear);
        Tweens.Advance(0.5f, 0.5f);
        Assert.Equal(new Vector3(2f, 4f, 1f), t.LocalPosition, new Vec3Comparer(1e-5f));
    }

    [Fact]
    public void FadeLabel_ChangesOnlyAlpha_EvenWhenTheColourChangesMeanwhile()
    {
        var label = _scene.CreateObject("l").AddComponent<Label>();
        label.color = new Color(1f, 0.5f, 0.25f, 0f);
        Tweens.FadeLabel(label, 1f, 0.3f).SetEase(Ease.Linear);
        Tweens.Advance(0.15f, 0.15f);
        // Changes red, green and blue but hands back the alpha the tween has reached, so the next
        // step shows whether it touches anything else.
        label.color = new Color(0f, 1f, 0f, label.color.A);
        Tweens.Advance(0.15f, 0.15f);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), label.color);
    }

    [Fact]
    public void Fade_DrivesTheGroupAlpha()
    {
        var group = _scene.CreateObject("g").AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var tween = Tweens.Fade(group, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        // No scaled time passes; the unscaled 0.25 s alone must bring the alpha halfway.
        Tweens.Advance(0f, 0.25f);
        Assert.Equal(0.5f, group.alpha, 1e-5f);
        Tweens.Advance(0f, 0.25f);
        Assert.Equal(1f, group.alpha);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void GenericTo_ReadsTheGetterAtStart_ForFloatsVectorsAndColours()
    {
        var f = 2f;
        var v = Vector3.One;
        var c = Color.black;
        var owner = new object();
        Tweens.To(owner, () => f, _x => f = _x, 4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Tweens.To(owner, () => v, _x => v = _x, new Vector3(3f), 1f).SetEase(Ease.Linear);
        Tweens.To(owner, () => c, _x => c = _x, Color.white, 1f).SetEase(Ease.Linear);
        // Changed while the float tween waits out its delay, so the getter must be called when the
        // delay ends and not in To.
        f = 0f;

        Tweens.Advance(0.5f, 0.5f);
        // The delay has just ended with nothing left over, so the float is at its new start, while
        // the vector and colour are halfway.
        Assert.Equal(0f, f);
        Assert.Equal(new Vector3(2f), v);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), c);

        Tweens.Advance(0.5f, 0.5f);
        // Halfway from 0 to 4. Starting from the earlier 2 would give 3.
        Assert.Equal(2f, f, 1e-5f);
        // The vector and colour tweens ended at 1 s, so only the float tween is left to stop.
        Assert.Equal(1, Tweens.Kill(owner));
    }

    // Punch ----------------------------------------------------------------------

    static List<float> SamplePunch(TweenRunner _runner, Transform _t, Vector3 _punch, float _duration, int _vibrato, float _elasticity, Ease _ease = Ease.Linear)
    {
        var samples = new List<float>();
        var tween = _runner.PunchScale(_t, _punch, _duration, _vibrato, _elasticity).SetEase(_ease);
        while (tween.IsActive)
        {
            // Steps this small keep the samples close to the true peaks, within the 0.002 the
            // callers allow. The loop has no frame limit, so use it only with a tween that ends.
            _runner.Advance(1f / 6000f, 1f / 6000f);
            samples.Add(_t.LocalScale.X);
        }
        return samples;
    }

    [Theory]
    [InlineData(1.0f, 10, 1f)]
    [InlineData(0.5f, 10, 1f)]
    [InlineData(1.0f, 1, 1f)]
    [InlineData(0.3f, 10, 0.5f)]
    [InlineData(1.0f, 10, 0f)]
    public void PunchScale_EndsExactlyOnTheStartScale(float _duration, int _vibrato, float _elasticity)
    {
        var t = _scene.CreateObject("label").Transform;
        // Three different values, none of them 1, so that a reset to unit scale or a mix-up of
        // axes would show.
        t.LocalScale = new Vector3(1.1f, 0.9f, 1.3f);
        var tween = Tweens.PunchScale(t, new Vector3(0.2f), _duration, _vibrato, _elasticity);
        var frames = 0;
        while (tween.IsActive && frames < 1000) { Tweens.Advance(_frame, _frame); frames++; }
        // Compared without tolerance, since a punch that ended slightly off would let the scale
        // drift with each repeat.
        Assert.Equal(new Vector3(1.1f, 0.9f, 1.3f), t.LocalScale);
    }

    [Fact]
    public void PunchScale_FirstSwingReachesTheFullPunch_ThenSwingsBackPastTheStart()
    {
        var t = _scene.CreateObject("n").Transform;
        var samples = SamplePunch(Tweens, t, new Vector3(0.2f), 1f, 10, 1f);
        Assert.Equal(1.2f, samples.Max(), 0.002f);
        // Elasticity 1: the first backward swing goes 90 % of the punch below the start.
        Assert.Equal(1f - 0.2f * 0.9f, samples.Min(), 0.002f);
    }

    [Fact]
    public void PunchScale_WithNoElasticity_NeverDipsBelowTheStart()
    {
        var t = _scene.CreateObject("n").Transform;
        var samples = SamplePunch(Tweens, t, new Vector3(0.2f), 1f, 10, 0f);
        Assert.True(samples.Min() >= 1f - 1e-6f);
        Assert.Equal(1.2f, samples.Max(), 0.002f);
    }

    [Fact]
    public void PunchScale_Swings_DecayFromOneToTheNext()
    {
        var t = _scene.CreateObject("n").Transform;
        var samples = SamplePunch(Tweens, t, new Vector3(1f), 1f, 10, 1f);
        var peaks = new List<float>();
        for (var i = 1; i < samples.Count - 1; i++)
        {
            var d = samples[i] - 1f;
            // A peak lies at least as far from the start scale as the sample before and farther
            // than the one after, so a flat top of two equal samples counts once. Using the
            // distance finds swings to both sides, while the stored value keeps its sign.
            if (MathF.Abs(d) >= MathF.Abs(samples[i - 1] - 1f) && MathF.Abs(d) > MathF.Abs(samples[i + 1] - 1f)) peaks.Add(d);
        }
        // Without enough peaks the loop below would have little or nothing to compare and pass
        // anyway.
        Assert.True(peaks.Count >= 8, $"only {peaks.Count} swings");
        for (var i = 1; i < peaks.Count; i++)
        {
            Assert.True(MathF.Sign(peaks[i]) != MathF.Sign(peaks[i - 1]), "swings alternate");
            // The small allowance covers samples that miss the exact top of a swing.
            Assert.True(MathF.Abs(peaks[i]) <= MathF.Abs(peaks[i - 1]) + 1e-3f, "swings decay");
        }
    }

    [Fact]
    public void PunchScale_OneVibration_PeaksAtAThirdAndReturns()
    {
        // The home screen's pulse: a single swing out and back, the way back taking twice as long.
        var t = _scene.CreateObject("play").Transform;
        Tweens.PunchScale(t, new Vector3(0.1f), 1f, 1, 1f).SetEase(Ease.Linear);
        Tweens.Advance(1f / 3f, 1f / 3f);
        Assert.Equal(1.1f, t.LocalScale.X, 1e-4f);
        // At two thirds of the time the way back, which fills the last two thirds, is half done:
        // 1.1 - 0.05 = 1.05.
        Tweens.Advance(1f / 3f, 1f / 3f);
        Assert.Equal(1.05f, t.LocalScale.X, 1e-4f);
    }

    [Fact]
    public void PunchScale_Looping_PulsesAroundTheSameScaleEveryTime()
    {
        var t = _scene.CreateObject("play").Transform;
        Tweens.PunchScale(t, new Vector3(0.1f), 1f, 1, 1f).SetEase(Ease.Linear).SetLoops(-1);
        var peaksSeen = 0;
        // Ten seconds, so ten pulses of 1 s.
        for (var i = 0; i < 600; i++)
        {
            Tweens.Advance(1f / 60f, 1f / 60f);
            Assert.InRange(t.LocalScale.X, 1f - 1e-5f, 1.1f + 1e-5f);
            // The peak falls on frame 20 of each pulse. The frames beside it are at least 0.0025
            // lower, far outside the tolerance, so each pulse counts once.
            if (MathF.Abs(t.LocalScale.X - 1.1f) < 1e-4f) peaksSeen++;
        }
        Assert.Equal(10, peaksSeen);
    }

    [Fact]
    public void PunchScale_ReadsTheStartScaleAfterItsDelay()
    {
        var t = _scene.CreateObject("n").Transform;
        Tweens.PunchScale(t, new Vector3(0.2f), 0.5f).SetDelay(0.5f);
        Tweens.Advance(0.25f, 0.25f);
        t.LocalScale = new Vector3(2f);
        // Two seconds cover the remaining 0.25 s of delay and the 0.5 s punch.
        for (var i = 0; i < 120; i++) Tweens.Advance(_frame, _frame);
        // Ends on the scale set during the delay; a start read when the tween was made would bring
        // it back to 1.
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        readonly float _tolerance;
        public Vec3Comparer(float _eps) { _tolerance = _eps; }
        public bool Equals(Vector3 _a, Vector3 _b) => Vector3.Distance(_a, _b) <= _tolerance;
        /// <summary>
        /// Vectors that differ but lie within the tolerance count as equal, and equal values must
        /// share a hash code, so all of them get the same one.
        /// </summary>
        public int GetHashCode(Vector3 _v) => 0;
    }
}
