/*
 * Turns normalised time into eased progress, which Tween uses as the weight between a start and an
 * end value. Evaluate pins the ends, then picks one closed formula per curve; the bounce curves
 * share OutBounce, mirrored or halved. Nothing is stored between calls, so the result depends on
 * the arguments alone. Back and Elastic curves leave the range 0 to 1 on the way, so a setter fed
 * by them must accept values past either end.
 */
namespace Twofold.Runtime;

/// <summary>Easing curves: the standard Penner set, plus Unset for "use the runner's default".</summary>
public enum Ease
{
    /// <summary>
    /// Unset comes first, so it is the enum's default value; Tween swaps it for the runner's
    /// default ease before evaluating.
    /// </summary>
    Unset, Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with several loops goes round: from the start again, or back and forth.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>The curves themselves, on normalised time: 0 maps to 0 and 1 maps to 1 exactly.</summary>
public static class EaseCurves
{
    /// <summary>Overshoot of the Back curves.</summary>
    public const float backOvershoot = 1.70158f;
    /// <summary>Period of the In and Out elastic curves; InOut stretches it by half again.</summary>
    public const float elasticPeriod = 0.3f;

    const float _halfPi = MathF.PI / 2f;
    const float _twoPi = MathF.PI * 2f;

    /// <summary>Eased progress for <paramref name="_t"/> in [0, 1]; Unset evaluates as OutQuad.</summary>
    public static float Evaluate(Ease _ease, float _t)
    {
        // Pinning the ends keeps final values exact whatever the curve's rounding.
        if (_t <= 0f) return 0f;
        // Some formulas miss the ends: InExpo at 0 would give 2^-10, about 0.001. NaN passes both
        // tests and reaches the switch.
        if (_t >= 1f) return 1f;
        switch (_ease)
        {
            case Ease.Linear: return _t;
            case Ease.InSine: return 1f - Exact.Cos(_t * _halfPi);
            case Ease.OutSine: return Exact.Sin(_t * _halfPi);
            case Ease.InOutSine: return -0.5f * (Exact.Cos(MathF.PI * _t) - 1f);
            case Ease.InQuad: return _t * _t;
            case Ease.Unset:
            case Ease.OutQuad: return -_t * (_t - 2f);
            case Ease.InOutQuad:
                // Both halves meet at 0.5; 0.25 gives 0.125 and 0.75 gives 0.875.
                return _t < 0.5f ? 2f * _t * _t : -2f * _t * _t + 4f * _t - 1f;
            case Ease.InCubic: return _t * _t * _t;
            case Ease.OutCubic: { var u = _t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic:
            {
                if (_t < 0.5f) return 4f * _t * _t * _t;
                // Runs from -1 at the middle to 0 at the end: 0.75 gives u = -0.5 and a result of
                // 0.9375.
                var u = 2f * _t - 2f;
                return 0.5f * u * u * u + 1f;
            }
            case Ease.InQuart: return _t * _t * _t * _t;
            // An even power drops the sign of u, so it is subtracted here where the odd powers are
            // added.
            case Ease.OutQuart: { var u = _t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart:
            {
                if (_t < 0.5f) return 8f * _t * _t * _t * _t;
                var u = _t - 1f;
                return 1f - 8f * u * u * u * u;
            }
            case Ease.InQuint: return _t * _t * _t * _t * _t;
            case Ease.OutQuint: { var u = _t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint:
            {
                if (_t < 0.5f) return 16f * _t * _t * _t * _t * _t;
                var u = 2f * _t - 2f;
                return 0.5f * u * u * u * u * u + 1f;
            }
            case Ease.InExpo: return Exact.Exp2(10f * (_t - 1f));
            case Ease.OutExpo: return 1f - Exact.Exp2(-10f * _t);
            case Ease.InOutExpo:
                return _t < 0.5f
                    ? 0.5f * Exact.Exp2(20f * _t - 10f)
                    : 0.5f * (2f - Exact.Exp2(-20f * _t + 10f));
            // The pinned ends keep the root's argument above zero.
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - _t * _t);
            case Ease.OutCirc: { var u = _t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
            {
                if (_t < 0.5f) return 0.5f * (1f - MathF.Sqrt(1f - 4f * _t * _t));
                var u = 2f * _t - 2f;
                return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
            }
            case Ease.InBack:
                // Negative until about 0.63, dipping to roughly -0.1.
                return _t * _t * ((backOvershoot + 1f) * _t - backOvershoot);
            case Ease.OutBack:
            {
                var u = _t - 1f;
                return u * u * ((backOvershoot + 1f) * u + backOvershoot) + 1f;
            }
            case Ease.InOutBack:
            {
                // Each half is scaled by 0.5, so the larger overshoot keeps the dip near 0.1.
                const float s = backOvershoot * 1.525f;
                var u = 2f * _t;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InElastic:
            {
                // A quarter period of shift puts the sine at -1 when u is 0, so the curve arrives
                // at 1.
                const float p = elasticPeriod, s = p / 4f;
                var u = _t - 1f;
                return -(Exact.Exp2(10f * u) * Exact.Sin((u - s) * _twoPi / p));
            }
            case Ease.OutElastic:
            {
                const float p = elasticPeriod, s = p / 4f;
                return Exact.Exp2(-10f * _t) * Exact.Sin((_t - s) * _twoPi / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                // At the middle u is 0 and both branches give 0.5.
                const float p = elasticPeriod * 1.5f, s = p / 4f;
                var u = 2f * _t - 1f;
                if (u < 0f) return -0.5f * (Exact.Exp2(10f * u) * Exact.Sin((u - s) * _twoPi / p));
                return Exact.Exp2(-10f * u) * Exact.Sin((u - s) * _twoPi / p) * 0.5f + 1f;
            }
            // OutBounce with time and value both flipped.
            case Ease.InBounce: return 1f - OutBounce(1f - _t);
            case Ease.OutBounce: return OutBounce(_t);
            case Ease.InOutBounce:
                return _t < 0.5f
                    ? (1f - OutBounce(1f - 2f * _t)) * 0.5f
                    : OutBounce(2f * _t - 1f) * 0.5f + 0.5f;
            // A value outside the enum runs linearly instead of throwing.
            default: return _t;
        }
    }

    static float OutBounce(float _t)
    {
        // Four parabolas of equal steepness. As n is d squared, each reaches 1 at its borders, and
        // the later ones bottom out at 0.75, 0.9375 and 0.984375. For 0.5 the second applies and
        // gives 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (_t < 1f / d) return n * _t * _t;
        if (_t < 2f / d) { _t -= 1.5f / d; return n * _t * _t + 0.75f; }
        if (_t < 2.5f / d) { _t -= 2.25f / d; return n * _t * _t + 0.9375f; }
        _t -= 2.625f / d;
        return n * _t * _t + 0.984375f;
    }
}
