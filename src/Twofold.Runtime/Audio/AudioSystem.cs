namespace Twofold.Runtime;

/// <summary>
/// The scene's sound: a mixer of exposed volumes in decibels, the play requests of the sources for the
/// host to drain each frame, and a short history that tests read. Without a host nothing is queued,
/// so a headless run keeps only the bounded history.
/// </summary>
public sealed partial class AudioSystem
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float silentDb = -80f;
    /// <summary>Loudest boost the mixer gives a group.</summary>
    public const float maxDb = 20f;
    public const int maxPendingRequests = 256;
    public const int recentCapacity = 64;
    /// <summary>Clip names counted one by one; later names only add to the total.</summary>
    public const int maxCountedClipNames = 256;

    readonly Dictionary<string, float> _mixer = new();
    readonly List<AudioRequest> _pending = new(maxPendingRequests);
    readonly Dictionary<string, int> _playCounts = new();
    readonly AudioRequest[] _recent = new AudioRequest[recentCapacity];
    int _recentNext;
    int _recentCount;

    /// <summary>Set by a host that drains the requests every frame; until then requests only go to the history.</summary>
    public bool HostAttached { get; set; }
    public int PendingCount => _pending.Count;
    /// <summary>Requests lost because the host fell behind by more than <see cref="maxPendingRequests"/>.</summary>
    public long DroppedRequests { get; private set; }
    /// <summary>One-shots and restarts since the scene started (stops are not plays).</summary>
    public long TotalPlays { get; private set; }
    /// <summary>The exposed volume that music sources are routed to; the game names it.</summary>
    public string? MusicMixerVolume { get; set; }
    /// <summary>The clip last started from its beginning on a source routed to <see cref="MusicMixerVolume"/>.</summary>
    public AudioClip? LastMusicClip { get; private set; }
    /// <summary>The clip of the last one-shot or restart, on any source.</summary>
    public AudioClip? LastClip { get; private set; }

    // Mixer ---------------------------------------------------------------------

    public void SetFloat(string _name, float _db) => _mixer[_name] = _db;
    public bool GetFloat(string _name, out float _db) => _mixer.TryGetValue(_name, out _db);
    /// <summary>Forgets a volume, so the group plays at 0 dB again.</summary>
    public bool ClearFloat(string _name) => _mixer.Remove(_name);

    /// <summary>The level of a group in decibels; a group never set plays at 0 dB.</summary>
    public float GetVolumeDb(string _name) => _mixer.TryGetValue(_name, out var db) ? db : 0f;

    /// <summary>The linear factor a host multiplies the group's samples by.</summary>
    public float GetGain(string _name) => DbToGain(GetVolumeDb(_name));

    /// <summary>10^(dB/20); -80 dB and below (and NaN) are silence, boosts stop at <see cref="maxDb"/>.</summary>
    public static float DbToGain(float _db)
    {
        if (!(_db > silentDb)) return 0f;
        if (_db > maxDb) _db = maxDb;
        return MathF.Pow(10f, _db / 20f);
    }

    /// <summary>20·log10(gain), with silence at <see cref="silentDb"/>.</summary>
    public static float GainToDb(float _gain)
    {
        if (!(_gain > 0f)) return silentDb;
        var db = 20f * MathF.Log10(_gain);
        return db < silentDb ? silentDb : db;
    }

    // Requests ------------------------------------------------------------------

    internal void Submit(in AudioRequest _request)
    {
        Record(_request);
        if (!HostAttached) return;
        if (_pending.Count >= maxPendingRequests)
        {
            DroppedRequests++;
            return;
        }
        _pending.Add(_request);
    }

    /// <summary>Moves this frame's requests, in the order they were made, into the list; returns how many.</summary>
    public int DrainRequests(List<AudioRequest> _into)
    {
        var n = _pending.Count;
        if (n == 0) return 0;
        _into.AddRange(_pending);
        _pending.Clear();
        return n;
    }

    // History -------------------------------------------------------------------

    void Record(in AudioRequest _request)
    {
        _recent[_recentNext] = _request;
        _recentNext = (_recentNext + 1) % recentCapacity;
        if (_recentCount < recentCapacity) _recentCount++;
        if (_request.Kind == AudioRequestKind.Stop || _request.Clip == null) return;

        TotalPlays++;
        LastClip = _request.Clip;
        if (_request.Kind == AudioRequestKind.Restart && MusicMixerVolume != null && _request.MixerVolume == MusicMixerVolume) LastMusicClip = _request.Clip;
        var name = _request.Clip.Name;
        if (_playCounts.TryGetValue(name, out var count)) _playCounts[name] = count + 1;
        else if (_playCounts.Count < maxCountedClipNames) _playCounts[name] = 1;
    }

    /// <summary>How often a clip of this name was played (one-shots and restarts).</summary>
    public int PlayCount(string _clipName) => _playCounts.TryGetValue(_clipName, out var n) ? n : 0;

    /// <summary>The last requests (at most <see cref="recentCapacity"/>), oldest first.</summary>
    public IReadOnlyList<AudioRequest> RecentRequests()
    {
        var list = new List<AudioRequest>(_recentCount);
        var start = (_recentNext - _recentCount + recentCapacity) % recentCapacity;
        for (var i = 0; i < _recentCount; i++) list.Add(_recent[(start + i) % recentCapacity]);
        return list;
    }

    public void ClearHistory()
    {
        Array.Clear(_recent);
        _recentNext = 0;
        _recentCount = 0;
        _playCounts.Clear();
        TotalPlays = 0;
        LastClip = null;
        LastMusicClip = null;
    }
}
