using Twofold.Desktop;

namespace Twofold.Desktop.Tests.Audio;

public sealed class VoiceChooserTests
{
    [Theory]
    // busy flags, start stamps, cap, expected
    [InlineData("", "", 8, 0)]            // no voice yet: make the first
    [InlineData("0", "5", 8, 0)]          // the one voice is free again
    [InlineData("1", "5", 8, 1)]          // it is busy: add an alias
    [InlineData("110", "1,2,3", 8, 2)]    // first idle voice, not a new one
    [InlineData("101", "1,2,3", 8, 1)]
    [InlineData("111", "1,2,3", 3, 0)]    // full pool: cut the oldest
    [InlineData("111", "9,2,3", 3, 1)]
    [InlineData("111", "9,8,3", 3, 2)]
    [InlineData("11", "4,4", 2, 0)]       // equal ages: the first
    [InlineData("1", "5", 1, 0)]          // a pool of one restarts its voice
    public void Choose_PrefersIdleVoices_ThenGrows_ThenCutsTheOldest(string _busy, string _started, int _cap, int _expected)
    {
        var busy = _busy.Select(_c => _c == '1').ToArray();
        var started = _started.Length == 0 ? [] : _started.Split(',').Select(long.Parse).ToArray();
        Assert.Equal(_expected, VoiceChooser.Choose(busy, started, _cap));
    }

    [Fact]
    public void Choose_NeverPassesTheCap_HoweverManyPlaysOverlap()
    {
        var busy = new List<bool>();
        var started = new List<long>();
        for (long stamp = 1; stamp <= 50; stamp++)
        {
            var i = VoiceChooser.Choose(busy.ToArray(), started.ToArray(), DesktopAudio.maxVoicesPerClip);
            if (i == busy.Count) { busy.Add(true); started.Add(stamp); }
            else started[i] = stamp;
        }
        Assert.Equal(DesktopAudio.maxVoicesPerClip, busy.Count);
        // Round-robin over the pool once it is full: the last plays are all still sounding.
        Assert.Equal(Enumerable.Range(43, 8).Select(_x => (long)_x), started.Order());
    }
}
