/*
 * Checks the WAV bytes that WaveFile.Build makes from a clip in three ways: header fields at their
 * fixed offsets, exact sample bytes, and a round trip through Raylib's own decoder. Ramp supplies
 * the clips for the header and round-trip tests.
 */
using System.Buffers.Binary;
using System.Text;
using Raylib_cs;
using Twofold.Desktop;
using Twofold.Runtime;

namespace Twofold.Desktop.Tests.Audio;

// Raylib is one process-wide library: its audio device and its windows are used by one test at a time.
[Collection("window")]
public sealed class WaveFileTests
{
    static AudioClip Ramp(int _channels, int _frames, int _rate)
    {
        // Samples are interleaved, so a stereo clip needs two per frame.
        var s = new short[_frames * _channels];
        // Values climb from -32767 in steps of 37 and do not repeat within the at most 1000
        // samples used here, so a lost, shifted or swapped sample shows up.
        for (var i = 0; i < s.Length; i++) s[i] = (short)(i * 37 % 65535 - 32767);
        return new AudioClip("ramp", s, _rate, _channels);
    }

    [Theory]
    [InlineData(1, 100, 44100)]
    [InlineData(2, 100, 22050)]
    [InlineData(2, 0, 8000)]
    public void Build_WritesAPcmRiffHeaderThatMatchesTheClip(int _channels, int _frames, int _rate)
    {
        var clip = Ramp(_channels, _frames, _rate);
        var b = WaveFile.Build(clip);
        var s = b.AsSpan();

        // A 44-byte header plus two bytes per sample: 100 stereo frames give 444 bytes and a RIFF
        // size of 436. With no frames the header stands alone.
        Assert.Equal(44 + clip.Samples.Length * 2, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));
        Assert.Equal(_channels, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        Assert.Equal(_rate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        // Bytes per second, then bytes per frame: 22050 Hz stereo gives 88200 and 4.
        Assert.Equal(_rate * _channels * 2, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(_channels * 2, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
    }

    [Fact]
    public void Build_StoresTheSamplesLittleEndianInOrder()
    {
        var clip = new AudioClip("x", [0, 1, -1, short.MaxValue, short.MinValue, 0x1234], 8000, 2);
        var b = WaveFile.Build(clip);
        // Low byte first: 0x1234 becomes 34 12 and short.MinValue becomes 00 80. The slice skips
        // the header.
        Assert.Equal(new byte[] { 0, 0, 1, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0x00, 0x80, 0x34, 0x12 }, b[44..]);
    }

    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public unsafe void Build_IsReadBackByRaylib_SampleForSample(int _channels, int _rate)
    {
        // Decoding needs no sound device.
        var clip = Ramp(_channels, 500, _rate);
        var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile.Build(clip));
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            // Raylib counts frames here, so stereo also gives 500 although it holds 1000 samples.
            Assert.Equal((uint)clip.FrameCount, wave.SampleCount);
            Assert.Equal((uint)_channels, wave.Channels);
            Assert.Equal((uint)_rate, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            // The span points into Raylib's unmanaged memory and is valid only until UnloadWave,
            // so the comparison stays inside the try.
            var data = new ReadOnlySpan<short>(wave.Data, clip.Samples.Length);
            Assert.True(data.SequenceEqual(clip.Samples));
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
