/*
 * Checks the synthesised effects, merge chimes and music loops by measuring their 16-bit samples.
 * One fixture builds the default clips and all tests of the class share them, so a test must not
 * write into their sample arrays. Tests that need another rate or a merge step synthesise their
 * own clips. The helpers at the end turn samples into numbers to judge by: peak and RMS for
 * loudness, correlation for likeness, and zero crossings or the strongest semitone for pitch.
 * Music samples are interleaved left and right, which the helpers handle in different ways.
 */
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Game.Tests.services.audio;

/// <summary>Made once for the whole class: synthesis takes a moment in a Debug build.</summary>
public sealed class SoundBankFixture
{
    public readonly AudioClip[] effects = SoundBank.CreateEffects();
    public readonly AudioClip[] music = SoundBank.CreateMusic();
}

public sealed class SoundBankTests(SoundBankFixture _bank) : IClassFixture<SoundBankFixture>
{
    /// <summary>
    /// Largest positive value of a 16-bit sample; the loudness limits below are fractions of it.
    /// </summary>
    const int _fullScale = 32767;

    [Fact]
    public void CreateEffects_MakesThirteenMonoClipsAtTheAskedRate()
    {
        Assert.Equal(13, _bank.effects.Length);
        Assert.All(_bank.effects, _c =>
        {
            Assert.Equal(1, _c.Channels);
            Assert.Equal(44100, _c.SampleRate);
        });
    }

    /// <summary>
    /// Ties each index constant to a clip name and a range of lengths in seconds, so reordering the
    /// clips without moving the constants fails here.
    /// </summary>
    [Theory]
    [InlineData(SoundBank.startGameA, "start-1", 0.6f, 1.0f)]
    [InlineData(SoundBank.startGameB, "start-2", 0.6f, 1.0f)]
    [InlineData(SoundBank.startGameC, "start-3", 0.6f, 1.0f)]
    [InlineData(SoundBank.softChime, "soft-chime", 0.3f, 1.0f)]
    [InlineData(SoundBank.shoot, "shoot", 0.1f, 0.2f)]
    [InlineData(SoundBank.error, "error", 0.2f, 0.3f)]
    [InlineData(SoundBank.specialButton, "special-button", 0.2f, 0.8f)]
    [InlineData(SoundBank.normalButton, "button", 0.01f, 0.08f)]
    [InlineData(SoundBank.popup, "popup", 0.25f, 0.35f)]
    [InlineData(SoundBank.reward, "reward", 0.8f, 1.2f)]
    [InlineData(SoundBank.merge, "merge", 0.3f, 0.4f)]
    [InlineData(SoundBank.spawn, "spawn", 0.1f, 0.2f)]
    [InlineData(SoundBank.endGame, "end-game", 0.8f, 2.0f)]
    public void Effect_SitsAtItsFixedIndex_WithItsLength(int _index, string _name, float _min, float _max)
    {
        var clip = _bank.effects[_index];
        Assert.Equal(_name, clip.Name);
        Assert.InRange(clip.Length, _min, _max);
    }

    /// <summary>
    /// Must cover the same 13 clips as the count test; an effect added later goes unchecked by the
    /// tests using this list until its index is added.
    /// </summary>
    public static TheoryData<int> EffectIndices => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    [Theory]
    [MemberData(nameof(EffectIndices))]
    public void Effect_IsAudible_AndPeaksBelowFullScale(int _index)
    {
        var clip = _bank.effects[_index];
        var peak = Peak(clip.Samples);
        // Integer limits of 6553 and 29490: loud enough to hear, with a tenth of the range kept
        // free against clipping.
        Assert.InRange(peak, _fullScale / 5, _fullScale * 9 / 10);
        // Not just a spike: it has body.
        Assert.True(Rms(clip.Samples) > peak / 20.0, $"{clip.Name} is nearly empty");
    }

