// STUB: to be replaced by the audio layer.
namespace Twofold.Runtime;

/// <summary>PCM made by code: 16-bit samples, interleaved when stereo.</summary>
public sealed class AudioClip(string _name, short[] _samples, int _sampleRate, int _channels)
{
    public string name { get; } = _name;
    public short[] samples { get; } = _samples;
    public int sampleRate { get; } = _sampleRate;
    public int channels { get; } = _channels;
    public float length => samples.Length / (float)(sampleRate * channels);
}

/// <summary>The scene's sound: a mixer of exposed volumes in decibels, and what the sources asked to play.</summary>
public sealed partial class AudioSystem
{
    readonly Dictionary<string, float> _mixer = new();
    public void SetFloat(string _name, float _db) => _mixer[_name] = _db;
    public bool GetFloat(string _name, out float _db) => _mixer.TryGetValue(_name, out _db);
}

/// <summary>A source routed to a mixer group; one-shots overlap, Play restarts the clip.</summary>
public sealed partial class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    /// <summary>Exposed mixer volume that governs this source ("FxVol" or "MusicVol").</summary>
    public string mixerVolume = "FxVol";
    public void Play() { }
    public void PlayOneShot(AudioClip _clip) { }
}
