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
    public AudioClip? PlayingClip => IsPlaying ? _current : null;

    /// <summary>Whether what Play started still sounds, by the scene's real-time clock (one-shots are not counted).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_current == null) return false;
            return _currentLoops || Scene.Time.UnscaledTime - _startedAt < _current.Length;
        }
    }

    /// <summary>Seconds into what Play started (wrapping when it loops); 0 when nothing plays.</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying || _current == null || _current.Length <= 0f) return 0f;
            var t = Scene.Time.UnscaledTime - _startedAt;
            return (float)(_currentLoops ? t % _current.Length : t);
        }
    }

    public void Play()
    {
        if (clip == null || !IsActiveAndEnabled) return;
        _current = clip;
        _currentLoops = loop;
        _startedAt = Scene.Time.UnscaledTime;
        Scene.Audio.Submit(new AudioRequest(this, clip, AudioRequestKind.Restart, loop, mixerVolume));
    }

    public void PlayOneShot(AudioClip? _clip)
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        Scene.Audio.Submit(new AudioRequest(this, _clip, AudioRequestKind.OneShot, false, mixerVolume));
    }

    /// <summary>Silences what Play started; one-shots run to their end.</summary>
    public void Stop()
    {
        if (_current == null) return;
        _current = null;
        Scene.Audio.Submit(new AudioRequest(this, null, AudioRequestKind.Stop, false, mixerVolume));
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
