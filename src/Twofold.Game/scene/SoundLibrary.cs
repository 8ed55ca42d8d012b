using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>The synthesised clips, made once per process: every scene of a test run shares them.</summary>
public static class SoundLibrary
{
    public sealed record Sounds(AudioClip[] effects, AudioClip[] music);

    static readonly Lazy<Sounds> _sounds = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Sounds Get() => _sounds.Value;

    static Sounds Create()
    {
        // Placeholder silence until the synthesiser lands.
        var fx = new AudioClip[13];
        for (var i = 0; i < fx.Length; i++) fx[i] = new AudioClip("fx" + i, new short[441], 44100, 1);
        return new Sounds(fx, new[] { new AudioClip("music0", new short[4410], 22050, 1), new AudioClip("music1", new short[4410], 22050, 1) });
    }
}
