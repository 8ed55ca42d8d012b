using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime;

// What a tween drives. One tween class with a kind tag keeps advancing free of allocation and
// of virtual dispatch; only the generic To tweens go through delegates.
public sealed partial class Tween
{
    internal enum Kind
    {
        Scale, LocalMove, LocalMoveY, GroupAlpha, LabelAlpha, PunchScale,
        Float, Vector, Colour,
    }

    internal Kind kind;
    internal Transform? transform;
    internal CanvasGroup? group;
    internal Label? label;
    internal bool snapping;

    internal Vector4 from;
    internal Vector4 to;

    internal Func<float>? floatGetter;
    internal Action<float>? floatSetter;
    internal Func<Vector3>? vectorGetter;
    internal Action<Vector3>? vectorSetter;
    internal Func<Color>? colourGetter;
    internal Action<Color>? colourSetter;

    // Punch: the number of swings and how far the backward swings go.
    internal int punchSegments;
    internal float punchElasticity;

    void ResetValues()
    {
        kind = Kind.Scale;
        transform = null;
        group = null;
        label = null;
        snapping = false;
        from = default;
        to = default;
        floatGetter = null;
        floatSetter = null;
        vectorGetter = null;
        vectorSetter = null;
        colourGetter = null;
        colourSetter = null;
        punchSegments = 0;
        punchElasticity = 0f;
    }

    void CaptureStart()
    {
        switch (kind)
        {
            case Kind.Scale:
            case Kind.PunchScale: from = new Vector4(transform!.LocalScale, 0f); break;
            case Kind.LocalMove: from = new Vector4(transform!.LocalPosition, 0f); break;
            case Kind.LocalMoveY: from = new Vector4(transform!.LocalPosition.Y, 0f, 0f, 0f); break;
            case Kind.GroupAlpha: from = new Vector4(group!.alpha, 0f, 0f, 0f); break;
            case Kind.LabelAlpha: from = new Vector4(label!.color.A, 0f, 0f, 0f); break;
            case Kind.Float: from = new Vector4(floatGetter!(), 0f, 0f, 0f); break;
            case Kind.Vector: from = new Vector4(vectorGetter!(), 0f); break;
            case Kind.Colour:
            {
                var c = colourGetter!();
                from = new Vector4(c.R, c.G, c.B, c.A);
                break;
            }
        }
    }

    /// <summary>Writes the value at normalised time <paramref name="_position"/> of one loop.</summary>
    void Apply(float _position)
    {
        if (kind == Kind.PunchScale)
        {
            transform!.LocalScale = new Vector3(from.X, from.Y, from.Z) + PunchOffset(_position) * new Vector3(to.X, to.Y, to.Z);
            return;
        }
        var e = EaseCurves.Evaluate(EffectiveEase(), _position);
        var v = Mix(from, to, e);
        switch (kind)
        {
            case Kind.Scale: transform!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.LocalMove: transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.LocalMoveY:
            {
                var p = transform!.LocalPosition;
                p.Y = snapping ? MathF.Round(v.X) : v.X;
                transform.LocalPosition = p;
                break;
            }
            case Kind.GroupAlpha: group!.alpha = v.X; break;
            case Kind.LabelAlpha: label!.color = label.color.WithAlpha(v.X); break;
            case Kind.Float: floatSetter!(v.X); break;
            case Kind.Vector: vectorSetter!(new Vector3(v.X, v.Y, v.Z)); break;
            case Kind.Colour: colourSetter!(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    /// <summary>Exactly <paramref name="_a"/> at 0 and exactly <paramref name="_b"/> at 1.</summary>
    static Vector4 Mix(Vector4 _a, Vector4 _b, float _t) => _a * (1f - _t) + _b * _t;

    /// <summary>
    /// The punch as a multiple of the punch vector: a chain of swings, each eased on its own, going
    /// to +1, then alternately back past the start and forward again with a linearly decaying
    /// reach, and finally to 0. Later swings last longer, in proportion to their rank.
    /// </summary>
    float PunchOffset(float _position)
    {
        var n = punchSegments;
        var ease = EffectiveEase();
        // Segment k spans (k+1)/(1+2+…+n) of the loop; find the one holding this position.
        var total = n * (n + 1) * 0.5f;
        var segStart = 0f;
        for (var k = 0; k < n; k++)
        {
            var segLength = (k + 1) / total;
            var segEnd = k == n - 1 ? 1f : segStart + segLength;
            if (_position <= segEnd || k == n - 1)
            {
                var local = segLength > 0f ? (_position - segStart) / segLength : 1f;
                var e = EaseCurves.Evaluate(ease, local);
                var a = k == 0 ? 0f : PunchPeak(k - 1, n, punchElasticity);
                var b = PunchPeak(k, n, punchElasticity);
                return a * (1f - e) + b * e;
            }
            segStart = segEnd;
        }
        return 0f;
    }

    /// <summary>Where swing <paramref name="_k"/> of <paramref name="_n"/> ends, as a multiple of the punch.</summary>
    internal static float PunchPeak(int _k, int _n, float _elasticity)
    {
        if (_k >= _n - 1) return 0f;
        if (_k == 0) return 1f;
        var reach = 1f - _k / (float)_n;
        return (_k & 1) == 1 ? -MathF.Min(1f, reach * _elasticity) : reach;
    }
}
