/*
 * Checks the easing functions behind EaseCurves.Evaluate as plain maths, without a scene or a
 * runner. Properties shared by the whole enum (end points, clamping, continuity) run over
 * AllEases, while the mirror and symmetry tests take hand-listed pairs and InOut members.
 * Curve_HitsKnownValues then pins single points, because a wrong formula could still be symmetric
 * and continuous.
 */
namespace Twofold.Runtime.Tests.Tweens;

public sealed class EaseCurveTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added ease is covered by both tests that
    /// use this source without being listed here. Unset is among them and must therefore evaluate
    /// like a real curve.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurve_StartsAtZero_EndsAtOne_AndClampsOutsideTheRange(Ease _ease)
    {
        // The end points are compared without a tolerance: a finished tween has to land on its
        // target exactly, not nearly.
        Assert.Equal(0f, EaseCurves.Evaluate(_ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(_ease, 1f));
        Assert.Equal(0f, EaseCurves.Evaluate(_ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(_ease, 1.5f));
        // The inner points only need to be finite, since back and elastic curves may leave the
        // range 0 to 1.
        for (var i = 1; i < 100; i++)
            Assert.True(float.IsFinite(EaseCurves.Evaluate(_ease, i / 100f)));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurve_IsContinuous(Ease _ease)
    {
        // No jumps where piecewise curves change formula. The circ curves stand vertical at their ends,
        // so a step of 1/4000 may climb sqrt(2/4000) there.
        const int steps = 4000;
        // Starting from 0 makes the first step count too: a curve that jumped right after t = 0
        // would fail at i = 1.
        var prev = 0f;
        for (var i = 1; i <= steps; i++)
        {
            var v = EaseCurves.Evaluate(_ease, i / (float)steps);
            // The steepest circ step is about 0.0224, so 0.03 lets it pass and still catches a
            // visible jump.
            Assert.True(MathF.Abs(v - prev) < 0.03f, $"{_ease} jumps at {i / (float)steps}: {prev} → {v}");
            prev = v;
        }
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void InCurve_IsTheOutCurveTurnedAround(Ease _in, Ease _out)
    {
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            // For InQuad at t = 0.25 the left side is 0.0625; OutQuad at 0.75 is 0.9375, and 1
            // minus that is 0.0625 again.
            Assert.Equal(EaseCurves.Evaluate(_in, t), 1f - EaseCurves.Evaluate(_out, 1f - t), 1e-4f);
        }
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void InOutCurve_IsPointSymmetricAboutTheMiddle(Ease _ease)
    {
        Assert.Equal(0.5f, EaseCurves.Evaluate(_ease, 0.5f), 1e-4f);
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            // For InOutQuad, t = 0.25 gives 0.125 and t = 0.75 gives 0.875, which add up to 1.
            Assert.Equal(EaseCurves.Evaluate(_ease, t), 1f - EaseCurves.Evaluate(_ease, 1f - t), 1e-4f);
        }
    }

    /// <summary>
    /// Unset shares its row values with OutQuad, which fixes what it falls back to here. OutBounce
    /// at 0.5 lies in the second arc: 7.5625 × (0.5 − 1.5/2.75)² + 0.75 = 0.765625, and InBounce at
    /// 0.5 is 1 minus that.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    // Bounce: the landings of the standard curve sit at 1/2.75, 2/2.75 and 2.5/2.75.
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 2f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 2.5f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBounce, 0.75f, 0.527344f)]
    // Back with overshoot 1.70158 peaks 10 % past the end.
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    // Elastic with period 0.3 crosses the end value a quarter period in.
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    [InlineData(Ease.OutElastic, 0.225f, 1f)]
    public void Curve_HitsKnownValues(Ease _ease, float _t, float _expected)
    {
        Assert.Equal(_expected, EaseCurves.Evaluate(_ease, _t), 1e-4f);
    }

    [Fact]
    public void BackCurves_OvershootByTheStandardAmount()
    {
        var min = 0f;
        var max = 0f;
        for (var i = 0; i <= 10000; i++)
        {
            // InBack dips below 0 near its start and OutBack rises above 1 near its end, so one
            // needs the minimum and the other the maximum.
            min = MathF.Min(min, EaseCurves.Evaluate(Ease.InBack, i / 10000f));
            max = MathF.Max(max, EaseCurves.Evaluate(Ease.OutBack, i / 10000f));
        }
        // The 1.70158 constant is chosen for a 10 % overshoot.
        Assert.Equal(-0.1f, min, 1e-3f);
        Assert.Equal(1.1f, max, 1e-3f);
    }
}
