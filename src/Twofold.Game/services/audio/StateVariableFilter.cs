/*
 * Filters sound one sample at a time; Synth.Noise keeps one instance per burst, so its state
 * carries from sample to sample.
 */
namespace Twofold.Game.Services.Audio;

internal enum FilterOutput { LowPass, BandPass, HighPass }

/// <summary>A trapezoidal state-variable filter: stays stable while its cutoff sweeps fast, at any cutoff below Nyquist.</summary>
internal struct StateVariableFilter
{
    float _ic1;
    float _ic2;

    public float Process(float _x, float _cutoffHz, float _q, int _rate, FilterOutput _output)
    {
        // The cap holds g to tan(0.45π), about 6.3; towards half the rate the tangent would blow
        // up.
        var fc = Math.Clamp(_cutoffHz, 10f, _rate * 0.45f);
        var g = MathF.Tan(MathF.PI * fc / _rate);
        var k = 1f / MathF.Max(_q, 0.05f);
        var a1 = 1f / (1f + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = _x - _ic2;
        var v1 = a1 * _ic1 + a2 * v3;
        var v2 = _ic2 + a2 * _ic1 + a3 * v3;
        // Stored only now, because v1 and v2 both read the previous sample's state.
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return _output switch
        {
            FilterOutput.LowPass => v2,
            FilterOutput.BandPass => v1,
            _ => _x - k * v1 - v2,
        };
    }
}
