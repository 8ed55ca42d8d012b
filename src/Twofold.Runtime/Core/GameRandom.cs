namespace Twofold.Runtime;

/// <summary>The game's one seeded uniform generator (xoshiro256**), so a seed replays a game exactly.</summary>
public sealed class GameRandom
{
    ulong _s0, _s1, _s2, _s3;

    public GameRandom(ulong _seed) { Reseed(_seed); }

    public void Reseed(ulong _seed)
    {
        var x = _seed;
        _s0 = SplitMix(ref x); _s1 = SplitMix(ref x); _s2 = SplitMix(ref x); _s3 = SplitMix(ref x);
    }

    /// <summary>Takes over another generator's position, so draws from this one show what that one will draw next.</summary>
    public void CopyFrom(GameRandom _other)
    {
        _s0 = _other._s0; _s1 = _other._s1; _s2 = _other._s2; _s3 = _other._s3;
    }

    static ulong SplitMix(ref ulong _x)
    {
        var z = _x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        var result = ulong.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3; _s2 ^= t;
        _s3 = ulong.RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>Integer in [min, max) — inclusive lower, exclusive upper; min when the range is empty.</summary>
    public int Range(int _min, int _max)
    {
        if (_max <= _min) return _min;
        var span = (ulong)((long)_max - _min);
        return (int)(_min + (long)(NextULong() % span));
    }

    /// <summary>Float in [a, b], both ends included.</summary>
    public float Range(float _a, float _b)
    {
        // 24 random bits over 2^24 - 1 steps reach both ends exactly.
        var u = (NextULong() >> 40) / (float)((1 << 24) - 1);
        // a + (b - a) rounds past b or short of it for some bounds: the top draw is b itself, the rest clamped.
        if (u >= 1f) return _b;
        return Math.Clamp(_a + (_b - _a) * u, MathF.Min(_a, _b), MathF.Max(_a, _b));
    }

    /// <summary>Double in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));
}
