using Twofold.Runtime;

namespace Twofold.Game.Services.Audio;

/// <summary>One partial of a note: frequency ratio to the fundamental, level, and time (s) to fall to 1/e; 0 holds.</summary>
internal readonly record struct Partial(float Ratio, float Gain, float Decay = 0f);

/// <summary>
/// Where notes are mixed: one buffer (mono) or two (stereo), at one sample rate. A wrapping bus
/// folds whatever runs past its end back onto its start, which makes music loops seamless.
/// </summary>
internal readonly struct Bus(float[] _left, float[]? _right, int _rate, bool _wrap = false)
{
    public readonly float[] left = _left;
    public readonly float[]? right = _right;
    public readonly int rate = _rate;
    public readonly bool wrap = _wrap;
    public int Length => left.Length;

    public static Bus Mono(float _seconds, int _rate) => new(new float[(int)MathF.Ceiling(_seconds * _rate)], null, _rate);

    /// <summary>Adds one frame; false once past the end of a bus that does not wrap.</summary>
    public bool Add(int _index, float _left, float _right)
    {
        if (_index >= left.Length)
        {
            if (!wrap) return false;
            _index %= left.Length;
        }
        if (_index < 0) return true;
        left[_index] += _left;
        if (right != null) right[_index] += _right;
        return true;
    }
}

/// <summary>Building blocks of the sound bank: table sine, notes made of partials, glides, filtered noise, and the conversion to PCM.</summary>
internal static class Synth
{
    const int _tableSize = 4096;
    static readonly float[] _sine = BuildSine();

    static float[] BuildSine()
    {
        var table = new float[_tableSize + 1];
        for (var i = 0; i <= _tableSize; i++) table[i] = MathF.Sin(2f * MathF.PI * i / _tableSize);
        return table;
    }

    /// <summary>Sine of a phase in cycles, in [0, 1).</summary>
    public static float Sine(float _phase)
    {
        var x = _phase * _tableSize;
        var i = (int)x;
        var frac = x - i;
        i &= _tableSize - 1;
        return _sine[i] + (_sine[i + 1] - _sine[i]) * frac;
    }

    public static float Hz(float _midi) => 440f * MathF.Pow(2f, (_midi - 69f) / 12f);

