using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>The synthesised clips, made once per process: every scene of a test run shares them.</summary>
public static class SoundLibrary
{
    public sealed record Sounds(AudioClip[] effects, AudioClip[] music);

    static readonly Lazy<Sounds> _sounds = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Sounds Get() => _sounds.Value;

    static Sounds Create() => new(SoundBank.CreateEffects(), SoundBank.CreateMusic());
}
