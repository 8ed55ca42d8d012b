namespace Twofold.Game.Services.Audio;

/// <summary>Seeded white noise (xorshift), so every start-up makes the same sounds.</summary>
internal struct NoiseSource(uint _seed)
{
    uint _state = _seed == 0 ? 0x9E3779B9u : _seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [_min, _max).</summary>
    public float Range(float _min, float _max) => _min + (Next() * 0.5f + 0.5f) * (_max - _min);
}
