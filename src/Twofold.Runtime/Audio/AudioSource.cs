namespace Twofold.Runtime;

/// <summary>
/// A source routed to a mixer group. <see cref="PlayOneShot"/> overlaps whatever plays;
/// <see cref="Play"/> starts <see cref="clip"/> from its beginning and replaces what Play started before.
/// A disabled source (or one on an inactive object) plays nothing, and going inactive silences it.
/// </summary>
public sealed partial class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>Read when <see cref="Play"/> is called: the clip then repeats until the next Play or Stop.</summary>
    public bool loop;
    /// <summary>Exposed mixer volume that governs this source; empty plays at 0 dB.</summary>
    public string mixerVolume = "";
    /// <summary>Plays <see cref="clip"/> each time the source becomes active.</summary>
    public bool playOnAwake;

    AudioClip? _current;
    bool _currentLoops;
    double _startedAt;

    /// <summary>The clip that <see cref="Play"/> last started, while it is still sounding.</summary>
    public AudioClip? playingClip => isPlaying ? _current : null;

    /// <summary>Whether what Play started still sounds, by the scene's real-time clock (one-shots are not counted).</summary>
    public bool isPlaying
    {
        get
        {
            if (_current == null) return false;
            return _currentLoops || scene.time.unscaledTime - _startedAt < _current.length;
        }
    }

    /// <summary>Seconds into what Play started (wrapping when it loops); 0 when nothing plays.</summary>
    public float time
    {
        get
        {
            if (!isPlaying || _current == null || _current.length <= 0f) return 0f;
            var t = scene.time.unscaledTime - _startedAt;
            return (float)(_currentLoops ? t % _current.length : t);
        }
    }

    public void Play()
    {
        if (clip == null || !isActiveAndEnabled) return;
        _current = clip;
        _currentLoops = loop;
        _startedAt = scene.time.unscaledTime;
        scene.audio.Submit(new AudioRequest(this, clip, AudioRequestKind.Restart, loop, mixerVolume));
    }

    public void PlayOneShot(AudioClip? _clip)
    {
        if (_clip == null || !isActiveAndEnabled) return;
        scene.audio.Submit(new AudioRequest(this, _clip, AudioRequestKind.OneShot, false, mixerVolume));
    }

    /// <summary>Silences what Play started; one-shots run to their end.</summary>
    public void Stop()
    {
        if (_current == null) return;
        _current = null;
        scene.audio.Submit(new AudioRequest(this, null, AudioRequestKind.Stop, false, mixerVolume));
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
