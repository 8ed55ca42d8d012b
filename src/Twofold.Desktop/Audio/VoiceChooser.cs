namespace Twofold.Desktop;

/// <summary>
/// Which voice of a clip's pool plays the next one-shot. raylib restarts a sound that is played
/// again, so overlapping plays each need their own voice (the sound or one of its aliases).
/// </summary>
internal static class VoiceChooser
{
    /// <summary>
    /// An idle voice if there is one; else a new voice (the index just past the pool) while the pool
    /// is below its cap; else the voice started longest ago, which is the least missed when cut.
    /// </summary>
    public static int Choose(ReadOnlySpan<bool> _busy, ReadOnlySpan<long> _startedAt, int _cap)
    {
        for (var i = 0; i < _busy.Length; i++)
            if (!_busy[i]) return i;
        if (_busy.Length < _cap) return _busy.Length;
        var oldest = 0;
        for (var i = 1; i < _busy.Length; i++)
            if (_startedAt[i] < _startedAt[oldest]) oldest = i;
        return oldest;
    }
}
