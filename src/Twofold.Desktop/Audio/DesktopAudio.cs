using System.Runtime.InteropServices;
using Raylib_cs;
using Twofold.Runtime;

namespace Twofold.Desktop;

/// <summary>
/// Plays the scene's sound through raylib. Each clip is uploaded once, on first use or by
/// <see cref="Preload"/>: effects as a sound with a small pool of aliases so overlapping one-shots
/// are all heard, looping clips as a music stream. Every frame <see cref="Update"/> drains the
/// sources' requests and applies the mixer's volumes. Without a sound device everything is a no-op
/// and no sound is ever loaded (raylib crashes on aliases of invalid sounds).
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    /// <summary>Overlapping plays of one clip beyond this cut the oldest of them.</summary>
    public const int maxVoicesPerClip = 8;
    public const string silentMessage = "No sound device: the game runs silent";
    /// <summary>Frames in each half of a music stream's buffer.</summary>
    const int _musicBufferFrames = 4096;

    sealed class Voice(Sound _sound, bool _isAlias)
    {
        public readonly Sound sound = _sound;
        public readonly bool isAlias = _isAlias;
        public long startedAt;
        /// <summary>The source whose Play this voice carries; null for one-shots.</summary>
        public AudioSource? owner;
        public string group = "";
        public float appliedGain = -1f;
    }

    sealed class VoicePool
    {
        public readonly List<Voice> voices = new(maxVoicesPerClip);
        public bool failed;
    }

    sealed unsafe class MusicSlot
    {
        public Music music;
        public byte* file;
        public AudioSource? owner;
        public bool playing;
        public bool failed;
        public string group = "";
        public float appliedGain = -1f;
    }

    readonly record struct Playback(Voice? Voice, MusicSlot? Music);

    readonly Dictionary<AudioClip, VoicePool> _sounds = new();
    readonly List<VoicePool> _soundList = new();
    readonly Dictionary<AudioClip, MusicSlot> _music = new();
    readonly List<MusicSlot> _musicList = new();
    readonly Dictionary<AudioSource, Playback> _playing = new();
    readonly List<AudioRequest> _requests = new(64);
    Log? _log;
    AudioSystem? _attached;
    bool _tried;
    bool _disposed;
    long _stamp;

    public bool IsReady { get; private set; }
    /// <summary>Sounds and aliases loaded so far.</summary>
    public int VoiceCount
    {
        get
        {
            var n = 0;
            foreach (var p in _soundList) n += p.voices.Count;
            return n;
        }
    }
    public int MusicCount => _musicList.Count;

    /// <summary>Opens the sound device. Without one, logs one line and stays silent for good.</summary>
    static bool _deviceMissing;

    public bool TryInit(Log _log)
    {
        this._log = _log;
        if (_tried || _disposed) return IsReady;
        _tried = true;
        try
        {
            // A device that failed once stays missing for the process; asking the sound library to start
            // again after a failed start is not safe.
            if (!_deviceMissing)
            {
                AlsaQuiet.Apply();
                // A missing device is said once, in our own words, below.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                try { Raylib.InitAudioDevice(); }
                finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            }
            IsReady = !_deviceMissing && Raylib.IsAudioDeviceReady();
            if (!IsReady) _deviceMissing = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            IsReady = false;
        }
        if (!IsReady) _log.Warning(silentMessage);
        if (_attached != null) _attached.HostAttached = IsReady;
        return IsReady;
    }

    /// <summary>
    /// Takes over a scene's requests from now on; call it once the scene exists so that sounds asked
    /// for before the first frame are heard. Moving to another scene silences the old one's sounds.
    /// </summary>
    public void Attach(AudioSystem _audio)
    {
        if (_attached == _audio) return;
        if (_attached != null)
        {
            _attached.HostAttached = false;
            StopEverything();
        }
        _attached = _audio;
        _audio.HostAttached = IsReady && !_disposed;
    }

    /// <summary>Uploads clips ahead of their first play, so it does not hitch: effects as sounds, loops as music streams.</summary>
    public void Preload(IEnumerable<AudioClip> _effects, IEnumerable<AudioClip> _loops)
    {
        if (!IsReady || _disposed) return;
        // Clips still being synthesised are uploaded by Update once they are done.
        foreach (var c in _effects)
            if (c.IsReady) PoolOf(c);
            else _effectsToLoad.Add(c);
        foreach (var c in _loops)
            if (c.IsReady) MusicOf(c);
            else _loopsToLoad.Add(c);
    }

    readonly List<AudioClip> _effectsToLoad = new();
    readonly List<AudioClip> _loopsToLoad = new();
    /// <summary>Music asked for before its clip was made: it starts as soon as the clip is ready.</summary>
    readonly List<(AudioSource source, AudioClip clip, string group)> _waitingMusic = new();

    void LoadFinished()
    {
        for (var i = _effectsToLoad.Count - 1; i >= 0; i--)
            if (_effectsToLoad[i].IsReady) { PoolOf(_effectsToLoad[i]); _effectsToLoad.RemoveAt(i); }
        for (var i = _loopsToLoad.Count - 1; i >= 0; i--)
            if (_loopsToLoad[i].IsReady) { MusicOf(_loopsToLoad[i]); _loopsToLoad.RemoveAt(i); }
        for (var i = _waitingMusic.Count - 1; i >= 0; i--)
        {
            var w = _waitingMusic[i];
            if (!w.clip.IsReady) continue;
            _waitingMusic.RemoveAt(i);
            PlayMusic(w.clip, w.source, w.group);
        }
    }

    void ForgetWaiting(AudioSource _source)
    {
        for (var i = _waitingMusic.Count - 1; i >= 0; i--)
            if (_waitingMusic[i].source == _source) _waitingMusic.RemoveAt(i);
    }

    /// <summary>Once a frame, after the scene's step: plays what was asked, follows the mixer, feeds the music streams.</summary>
    public void Update(AudioSystem _audio)
    {
        Attach(_audio);
        if (!IsReady || _disposed) return;
        _audio.DrainRequests(_requests);
        for (var i = 0; i < _requests.Count; i++) Handle(_requests[i]);
        _requests.Clear();
        if (_effectsToLoad.Count + _loopsToLoad.Count + _waitingMusic.Count > 0) LoadFinished();
        ApplyVolumes(_audio);
        foreach (var m in _musicList)
            if (m.playing) Raylib.UpdateMusicStream(m.music);
    }

    void Handle(in AudioRequest _r)
    {
        switch (_r.Kind)
        {
            case AudioRequestKind.OneShot:
                // A one-shot whose clip is not made yet is skipped: late, it would be out of place.
                if (_r.Clip != null && _r.Clip.IsReady) PlayVoice(_r.Clip, null, _r.MixerVolume);
                break;
            case AudioRequestKind.Restart:
                StopSource(_r.Source);
                ForgetWaiting(_r.Source);
                if (_r.Clip == null) break;
                if (!_r.Clip.IsReady)
                {
                    if (_r.Loop) _waitingMusic.Add((_r.Source, _r.Clip, _r.MixerVolume));
                    break;
                }
                if (_r.Loop) PlayMusic(_r.Clip, _r.Source, _r.MixerVolume);
                else PlayVoice(_r.Clip, _r.Source, _r.MixerVolume);
                break;
            case AudioRequestKind.Stop:
                StopSource(_r.Source);
                ForgetWaiting(_r.Source);
                break;
        }
    }

    void PlayVoice(AudioClip _clip, AudioSource? _owner, string _group)
    {
        var pool = PoolOf(_clip);
        if (pool == null) return;
        var n = pool.voices.Count;
        Span<bool> busy = stackalloc bool[maxVoicesPerClip];
        Span<long> started = stackalloc long[maxVoicesPerClip];
        for (var i = 0; i < n; i++)
        {
            busy[i] = Raylib.IsSoundPlaying(pool.voices[i].sound);
            started[i] = pool.voices[i].startedAt;
        }
        var index = VoiceChooser.Choose(busy[..n], started[..n], maxVoicesPerClip);
        if (index == n)
        {
            var alias = Raylib.LoadSoundAlias(pool.voices[0].sound);
            if (Raylib.IsSoundValid(alias)) pool.voices.Add(new Voice(alias, true));
            else index = VoiceChooser.Choose(busy[..n], started[..n], n);
        }
        var voice = pool.voices[index];
        voice.owner = _owner;
        voice.group = _group;
        voice.startedAt = ++_stamp;
        SetGain(voice, _attached?.GetGain(_group) ?? 1f);
        Raylib.PlaySound(voice.sound);
        if (_owner != null) _playing[_owner] = new Playback(voice, null);
    }

    void PlayMusic(AudioClip _clip, AudioSource _owner, string _group)
    {
        var slot = MusicOf(_clip);
        if (slot == null) return;
        // Stopping rewinds the stream, so a restart of the same track starts from its beginning.
        Raylib.StopMusicStream(slot.music);
        slot.owner = _owner;
        slot.group = _group;
        SetGain(slot, _attached?.GetGain(_group) ?? 1f);
        Raylib.PlayMusicStream(slot.music);
        Raylib.UpdateMusicStream(slot.music);
        slot.playing = true;
        _playing[_owner] = new Playback(null, slot);
    }

    void StopSource(AudioSource _source)
    {
        if (!_playing.Remove(_source, out var p)) return;
        // The voice may have gone to another play since; only silence it if it is still this source's.
        if (p.Voice != null && p.Voice.owner == _source)
        {
            Raylib.StopSound(p.Voice.sound);
            p.Voice.owner = null;
        }
        if (p.Music != null && p.Music.owner == _source)
        {
            Raylib.StopMusicStream(p.Music.music);
            p.Music.playing = false;
            p.Music.owner = null;
        }
    }

    void StopEverything()
    {
        _playing.Clear();
        _waitingMusic.Clear();
        if (!IsReady || _disposed) return;
        foreach (var pool in _soundList)
            foreach (var v in pool.voices)
            {
                Raylib.StopSound(v.sound);
                v.owner = null;
            }
        foreach (var m in _musicList)
        {
            if (m.playing) Raylib.StopMusicStream(m.music);
            m.playing = false;
            m.owner = null;
        }
    }

    void ApplyVolumes(AudioSystem _audio)
    {
        foreach (var pool in _soundList)
            foreach (var v in pool.voices) SetGain(v, _audio.GetGain(v.group));
        foreach (var m in _musicList)
            if (!m.failed) SetGain(m, _audio.GetGain(m.group));
    }

    static void SetGain(Voice _v, float _gain)
    {
        if (_v.appliedGain == _gain) return;
        _v.appliedGain = _gain;
        Raylib.SetSoundVolume(_v.sound, _gain);
    }

    static void SetGain(MusicSlot _m, float _gain)
    {
        if (_m.appliedGain == _gain) return;
        _m.appliedGain = _gain;
        Raylib.SetMusicVolume(_m.music, _gain);
    }

    VoicePool? PoolOf(AudioClip _clip)
    {
        if (_sounds.TryGetValue(_clip, out var pool)) return pool.failed ? null : pool;
        pool = new VoicePool();
        _sounds[_clip] = pool;
        var sound = _clip.FrameCount > 0 ? Upload(_clip) : default;
        if (!Raylib.IsSoundValid(sound))
        {
            pool.failed = true;
            if (_clip.FrameCount > 0) _log?.Warning($"Sound '{_clip.Name}' could not be loaded; it stays silent");
            return null;
        }
        pool.voices.Add(new Voice(sound, false));
        _soundList.Add(pool);
        return pool;
    }

    static unsafe Sound Upload(AudioClip _clip)
    {
        // raylib copies the samples, so they need only be pinned for the call.
        fixed (short* data = _clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)_clip.FrameCount,
                SampleRate = (uint)_clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)_clip.Channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    unsafe MusicSlot? MusicOf(AudioClip _clip)
    {
        if (_music.TryGetValue(_clip, out var slot)) return slot.failed ? null : slot;
        slot = new MusicSlot();
        _music[_clip] = slot;
        _musicList.Add(slot);
        if (_clip.FrameCount == 0)
        {
            slot.failed = true;
            return null;
        }
        // The stream decodes from this memory for as long as it lives, so it must not move: native memory, freed on unload.
        var bytes = WaveFile.Build(_clip);
        var file = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(file, bytes.Length));
        Music music;
        // A deeper stream buffer than raylib's default (a thirtieth of a second) rides out a stalled frame without a gap.
        Raylib.SetAudioStreamBufferSizeDefault(_musicBufferFrames);
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, file, bytes.Length);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(file);
            slot.failed = true;
            _log?.Warning($"Music '{_clip.Name}' could not be loaded; it stays silent");
            return null;
        }
        music.Looping = true;
        slot.music = music;
        slot.file = file;
        return slot;
    }

    /// <summary>Unloads every sound, alias and stream, then closes the device.</summary>
    public unsafe void Dispose()
    {
        if (_disposed) return;
        StopEverything();
        _disposed = true;
        if (_attached != null) _attached.HostAttached = false;
        if (IsReady)
        {
            // Aliases share their sound's samples: they go first.
            foreach (var pool in _soundList)
                for (var i = pool.voices.Count - 1; i >= 0; i--)
                {
                    var v = pool.voices[i];
                    if (v.isAlias) Raylib.UnloadSoundAlias(v.sound);
                    else Raylib.UnloadSound(v.sound);
                }
            foreach (var m in _musicList)
            {
                if (m.failed) continue;
                Raylib.UnloadMusicStream(m.music);
                NativeMemory.Free(m.file);
                m.file = null;
            }
            Raylib.CloseAudioDevice();
        }
        _sounds.Clear();
        _soundList.Clear();
        _music.Clear();
        _musicList.Clear();
        IsReady = false;
    }
}
