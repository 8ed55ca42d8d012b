using Twofold.Runtime;

namespace Twofold.Game.Builder;

/// <summary>
/// The synthesised clips, made once per process on a worker thread (every scene of a test run shares
/// them): the scene holds the clips at once and the first frame does not wait for half a second of synthesis.
/// </summary>
public static class SoundLibrary
{
    public sealed record Sounds(AudioClip[] Effects, AudioClip[] Music);

    static readonly Lazy<Sounds> _sounds = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Sounds Get() => _sounds.Value;

    static Sounds Create()
    {
        var effects = Task.Run(() => SoundBank.CreateEffects());
        var music = Task.Run(() => SoundBank.CreateMusic());
        return new(Each(effects, SoundBank.effectCount), Each(music, MusicComposer.tracks.Length));
    }

    static AudioClip[] Each(Task<AudioClip[]> _all, int _count)
    {
        var clips = new AudioClip[_count];
        for (var i = 0; i < _count; i++)
        {
            var index = i;
            clips[i] = AudioClip.Later(_all.ContinueWith(_t => _t.Result[index], TaskContinuationOptions.ExecuteSynchronously));
        }
        return clips;
    }
}
