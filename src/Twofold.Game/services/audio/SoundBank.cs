using Twofold.Runtime;

namespace Twofold.Game.Services.Audio;

/// <summary>
/// Every sound of the game, synthesised at start-up: the effects in the fixed order the audio
/// manager addresses them by, and the music loops. Same input, same samples.
/// </summary>
public static class SoundBank
{
    public const int startGameA = 0;
    public const int startGameB = 1;
    public const int startGameC = 2;
    public const int softChime = 3;
    public const int shoot = 4;
    public const int error = 5;
    public const int specialButton = 6;
    public const int normalButton = 7;
    public const int popup = 8;
    public const int reward = 9;
    public const int merge = 10;
    public const int spawn = 11;
    public const int endGame = 12;
    public const int effectCount = 13;

    /// <summary>Merge chimes rise this many steps at most; higher steps repeat the top one.</summary>
    public const int maxMergeStep = 10;

    // Timbres ----------------------------------------------------------------------

    // Glockenspiel-like: inharmonic partials that ring briefly.
    static readonly Partial[] _bell =
    [
        new(1f, 1f, 0.45f), new(2f, 0.3f, 0.22f), new(2.76f, 0.28f, 0.14f), new(5.4f, 0.12f, 0.06f), new(8.93f, 0.05f, 0.03f),
    ];
    // Wooden bar: strong fundamental, a fourth-harmonic knock.
    static readonly Partial[] _marimba = [new(1f, 1f, 0.32f), new(4f, 0.35f, 0.05f), new(9.9f, 0.08f, 0.015f)];
    // Soft plucked string.
    static readonly Partial[] _pluck = [new(1f, 1f, 0.3f), new(2f, 0.45f, 0.14f), new(3f, 0.2f, 0.07f), new(4f, 0.08f, 0.04f)];
    // Brass-ish: harmonics that darken as the note goes on.
    static readonly Partial[] _brass =
    [
        new(1f, 1f, 0.9f), new(2f, 0.55f, 0.5f), new(3f, 0.38f, 0.32f), new(4f, 0.25f, 0.22f),
        new(5f, 0.16f, 0.16f), new(6f, 0.1f, 0.12f), new(7f, 0.06f, 0.1f),
    ];
    // Rounded, triangle-like.
    static readonly Partial[] _soft = [new(1f, 1f, 0.6f), new(3f, 0.11f, 0.3f), new(5f, 0.04f, 0.2f)];
    // Hollow square-ish buzz (odd harmonics), held.
    static readonly Partial[] _buzz = [new(1f, 1f), new(3f, 0.33f), new(5f, 0.2f), new(7f, 0.14f), new(9f, 0.11f)];

    // Effects ------------------------------------------------------------------------

    /// <summary>The 13 effect clips, mono 16-bit, in the fixed index order (see the constants).</summary>
    public static AudioClip[] CreateEffects(int _sampleRate = 44100)
    {
        if (_sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(_sampleRate), _sampleRate, "at least 8000 Hz");
        var r = _sampleRate;
        var clips = new AudioClip[effectCount];
        clips[startGameA] = StartGameA(r);
        clips[startGameB] = StartGameB(r);
        clips[startGameC] = StartGameC(r);
        clips[softChime] = SoftChime(r);
        clips[shoot] = Shoot(r);
        clips[error] = Error(r);
        clips[specialButton] = SpecialButton(r);
        clips[normalButton] = NormalButton(r);
        clips[popup] = Popup(r);
        clips[reward] = Reward(r);
        clips[merge] = CreateMergeChime(0, r);
        clips[spawn] = Spawn(r);
        clips[endGame] = EndGame(r);
        return clips;
    }

    /// <summary>
    /// The merge chime, a pentatonic step higher for each step (0 is the effect at index 10), so a
    /// merge can rise in pitch with the value it makes. Steps below 0 sound as 0, above <see cref="maxMergeStep"/> as the top.
    /// </summary>
    public static AudioClip CreateMergeChime(int _step, int _sampleRate = 44100)
    {
        int[] pentatonic = [0, 2, 4, 7, 9];
        var step = Math.Clamp(_step, 0, maxMergeStep);
        var midi = 76 + 12 * (step / 5) + pentatonic[step % 5];
        var bus = Bus.Mono(0.35f, _sampleRate);
        // A quick grace note a fifth below, then the chime with its octave for sparkle.
        Synth.Note(bus, 0f, 0.08f, Synth.Hz(midi - 5), 0.35f, _bell, _release: 0.03f);
        Synth.Note(bus, 0.035f, 0.315f, Synth.Hz(midi), 0.8f, _bell, _release: 0.08f);
        Synth.Note(bus, 0.035f, 0.25f, Synth.Hz(midi + 12), 0.22f, _bell, _release: 0.08f);
        return Synth.ToClip(step == 0 ? "merge" : $"merge-{step}", bus, 0.85f);
    }

