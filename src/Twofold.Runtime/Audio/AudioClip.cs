namespace Twofold.Runtime;

/// <summary>PCM made by code: 16-bit samples, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string _name, short[] _samples, int _sampleRate, int _channels)
    {
        ArgumentNullException.ThrowIfNull(_name);
        ArgumentNullException.ThrowIfNull(_samples);
        if (_sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(_sampleRate), _sampleRate, "sample rate must be positive");
        if (_channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(_channels), _channels, "mono or stereo only");
        if (_samples.Length % _channels != 0) throw new ArgumentException("a stereo clip needs whole frames (an even sample count)", nameof(_samples));
        name = _name;
        samples = _samples;
        sampleRate = _sampleRate;
        channels = _channels;
    }

    public string name { get; }
    public short[] samples { get; }
    public int sampleRate { get; }
    public int channels { get; }
    /// <summary>Samples per channel.</summary>
    public int frameCount => samples.Length / channels;
    /// <summary>Seconds.</summary>
    public float length => frameCount / (float)sampleRate;

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {sampleRate} Hz)";
}
