namespace Twofold.Runtime;

/// <summary>
/// PCM made by code: 16-bit samples, interleaved when stereo. A clip can also stand for one still being
/// made on another thread (<see cref="Later"/>): the game holds it from the start, a player waits for
/// <see cref="IsReady"/>, and anything else that reads it waits for the synthesis.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string _name, short[] _samples, int _sampleRate, int _channels)
    {
        ArgumentNullException.ThrowIfNull(_name);
        ArgumentNullException.ThrowIfNull(_samples);
        if (_sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(_sampleRate), _sampleRate, "sample rate must be positive");
        if (_channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(_channels), _channels, "mono or stereo only");
        if (_samples.Length % _channels != 0) throw new ArgumentException("a stereo clip needs whole frames (an even sample count)", nameof(_samples));
        this._name = _name;
        this._samples = _samples;
        this._sampleRate = _sampleRate;
        this._channels = _channels;
        this._made = this;
    }

    AudioClip(Task<AudioClip> _synthesis) { this._synthesis = _synthesis; }

    /// <summary>A clip whose sound comes from a synthesis that may still be running.</summary>
    public static AudioClip Later(Task<AudioClip> _synthesis)
    {
        ArgumentNullException.ThrowIfNull(_synthesis);
        return new AudioClip(_synthesis);
    }

    readonly Task<AudioClip>? _synthesis;
    AudioClip? _made;
    readonly string _name = "";
    readonly short[] _samples = Array.Empty<short>();
    readonly int _sampleRate;
    readonly int _channels;

    /// <summary>The sound can be used without waiting.</summary>
    public bool IsReady => _made != null || _synthesis!.IsCompleted;

    AudioClip Made() => _made ??= _synthesis!.GetAwaiter().GetResult().Made();

    public string Name => Made()._name;
    public short[] Samples => Made()._samples;
    public int SampleRate => Made()._sampleRate;
    public int Channels => Made()._channels;
    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