    /// <summary>Left and right gains of a constant-power pan from -1 (left) to 1 (right).</summary>
    public static (float left, float right) Pan(float _pan)
    {
        var a = (Math.Clamp(_pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// Adds a note: its partials, each fading at its own rate, under a linear attack and a linear
    /// release that ends at zero exactly when the note does. Partials at or above 45 % of the sample rate are left out.
    /// </summary>
    public static void Note(in Bus _bus, float _start, float _length, float _freq, float _amp, ReadOnlySpan<Partial> _partials,
        float _attack = 0.003f, float _release = 0.02f, float _pan = 0f, float _vibratoHz = 0f, float _vibratoCents = 0f)
    {
        var rate = _bus.rate;
        var s0 = (int)MathF.Round(_start * rate);
        var n = (int)(_length * rate);
        if (n <= 0) return;
        var att = Math.Clamp((int)(_attack * rate), 1, n);
        var rel = Math.Clamp((int)(_release * rate), 1, n);
        var k = _partials.Length;
        Span<float> phase = stackalloc float[k];
        Span<float> inc = stackalloc float[k];
        Span<float> env = stackalloc float[k];
        Span<float> mul = stackalloc float[k];
        for (var p = 0; p < k; p++)
        {
            var f = _freq * _partials[p].Ratio;
            inc[p] = f / rate;
            env[p] = f < rate * 0.45f ? _partials[p].Gain : 0f;
            mul[p] = _partials[p].Decay > 0f ? MathF.Exp(-1f / (_partials[p].Decay * rate)) : 1f;
        }
        var (gl, gr) = Pan(_pan);
        if (_bus.right == null) gl = 1f;
        var vibInc = _vibratoHz / rate;
        var vibDepth = MathF.Pow(2f, _vibratoCents / 1200f) - 1f;
        var vibPhase = 0f;
        for (var i = 0; i < n; i++)
        {
            var bend = 1f;
            if (vibInc > 0f)
            {
                bend += vibDepth * Sine(vibPhase);
                vibPhase += vibInc;
                if (vibPhase >= 1f) vibPhase -= 1f;
            }
            var s = 0f;
            for (var p = 0; p < k; p++)
            {
                s += env[p] * Sine(phase[p]);
                env[p] *= mul[p];
                phase[p] += inc[p] * bend;
                if (phase[p] >= 1f) phase[p] -= 1f;
            }
            var e = _amp;
            if (i < att) e *= i / (float)att;
            var left = n - i;
            if (left < rel) e *= left / (float)rel;
            s *= e;
            if (!_bus.Add(s0 + i, s * gl, s * gr)) return;
        }
    }

    /// <summary>One cycle of a steady tone made of harmonic partials (whole-number ratios; decays are ignored).</summary>
    public static float[] Wavetable(ReadOnlySpan<Partial> _partials)
    {
        var table = new float[_tableSize + 1];
        for (var i = 0; i <= _tableSize; i++)
        {
            var s = 0f;
            foreach (var p in _partials) s += p.Gain * Sine(i * p.Ratio / _tableSize % 1f);
            table[i] = s;
        }
        return table;
    }

    /// <summary>
    /// Adds a held note read from a wavetable: one lookup a sample, for long pad notes. Linear attack
    /// and release, with a slow vibrato that keeps detuned pairs moving.
    /// </summary>
    public static void Hold(in Bus _bus, float _start, float _length, float _freq, float _amp, float[] _table,
        float _attack, float _release, float _pan = 0f, float _vibratoHz = 0f, float _vibratoCents = 0f)
    {
        var rate = _bus.rate;
        var s0 = (int)MathF.Round(_start * rate);
        var n = (int)(_length * rate);
        if (n <= 0) return;
        var att = Math.Clamp((int)(_attack * rate), 1, n);
        var rel = Math.Clamp((int)(_release * rate), 1, n);
        var (gl, gr) = Pan(_pan);
        if (_bus.right == null) gl = 1f;
        var inc = _freq / rate;
        var vibInc = _vibratoHz / rate;
        var vibDepth = MathF.Pow(2f, _vibratoCents / 1200f) - 1f;
        float phase = 0f, vibPhase = 0f;
        for (var i = 0; i < n; i++)
        {
            var x = phase * _tableSize;
            var j = (int)x;
            var s = _table[j] + (_table[j + 1] - _table[j]) * (x - j);
            var e = _amp;
            if (i < att) e *= i / (float)att;
            var left = n - i;
            if (left < rel) e *= left / (float)rel;
            s *= e;
            if (!_bus.Add(s0 + i, s * gl, s * gr)) return;
            phase += inc * (1f + vibDepth * Sine(vibPhase));
            if (phase >= 1f) phase -= 1f;
            vibPhase += vibInc;
            if (vibPhase >= 1f) vibPhase -= 1f;
        }
    }

    /// <summary>Adds a sine whose pitch slides exponentially from one frequency to another, dying away as it goes.</summary>
    public static void Glide(in Bus _bus, float _start, float _length, float _from, float _to, float _amp, float _decay,
        float _attack = 0.002f, float _pan = 0f, float _second = 0f)
    {
        var rate = _bus.rate;
        var s0 = (int)MathF.Round(_start * rate);
        var n = (int)(_length * rate);
        if (n <= 0) return;
        var att = Math.Clamp((int)(_attack * rate), 1, n);
        var rel = Math.Clamp(n / 8, 1, n);
        var ratio = MathF.Pow(_to / _from, 1f / n);
        var mul = MathF.Exp(-1f / (_decay * rate));
        var (gl, gr) = Pan(_pan);
        if (_bus.right == null) gl = 1f;
        float f = _from, env = _amp, phase = 0f, phase2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var s = Sine(phase);
            if (_second > 0f && 2f * f < rate * 0.45f) s += _second * Sine(phase2);
            var e = env;
            if (i < att) e *= i / (float)att;
            var left = n - i;
            if (left < rel) e *= left / (float)rel;
            s *= e;
            if (!_bus.Add(s0 + i, s * gl, s * gr)) return;
            phase += f / rate;
            phase -= MathF.Floor(phase);
            phase2 += 2f * f / rate;
            phase2 -= MathF.Floor(phase2);
            f *= ratio;
            env *= mul;
        }
    }

    /// <summary>
    /// Adds filtered noise. The envelope and the filter's centre frequency are functions of the note's
    /// progress from 0 to 1; the very ends are always faded so the burst cannot click.
    /// </summary>
    public static void Noise(in Bus _bus, ref NoiseSource _noise, float _start, float _length, float _amp,
        Func<float, float> _envelope, Func<float, float> _cutoff, float _q, FilterOutput _output, float _pan = 0f)
    {
        var rate = _bus.rate;
        var s0 = (int)MathF.Round(_start * rate);
        var n = (int)(_length * rate);
        if (n <= 0) return;
        var edge = Math.Clamp((int)(0.002f * rate), 1, n);
        var filter = new StateVariableFilter();
        var (gl, gr) = Pan(_pan);
        if (_bus.right == null) gl = 1f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var x = filter.Process(_noise.Next(), _cutoff(t), _q, rate, _output);
            var e = _amp * _envelope(t);
            if (i < edge) e *= i / (float)edge;
            var left = n - i;
            if (left < edge) e *= left / (float)edge;
            x *= e;
            if (!_bus.Add(s0 + i, x * gl, x * gr)) return;
        }
    }

    /// <summary>Peak of the absolute sample values.</summary>
    public static float Peak(float[] _samples)
    {
        var peak = 0f;
        foreach (var s in _samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>
    /// Scales to the given peak (below full scale, so nothing clips), fades the first and last
    /// milliseconds unless the clip is a loop, and rounds to 16 bits (interleaved when stereo).
    /// </summary>
    public static AudioClip ToClip(string _name, in Bus _bus, float _peak, bool _loop = false)
    {
        var left = _bus.left;
        var right = _bus.right;
        var peak = Peak(left);
        if (right != null) peak = MathF.Max(peak, Peak(right));
        var gain = peak > 0f ? _peak / peak : 0f;
        var channels = right == null ? 1 : 2;
        var n = left.Length;
        var pcm = new short[n * channels];
        var edge = _loop ? 0 : Math.Min(n / 2, Math.Max(1, _bus.rate / 1000));
        for (var i = 0; i < n; i++)
        {
            var g = gain;
            if (edge > 0)
            {
                if (i < edge) g *= i / (float)edge;
                var fromEnd = n - 1 - i;
                if (fromEnd < edge) g *= fromEnd / (float)edge;
            }
            pcm[i * channels] = ToShort(left[i] * g);
            if (right != null) pcm[i * 2 + 1] = ToShort(right[i] * g);
        }
        return new AudioClip(_name, pcm, _bus.rate, channels);
    }

    static short ToShort(float _x) => (short)Math.Clamp(MathF.Round(_x * 32767f), -32767f, 32767f);
}
