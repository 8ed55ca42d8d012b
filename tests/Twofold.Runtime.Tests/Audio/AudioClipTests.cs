/*
 * Pins down how a clip derives length and frame count from interleaved samples, which formats its
 * constructor refuses, and how a clip still being synthesised behaves.
 */
using Twofold.Runtime;

namespace Twofold.Runtime.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// 11026 samples in 2 channels are 5513 frames, and 5513 / 22050 is 0.25 seconds to four
    /// places.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 44100, 1f)]
    [InlineData(22050, 2, 44100, 1f)]
    [InlineData(22050, 2, 11026, 0.25f)]
    [InlineData(8000, 1, 0, 0f)]
    public void Length_CountsFramesNotSamples(int _rate, int _channels, int _samples, float _seconds)
    {
        var clip = new AudioClip("c", new short[_samples], _rate, _channels);
        Assert.Equal(_seconds, clip.Length, 4);
        Assert.Equal(_samples / _channels, clip.FrameCount);
    }

    /// <summary>
    /// Nine samples divide evenly by 3, so that case fails on the channel count alone; with 2
    /// channels they leave half a frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10)]
    [InlineData(-1, 1, 10)]
    [InlineData(44100, 0, 10)]
    [InlineData(44100, 3, 9)]
    [InlineData(44100, 2, 9)]
    public void Constructor_RejectsWhatNoHostCouldPlay(int _rate, int _channels, int _samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("c", new short[_samples], _rate, _channels));
    }

    [Fact]
    public void Later_IsNotReady_UntilItsSynthesisIsDone_ThenReadsAsTheMadeClip()
    {
        // Lets the test decide when synthesis ends.
        var synthesis = new TaskCompletionSource<AudioClip>();
        var clip = AudioClip.Later(synthesis.Task);
        Assert.False(clip.IsReady);
        synthesis.SetResult(new AudioClip("chime", new short[882], 44100, 2));
        Assert.True(clip.IsReady);
        Assert.Equal("chime", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(441, clip.FrameCount);
    }
}
