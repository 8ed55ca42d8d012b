using Twofold.Runtime;

namespace Twofold.Game.Services.Audio;

/// <summary>
/// What one background loop plays, bar by bar. Each bar has a four-note pad chord and a bass root
/// (MIDI notes); the arpeggio walks the chord in eighth notes (0-3 the chord's notes an octave up,
/// 4-7 two octaves up, -1 a rest); the drum strings mark eighth notes with 'x'.
/// </summary>
internal sealed record TrackPlan(string Name, float Bpm, int[][] Chords, int[] Bass, int[] Arpeggio, string Kick, string Hat,
    uint Seed, Partial[] Pluck);

/// <summary>
/// Renders the music loops: soft detuned pads, a plucked arpeggio with a ping-pong echo, a round
/// bass and light drums. Everything is mixed on a wrapping bus, so the loop runs on from its last
/// sample into its first; the last beat of each loop leaves the arpeggio out and the last chord
/// fades to nothing, so the loop also starts and ends near silence.
/// </summary>
internal static class MusicComposer
{
    static readonly float[] _pad = Synth.Wavetable([new(1f, 1f), new(2f, 0.3f), new(3f, 0.12f), new(4f, 0.05f)]);
    static readonly Partial[] _bass = [new(1f, 1f, 1.2f), new(2f, 0.3f, 0.35f), new(3f, 0.08f, 0.15f)];
    static readonly Partial[] _kalimba = [new(1f, 1f, 0.4f), new(2f, 0.18f, 0.12f), new(5.9f, 0.06f, 0.03f)];
    static readonly Partial[] _harp = [new(1f, 1f, 0.35f), new(2f, 0.4f, 0.15f), new(3f, 0.15f, 0.08f), new(4f, 0.06f, 0.05f)];
    static readonly Partial[] _woodBar = [new(1f, 1f, 0.5f), new(4f, 0.22f, 0.05f), new(9.9f, 0.04f, 0.015f)];

    public static readonly TrackPlan[] tracks =
    [
        new("music-drift", 76f,
            [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]],
            [48, 45, 41, 43],
            [0, 1, 2, 3, 2, 1, 0, 1, 0, 2, 1, 3, 2, 4, 3, 2],
            "x...x...", "..x...x.", 0xD41F7u, _kalimba),
        new("music-tide", 92f,
            [[54, 57, 61, 62], [54, 57, 59, 62], [55, 59, 62, 66], [57, 61, 64, 66]],
            [50, 47, 43, 45],
            [0, 2, 1, 3, 2, 1, 3, 2, 1, 3, 2, 4, 3, 2, 1, 0],
            "x..x..x.", ".x.x.x.x", 0x71DEu, _harp),
        new("music-glow", 68f,
            [[53, 57, 60, 64], [50, 57, 60, 65], [53, 58, 62, 69], [55, 60, 64, 67]],
            [41, 38, 46, 48],
            [0, -1, 2, 1, 3, -1, 2, 1, 0, -1, 3, 2, 4, -1, 2, 3],
            "x.......", "...x...x", 0x610Eu, _woodBar),
    ];

    public static AudioClip Render(TrackPlan _plan, int _rate)
    {
        var beat = 60f / _plan.Bpm;
        var bar = 4f * beat;
        var bars = _plan.Chords.Length;
        var loop = bars * bar;
        var frames = (int)MathF.Round(loop * _rate);
        var mix = new Bus(new float[frames], new float[frames], _rate, true);
        var plucks = new Bus(new float[frames], new float[frames], _rate, true);
        var random = new NoiseSource(_plan.Seed);
        var hats = new NoiseSource(_plan.Seed ^ 0xA5A5A5u);

        for (var b = 0; b < bars; b++)
        {
            var t0 = b * bar;
            var chord = _plan.Chords[b];
            var lastBar = b == bars - 1;

            // Pads cross-fade into the next chord, except the last one, which fades out by the loop's end.
            var padLength = lastBar ? bar : bar + 0.6f;
            foreach (var note in chord)
            {
                Synth.Hold(mix, t0, padLength, Synth.Hz(note - 0.06f), 0.1f, _pad, _attack: 0.7f, _release: 1f, _pan: -0.5f, _vibratoHz: 0.23f, _vibratoCents: 4f);
                Synth.Hold(mix, t0, padLength, Synth.Hz(note + 0.06f), 0.1f, _pad, _attack: 0.7f, _release: 1f, _pan: 0.5f, _vibratoHz: 0.31f, _vibratoCents: 4f);
            }

            for (var h = 0; h < 2; h++)
                Synth.Note(mix, t0 + h * 2f * beat, 2f * beat, Synth.Hz(_plan.Bass[b]), 0.34f, _bass, _attack: 0.02f, _release: 0.15f);

            for (var s = 0; s < 8; s++)
            {
                var t = t0 + s * beat / 2f;
                var step = _plan.Arpeggio[(b * 8 + s) % _plan.Arpeggio.Length];
                var velocity = random.Range(0.75f, 1f);
                var pan = random.Range(-0.35f, 0.35f);
                if (step >= 0 && t < loop - beat)
                {
                    var midi = chord[step % 4] + 12 * (step / 4) + 12;
                    Synth.Note(plucks, t, MathF.Min(1.1f, loop - t), Synth.Hz(midi), 0.26f * velocity, _plan.Pluck, _attack: 0.002f, _release: 0.08f, _pan: pan);
                }
                if (_plan.Kick[s] == 'x')
                    Synth.Glide(mix, t, 0.25f, 110f, 45f, 0.4f, 0.09f, _attack: 0.003f);
                if (_plan.Hat[s] == 'x')
                    Synth.Noise(mix, ref hats, t, 0.06f, 0.07f * velocity, static _x => MathF.Exp(-_x * 6f), static _ => 7000f, 0.7f, FilterOutput.HighPass, 0.25f);
            }
        }

        AddEcho(plucks, mix, 0.75f * beat, 0.35f, 0.4f);
        return Synth.ToClip(_plan.Name, mix, 0.7f, _loop: true);
    }

    /// <summary>
    /// Adds the dry signal and a ping-pong echo of it. The echo runs round the loop a few times so that
    /// the repeats of the last notes land on the loop's start, as they would when it plays on.
    /// </summary>
    static void AddEcho(in Bus _dry, in Bus _into, float _delay, float _feedback, float _wet)
    {
        var n = _dry.Length;
        var d = Math.Clamp((int)MathF.Round(_delay * _dry.rate), 1, n);
        var dl = _dry.left;
        var dr = _dry.right!;
        var el = new float[n];
        var er = new float[n];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var j = i - d;
                if (j < 0) j += n;
                el[i] = _feedback * (dr[j] + er[j]);
                er[i] = _feedback * (dl[j] + el[j]);
            }
        }
        var ol = _into.left;
        var or = _into.right!;
        for (var i = 0; i < n; i++)
        {
            ol[i] += dl[i] + _wet * el[i];
            or[i] += dr[i] + _wet * er[i];
        }
    }
}