    static AudioClip StartGameA(int _rate)
    {
        // Bright rising major arpeggio on bells, the top note left to ring.
        var bus = Bus.Mono(0.8f, _rate);
        int[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var t = i * 0.09f;
            Synth.Note(bus, t, 0.8f - t, Synth.Hz(notes[i]), last ? 0.9f : 0.65f, _bell, _release: 0.12f);
        }
        Synth.Note(bus, 0.27f, 0.53f, Synth.Hz(72), 0.25f, _soft, _attack: 0.01f, _release: 0.2f);
        return Synth.ToClip("start-1", bus, 0.8f);
    }

    static AudioClip StartGameB(int _rate)
    {
        // Marimba pick-up of three notes into a two-note landing.
        var bus = Bus.Mono(0.85f, _rate);
        int[] run = [79, 83, 86];
        for (var i = 0; i < run.Length; i++)
            Synth.Note(bus, i * 0.08f, 0.4f, Synth.Hz(run[i]), 0.7f, _marimba, _release: 0.1f);
        Synth.Note(bus, 0.3f, 0.55f, Synth.Hz(91), 0.85f, _marimba, _release: 0.15f);
        Synth.Note(bus, 0.3f, 0.55f, Synth.Hz(95), 0.5f, _bell, _release: 0.15f);
        return Synth.ToClip("start-2", bus, 0.8f);
    }

    static AudioClip StartGameC(int _rate)
    {
        // Quick pentatonic pluck run in A with a bell on top.
        var bus = Bus.Mono(0.9f, _rate);
        int[] run = [81, 85, 88, 90, 93];
        for (var i = 0; i < run.Length; i++)
        {
            var t = i * 0.07f;
            Synth.Note(bus, t, 0.9f - t, Synth.Hz(run[i]), 0.6f + 0.08f * i, _pluck, _release: 0.15f, _pan: 0f);
        }
        Synth.Note(bus, 0.35f, 0.55f, Synth.Hz(100), 0.3f, _bell, _release: 0.15f);
        return Synth.ToClip("start-3", bus, 0.8f);
    }

    static AudioClip SoftChime(int _rate)
    {
        var bus = Bus.Mono(0.7f, _rate);
        Synth.Note(bus, 0f, 0.7f, Synth.Hz(76), 0.8f, _soft, _attack: 0.06f, _release: 0.25f);
        Synth.Note(bus, 0.05f, 0.65f, Synth.Hz(83), 0.3f, _soft, _attack: 0.06f, _release: 0.25f);
        return Synth.ToClip("soft-chime", bus, 0.4f);
    }

    static AudioClip Shoot(int _rate)
    {
        // A low thump under a downward whoosh.
        var bus = Bus.Mono(0.15f, _rate);
        Synth.Glide(bus, 0f, 0.15f, 220f, 55f, 1f, 0.05f, _attack: 0.002f, _second: 0.25f);
        var noise = new NoiseSource(0x5A17u);
        Synth.Noise(bus, ref noise, 0f, 0.15f, 0.9f,
            static _t => MathF.Min(1f, _t * 20f) * MathF.Exp(-_t * 5f),
            static _t => 3200f * MathF.Pow(600f / 3200f, _t), 1.2f, FilterOutput.BandPass);
        return Synth.ToClip("shoot", bus, 0.85f);
    }

    static AudioClip Error(int _rate)
    {
        // Two short low buzzes a semitone apart, so they rub.
        var bus = Bus.Mono(0.25f, _rate);
        foreach (var start in (ReadOnlySpan<float>)[0f, 0.13f])
        {
            Synth.Note(bus, start, 0.11f, 110f, 0.6f, _buzz, _attack: 0.005f, _release: 0.02f);
            Synth.Note(bus, start, 0.11f, 116.5f, 0.45f, _buzz, _attack: 0.005f, _release: 0.02f);
        }
        return Synth.ToClip("error", bus, 0.6f);
    }

    static AudioClip SpecialButton(int _rate)
    {
        // A fast sparkle of high bells over a shimmer of bright noise.
        var bus = Bus.Mono(0.5f, _rate);
        int[] run = [88, 92, 95, 100, 104];
        for (var i = 0; i < run.Length; i++)
        {
            var t = i * 0.04f;
            Synth.Note(bus, t, 0.5f - t, Synth.Hz(run[i]), 0.55f, _bell, _release: 0.15f);
        }
        var noise = new NoiseSource(0x57A4u);
        Synth.Noise(bus, ref noise, 0f, 0.5f, 0.25f,
            static _t => MathF.Min(1f, _t * 10f) * MathF.Exp(-_t * 6f),
            static _t => 7000f + 2000f * _t, 3f, FilterOutput.BandPass);
        return Synth.ToClip("special-button", bus, 0.7f);
    }