    [Theory]
    [MemberData(nameof(EffectIndices))]
    public void Effect_StartsFromSilence_AndHasDiedAwayByItsEnd(int _index)
    {
        var clip = _bank.effects[_index];
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);
        // The last 10 ms are a tail, not a sound cut off mid-way.
        var tail = clip.Samples.AsSpan(clip.Samples.Length - clip.SampleRate / 100);
        // At 44100 Hz the tail is 441 samples, and its peak must be under 5% of the clip's own, so
        // quiet clips are held to the same standard as loud ones.
        Assert.True(Peak(tail) < Peak(clip.Samples) / 20, $"{clip.Name} still sounds at its end");
    }

    [Fact]
    public void Effects_AreAllDifferentFromEachOther()
    {
        var e = _bank.effects;
        // Takes each pair once, 78 for 13 clips. The absolute value makes an upside-down copy
        // count as alike too.
        for (var i = 0; i < e.Length; i++)
            for (var j = i + 1; j < e.Length; j++)
                Assert.True(Math.Abs(Correlation(e[i].Samples, e[j].Samples)) < 0.8, $"{e[i].Name} and {e[j].Name} sound alike");
    }

    [Fact]
    public void Synthesis_IsTheSameEveryTime()
    {
        var again = SoundBank.CreateEffects();
        // Compares sample by sample, so noise drawn from a changing seed would fail.
        for (var i = 0; i < again.Length; i++) Assert.Equal(_bank.effects[i].Samples, again[i].Samples);
        Assert.Equal(_bank.music[0].Samples, SoundBank.CreateMusic()[0].Samples);
    }

    [Theory]
    [InlineData(8000)]
    [InlineData(22050)]
    [InlineData(48000)]
    public void CreateEffects_WorksAtOtherRates_WithTheSameLengths(int _rate)
    {
        // 8000 is the lowest accepted rate, as the refusal of 7999 below shows.
        var clips = SoundBank.CreateEffects(_rate);
        for (var i = 0; i < clips.Length; i++)
        {
            Assert.Equal(_rate, clips[i].SampleRate);
            // Lengths are compared to two decimals, since a duration seldom makes a whole number
            // of samples at each rate.
            Assert.Equal(_bank.effects[i].Length, clips[i].Length, 2);
            Assert.InRange(Peak(clips[i].Samples), _fullScale / 5, _fullScale * 9 / 10);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(7999)]
    public void CreateEffects_RefusesRatesTooLowForItsSounds(int _rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.CreateEffects(_rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.CreateMusic(_rate));
    }

    [Fact]
    public void EndGame_Descends()
    {
        var clip = _bank.effects[SoundBank.endGame];
        // The first window skips the attack. The second reads up to 1.0 s, so the clip must last
        // at least that long, as the helper does not check its bounds.
        var first = CrossingsPerSecond(clip, 0.02f, 0.2f);
        var last = CrossingsPerSecond(clip, 0.75f, 1.0f);
        // A ratio of 0.8 is a fall of nearly four semitones, more than a slight drift in pitch.
        Assert.True(last < first * 0.8, $"first note {first:0} crossings/s, last {last:0}");
    }

    [Fact]
    public void MergeChime_AtStepZero_IsTheMergeEffect()
    {
        Assert.Equal(_bank.effects[SoundBank.merge].Samples, SoundBank.CreateMergeChime(0).Samples);
    }

    [Fact]
    public void MergeChime_RisesAPentatonicStepAtATime()
    {
        // MIDI note numbers, one for each step from 0 to 10. The gaps repeat as 2, 2, 3, 2, 3,
        // which adds up to an octave of 12 every five steps. Raising maxMergeStep above 10 needs
        // further entries.
        int[] expected = [76, 78, 80, 83, 85, 88, 90, 92, 95, 97, 100];
        for (var step = 0; step <= SoundBank.maxMergeStep; step++)
            Assert.Equal(expected[step], DominantMidi(SoundBank.CreateMergeChime(step), 0.1f, 0.3f));
    }

    /// <summary>
    /// Steps are clamped at both ends. The extreme integers also catch arithmetic that would
    /// overflow before the clamp.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(11, SoundBank.maxMergeStep)]
    [InlineData(int.MaxValue, SoundBank.maxMergeStep)]
    public void MergeChime_OutOfRangeSteps_SoundAsTheNearestEnd(int _step, int _sameAs)
    {
        Assert.Equal(SoundBank.CreateMergeChime(_sameAs).Samples, SoundBank.CreateMergeChime(_step).Samples);
    }

    [Fact]
    public void MergeChime_StaysBelowFullScale_EvenAtTheTop()
    {
        var top = SoundBank.CreateMergeChime(SoundBank.maxMergeStep);
        Assert.InRange(Peak(top.Samples), _fullScale / 5, _fullScale * 9 / 10);
        Assert.NotEqual("merge", top.Name);
    }

    // Music ---------------------------------------------------------------------------

    [Fact]
    public void CreateMusic_MakesSeveralStereoLoopsOfEightToSixteenSeconds()
    {
        Assert.True(_bank.music.Length >= 2);
        Assert.All(_bank.music, _c =>
        {
            Assert.Equal(2, _c.Channels);
            Assert.Equal(22050, _c.SampleRate);
            Assert.InRange(_c.Length, 8f, 16f);
        });
        Assert.Equal(_bank.music.Length, _bank.music.Select(_c => _c.Name).Distinct().Count());
    }

    [Fact]
    public void Music_TracksDifferInTempoAndContent()
    {
        var m = _bank.music;
        // Distinct frame counts stand in for distinct tempos, so two tracks of equal length fail
        // even if their notes differ.
        Assert.Equal(m.Length, m.Select(_c => _c.FrameCount).Distinct().Count());
        for (var i = 0; i < m.Length; i++)
            for (var j = i + 1; j < m.Length; j++)
                Assert.True(Math.Abs(Correlation(m[i].Samples, m[j].Samples)) < 0.5, $"{m[i].Name} and {m[j].Name} sound alike");
    }

    /// <summary>
    /// Relies on at least three tracks; a fourth would need its index added here.
    /// </summary>
    public static TheoryData<int> MusicIndices => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(MusicIndices))]
    public void Music_IsAudible_PeaksBelowFullScale_AndUsesBothSides(int _index)
    {
        var clip = _bank.music[_index];
        var peak = Peak(clip.Samples);
        Assert.InRange(peak, _fullScale / 4, _fullScale * 9 / 10);
        Assert.True(Rms(clip.Samples) > _fullScale / 30.0);
        var l = Channel(clip, 0);
        var r = Channel(clip, 1);
        // No absolute value here: sides that mirror each other in sign count as different.
        Assert.True(Correlation(l, r) < 0.98, "left and right are the same");
    }

    [Theory]
    [MemberData(nameof(MusicIndices))]
    public void Music_LoopsWithoutAClick(int _index)
    {
        var clip = _bank.music[_index];
        var s = clip.Samples;
        for (var ch = 0; ch < 2; ch++)
        {
            // The last frame holds the final two samples, left at Length - 2 and right at Length -
            // 1, so adding the channel picks the matching side.
            int first = s[ch], last = s[s.Length - 2 + ch];
            // Both ends sit near silence, so the first start does not click either...
            Assert.InRange(Math.Abs(first), 0, _fullScale / 50);
            Assert.InRange(Math.Abs(last), 0, _fullScale / 50);
            // ...and the step across the seam is no bigger than an ordinary step between samples.
            Assert.True(Math.Abs(last - first) <= LargestStep(s, ch), $"seam step {Math.Abs(last - first)}");
        }
    }

    [Theory]
    [MemberData(nameof(MusicIndices))]
    public void Music_KeepsPlayingThroughTheLoop(int _index)
    {
        // No silent holes: every half second has some sound.
        var clip = _bank.music[_index];
        // Half a second of frames times two channels: 22050 / 2 * 2 = 22050 samples. The product
        // is even, so each window starts on a left sample. A remainder shorter than a window is
        // not checked.
        var window = clip.SampleRate / 2 * 2;
        for (var start = 0; start + window <= clip.Samples.Length; start += window)
            Assert.True(Rms(clip.Samples.AsSpan(start, window)) > _fullScale / 200.0, $"quiet at {start / 2 / (float)clip.SampleRate:0.0} s");
    }

    // Helpers -------------------------------------------------------------------------

    static int Peak(ReadOnlySpan<short> _s)
    {
        var p = 0;
        // Widened to int first, because Math.Abs on the short value -32768 throws. An empty span
        // gives 0.
        foreach (var x in _s) p = Math.Max(p, Math.Abs((int)x));
        return p;
    }

    static double Rms(ReadOnlySpan<short> _s)
    {
        double sum = 0;
        foreach (var x in _s) sum += (double)x * x;
        // The divisor of at least 1 makes an empty span give 0 instead of NaN.
        return Math.Sqrt(sum / Math.Max(1, _s.Length));
    }

    static short[] Channel(AudioClip _c, int _ch)
    {
        var o = new short[_c.FrameCount];
        for (var i = 0; i < o.Length; i++) o[i] = _c.Samples[i * _c.Channels + _ch];
        return o;
    }

    /// <summary>Normalised correlation over the common length.</summary>
    static double Correlation(short[] _a, short[] _b)
    {
        // Compares samples at equal positions, so a copy shifted in time may score low. Loudness
        // cancels out: a copy at half volume still scores 1.
        var n = Math.Min(_a.Length, _b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            ab += (double)_a[i] * _b[i];
            aa += (double)_a[i] * _a[i];
            bb += (double)_b[i] * _b[i];
        }
        // A silent input would divide by zero, so it counts as unrelated.
        return aa == 0 || bb == 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }

    static int LargestStep(short[] _s, int _ch)
    {
        var m = 0;
        // Strides by two to stay within one channel, so it suits stereo clips only.
        for (var i = _ch + 2; i < _s.Length; i += 2) m = Math.Max(m, Math.Abs(_s[i] - _s[i - 2]));
        return m;
    }

    static double CrossingsPerSecond(AudioClip _c, float _from, float _to)
    {
        // Expects a mono clip and times in seconds inside it. A wave crosses zero twice per cycle,
        // hence the halving: 880 crossings in one second give 440. Zero counts as positive.
        int a = (int)(_from * _c.SampleRate), b = (int)(_to * _c.SampleRate), n = 0;
        for (var i = a + 1; i < b; i++)
            if ((_c.Samples[i - 1] < 0) != (_c.Samples[i] < 0)) n++;
        return n / 2.0 / (_to - _from);
    }

    /// <summary>The semitone (MIDI number, 40-110) carrying the most energy in a stretch of a mono clip.</summary>
    static int DominantMidi(AudioClip _c, float _from, float _to)
    {
        int a = (int)(_from * _c.SampleRate), b = (int)(_to * _c.SampleRate);
        var best = 0;
        var bestPower = -1.0;
        for (var midi = 40; midi <= 110; midi++)
        {
            // Note 69 is 440 Hz and every 12 notes double it, so 81 gives 880 Hz.
            var f = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
            // Goertzel filter: one recurrence per candidate note measures the energy at that
            // single frequency, with no full Fourier transform. The states s1 and s2 must start
            // from zero for each note.
            var w = 2 * Math.Cos(2 * Math.PI * f / _c.SampleRate);
            double s1 = 0, s2 = 0;
            for (var i = a; i < b; i++)
            {
                var s0 = _c.Samples[i] + w * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            var power = s1 * s1 + s2 * s2 - w * s1 * s2;
            // The strict comparison keeps the lower note on a tie, and the start at -1 means even
            // silence yields a note, 40.
            if (power > bestPower) { bestPower = power; best = midi; }
        }
        return best;
    }
}
