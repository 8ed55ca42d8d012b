using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Desktop.Rendering;

/// <summary>One particle of an effect at one moment.</summary>
public readonly record struct Particle(Vector3 Position, float Size, float Rotation, Vector3 Axis, float Alpha, float Tint, int Palette);

/// <summary>
/// Where each particle of an effect is: a pure function of the kind, the seed, the particle's index and
/// the age, so an effect can be drawn any number of times, or skipped, without changing anything.
/// </summary>
public static class Particles
{
    public const float gravity = 9.0f;
    /// <summary>Canvas units per world unit of an effect's radius, for effects drawn on the canvas.</summary>
    public const float canvasUnitsPerRadius = 160f;

    /// <summary>A uniform number in [0, 1) from the seed, the particle and a salt.</summary>
    public static float Hash(int _seed, int _index, int _salt)
    {
        unchecked
        {
            var h = (uint)_seed * 0x9E3779B1u ^ (uint)_index * 0x85EBCA77u ^ (uint)_salt * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h >> 8) * (1f / 16777216f);
        }
    }

    static float Lerp(float _a, float _b, float _t) => _a + (_b - _a) * _t;

    static Vector3 RandomAxis(int _seed, int _i)
    {
        var z = Hash(_seed, _i, 11) * 2f - 1f;
        var a = Hash(_seed, _i, 12) * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>
    /// A particle of a world effect, relative to the effect's position (world units). False when the
    /// particle is not alive at that age.
    /// </summary>
    public static bool World(EffectKind _kind, int _seed, int _i, float _age, float _duration, float _radius, out Particle _p)
    {
        _p = default;
        if (_age < 0f || _duration <= 0f) return false;
        var life = _age / _duration;
        if (life >= 1f) return false;
        switch (_kind)
        {
            case EffectKind.MergeBurst:
            case EffectKind.Explosion:
            {
                var boom = _kind == EffectKind.Explosion;
                var theta = Hash(_seed, _i, 1) * MathF.Tau;
                var phi = Lerp(boom ? -0.2f : 0.15f, 1.25f, Hash(_seed, _i, 2));
                var dir = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                var reach = _radius * Lerp(0.55f, 1.15f, Hash(_seed, _i, 3)) * (boom ? 1.3f : 1f);
                // Fast out, slowing down, pulled down a little.
                var travel = (1f - MathF.Exp(-4f * life)) / (1f - MathF.Exp(-4f));
                var pos = dir * reach * travel;
                pos.Y -= 0.5f * gravity * 0.35f * _age * _age;
                var size = Lerp(0.08f, 0.17f, Hash(_seed, _i, 4)) * (boom ? 1.25f : 1f) * (1f - life * life);
                var spin = _age * Lerp(5f, 13f, Hash(_seed, _i, 5));
                _p = new Particle(pos, size, spin, RandomAxis(_seed, _i), 1f, Hash(_seed, _i, 6), (int)(Hash(_seed, _i, 7) * 6));
                return size > 0.004f;
            }
            case EffectKind.Sparkle:
            {
                var start = Hash(_seed, _i, 1) * 0.55f;
                var local = (life - start) / 0.45f;
                if (local < 0f || local > 1f) return false;
                var dir = RandomAxis(_seed, _i + 1000);
                var pos = dir * _radius * 0.55f * MathF.Sqrt(Hash(_seed, _i, 2)) + new Vector3(0, life * 0.35f, 0);
                var size = Lerp(0.12f, 0.26f, Hash(_seed, _i, 3)) * MathF.Sin(local * MathF.PI);
                _p = new Particle(pos, size, local * 2f, Vector3.UnitZ, 1f, Hash(_seed, _i, 4), 0);
                return size > 0.004f;
            }
            case EffectKind.Confetti:
            {
                var delay = Hash(_seed, _i, 1) * 0.35f;
                var t = (life - delay) * _duration;
                if (t < 0f) return false;
                var x = (Hash(_seed, _i, 2) * 2f - 1f) * _radius;
                var z = (Hash(_seed, _i, 3) * 2f - 1f) * _radius;
                var fall = Lerp(1.2f, 2.2f, Hash(_seed, _i, 4));
                var sway = MathF.Sin(t * Lerp(3f, 6f, Hash(_seed, _i, 5)) + Hash(_seed, _i, 6) * 6f) * 0.25f;
                var pos = new Vector3(x + sway, _radius * 1.5f - fall * t, z);
                var alpha = life > 0.8f ? (1f - life) / 0.2f : 1f;
                _p = new Particle(pos, Lerp(0.08f, 0.14f, Hash(_seed, _i, 7)), t * Lerp(4f, 9f, Hash(_seed, _i, 8)), RandomAxis(_seed, _i), alpha, Hash(_seed, _i, 9), (int)(Hash(_seed, _i, 10) * 6));
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// A particle of an effect on the canvas, in canvas units. Confetti rains over the whole canvas (of
    /// <paramref name="_canvas"/> units) when <paramref name="_rain"/> is set and bursts from the origin otherwise;
    /// the other kinds burst from the origin.
    /// </summary>
    public static bool Canvas(EffectKind _kind, int _seed, int _i, float _age, float _duration, Vector2 _origin, float _spread, bool _rain, Vector2 _canvas, out Particle _p)
    {
        _p = default;
        if (_age < 0f || _duration <= 0f) return false;
        var life = _age / _duration;
        if (life >= 1f) return false;
        if (_kind == EffectKind.Confetti)
        {
            var delay = Hash(_seed, _i, 1) * (_rain ? 0.45f : 0.08f);
            var t = _age - delay * _duration;
            if (t < 0f) return false;
            var local = t / (_duration * (1f - delay));
            float x, y;
            var swayFreq = Lerp(1.2f, 2.6f, Hash(_seed, _i, 5));
            var sway = MathF.Sin(t * swayFreq * MathF.Tau * 0.5f + Hash(_seed, _i, 6) * 6f) * Lerp(30f, 80f, Hash(_seed, _i, 7));
            if (_rain)
            {
                x = Hash(_seed, _i, 2) * _canvas.X;
                y = _canvas.Y + 40f + Hash(_seed, _i, 3) * 500f - Lerp(380f, 700f, Hash(_seed, _i, 4)) * t;
            }
            else
            {
                var a = Lerp(0.25f, MathF.PI - 0.25f, Hash(_seed, _i, 2));
                var v = Lerp(700f, 1500f, Hash(_seed, _i, 3));
                var drag = 1f / (1f + 2.2f * t);
                x = _origin.X + MathF.Cos(a) * v * t * drag;
                y = _origin.Y + MathF.Sin(a) * v * t * drag - 0.5f * 900f * t * t * 0.5f;
            }
            var alpha = local > 0.8f ? MathF.Max(0f, (1f - local) / 0.2f) : 1f;
            var size = Lerp(16f, 30f, Hash(_seed, _i, 8));
            _p = new Particle(new Vector3(x + sway, y, 0), size, t * Lerp(3f, 8f, Hash(_seed, _i, 9)) + Hash(_seed, _i, 10) * 6f,
                new Vector3(0, 0, 1), alpha, Hash(_seed, _i, 11), (int)(Hash(_seed, _i, 12) * 6));
            return alpha > 0f;
        }
        if (!World(_kind, _seed, _i, _age, _duration, _spread, out var w)) return false;
        // Seen from the front: x stays x, height becomes canvas y.
        var k = canvasUnitsPerRadius;
        _p = w with { Position = new Vector3(_origin.X + w.Position.X * k, _origin.Y + w.Position.Y * k, 0), Size = w.Size * k };
        return true;
    }
}