    static AudioClip NormalButton(int _rate)
    {
        // A short soft tick: a damped high sine and a breath of noise.
        var bus = Bus.Mono(0.04f, _rate);
        Synth.Note(bus, 0f, 0.04f, 1500f, 1f, [new(1f, 1f, 0.007f), new(2.3f, 0.2f, 0.003f)], _attack: 0.0005f, _release: 0.01f);
        var noise = new NoiseSource(0xC11Cu);
        Synth.Noise(bus, ref noise, 0f, 0.02f, 0.3f, static _t => MathF.Exp(-_t * 8f), static _ => 4000f, 0.8f, FilterOutput.HighPass);
        return Synth.ToClip("button", bus, 0.35f);
    }

    static AudioClip Popup(int _rate)
    {
        // An airy whoosh that swells and fades, its colour rising then falling; fits opening and closing alike.
        var bus = Bus.Mono(0.3f, _rate);
        var noise = new NoiseSource(0x90B0u);
        Synth.Noise(bus, ref noise, 0f, 0.3f, 1f,
            static _t => MathF.Pow(MathF.Sin(MathF.PI * _t), 2f),
            static _t => 500f + 2200f * MathF.Sin(MathF.PI * _t), 1.8f, FilterOutput.BandPass);
        Synth.Glide(bus, 0.02f, 0.26f, 280f, 520f, 0.05f, 0.2f, _attack: 0.08f);
        return Synth.ToClip("popup", bus, 0.55f);
    }

    static AudioClip Reward(int _rate)
    {
        // Three rising brass notes into a held major chord with bells on top.
        var bus = Bus.Mono(1.05f, _rate);
        int[] pickup = [72, 76, 79];
        for (var i = 0; i < pickup.Length; i++)
            Synth.Note(bus, i * 0.12f, 0.16f, Synth.Hz(pickup[i]), 0.6f, _brass, _attack: 0.015f, _release: 0.04f);
        foreach (var m in (ReadOnlySpan<int>)[72, 76, 79, 84])
            Synth.Note(bus, 0.38f, 0.67f, Synth.Hz(m), 0.4f, _brass, _attack: 0.02f, _release: 0.3f);
        Synth.Note(bus, 0.38f, 0.67f, Synth.Hz(96), 0.35f, _bell, _release: 0.2f);
        Synth.Note(bus, 0.5f, 0.55f, Synth.Hz(100), 0.3f, _bell, _release: 0.2f);
        Synth.Note(bus, 0.62f, 0.43f, Synth.Hz(103), 0.25f, _bell, _release: 0.2f);
        return Synth.ToClip("reward", bus, 0.8f);
    }

    static AudioClip Spawn(int _rate)
    {
        // A soft rising pop.
        var bus = Bus.Mono(0.15f, _rate);
        Synth.Glide(bus, 0f, 0.15f, 330f, 660f, 1f, 0.04f, _attack: 0.004f, _second: 0.15f);
        return Synth.ToClip("spawn", bus, 0.45f);
    }

    static AudioClip EndGame(int _rate)
    {
        // A slow falling minor line; the last note wavers as it fades.
        var bus = Bus.Mono(1.4f, _rate);
        int[] line = [79, 75, 72];
        for (var i = 0; i < line.Length; i++)
            Synth.Note(bus, i * 0.22f, 0.3f, Synth.Hz(line[i]), 0.7f, _soft, _attack: 0.01f, _release: 0.08f);
        Synth.Note(bus, 0.66f, 0.74f, Synth.Hz(67), 0.8f, _soft, _attack: 0.01f, _release: 0.3f, _vibratoHz: 5f, _vibratoCents: 25f);
        Synth.Note(bus, 0.66f, 0.74f, Synth.Hz(55), 0.35f, _soft, _attack: 0.02f, _release: 0.3f);
        return Synth.ToClip("end-game", bus, 0.7f);
    }

    // Music ---------------------------------------------------------------------------

    /// <summary>The background loops (stereo 16-bit), each seamless from its last sample back to its first.</summary>
    public static AudioClip[] CreateMusic(int _sampleRate = 22050)
    {
        if (_sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(_sampleRate), _sampleRate, "at least 8000 Hz");
        var plans = MusicComposer.tracks;
        var clips = new AudioClip[plans.Length];
        for (var i = 0; i < plans.Length; i++) clips[i] = MusicComposer.Render(plans[i], _sampleRate);
        return clips;
    }
}
