/*
 * Covers the scene's audio hub: conversion between decibels and gain, named volumes, the queue of
 * requests a host drains, and the history of what was played. Sources feed both the queue and the
 * history, but the queue fills only while a host is attached, whereas the history is kept either
 * way. Both are bounded, so several tests overfill them and check what is dropped and what is
 * still counted. The last test holds idle frames to zero allocations.
 */
using Twofold.Runtime;

namespace Twofold.Runtime.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// Gain is 10^(dB/20): -6.0206 / 20 is -0.30103, which gives 0.5. The -79.9 case sits just
    /// above the silence limit and still rounds to 0.0001 at four places, not to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-10f, 0.316228f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(6.0206f, 2f)]
    public void DbToGain_IsTenToTheDbOverTwenty(float _db, float _gain)
    {
        Assert.Equal(_gain, AudioSystem.DbToGain(_db), 4);
    }

    /// <summary>
    /// NaN needs its own case: ordered comparisons with it are false, so a plain test for "at or
    /// below -80" would let it through.
    /// </summary>
    [Theory]
    [InlineData(-80f)]
    [InlineData(-80.0001f)]
    [InlineData(-200f)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void DbToGain_IsSilentAtMinusEightyAndBelow(float _db)
    {
        Assert.Equal(0f, AudioSystem.DbToGain(_db));
    }

    [Fact]
    public void DbToGain_CapsBoostsAtTwentyDb()
    {
        // 20 dB is 10^1, a gain of 10; 40 dB would be 100 without the cap.
        Assert.Equal(10f, AudioSystem.DbToGain(40f), 4);
        Assert.Equal(10f, AudioSystem.DbToGain(float.PositiveInfinity), 4);
    }

    /// <summary>
    /// By the formula 1e-9 would be -180 dB, zero minus infinity and a negative gain NaN; all three
    /// stop at the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(1e-9f, -80f)]
    public void GainToDb_InvertsTheConversionDownToSilence(float _gain, float _db)
    {
        Assert.Equal(_db, AudioSystem.GainToDb(_gain), 3);
    }

    [Fact]
    public void Volumes_AreZeroDbUntilSet_AndKeepWhatWasSet()
    {
        var audio = new AudioSystem();
        // GetFloat tells an unset group apart by returning false, while GetVolumeDb and GetGain
        // treat it as full level: 0 dB, gain 1.
        Assert.False(audio.GetFloat("FxVol", out _));
        Assert.Equal(0f, audio.GetVolumeDb("FxVol"));
        Assert.Equal(1f, audio.GetGain("MusicVol"));

        audio.SetFloat("MusicVol", -10f);
        audio.SetFloat("FxVol", -80f);

        Assert.True(audio.GetFloat("MusicVol", out var music));
        Assert.Equal(-10f, music);
        Assert.Equal(0.316228f, audio.GetGain("MusicVol"), 4);
        Assert.Equal(0f, audio.GetGain("FxVol"));
    }

    [Fact]
    public void ClearFloat_BringsAGroupBackToFullLevel()
    {
        var audio = new AudioSystem();
        audio.SetFloat("FxVol", -80f);
        Assert.True(audio.ClearFloat("FxVol"));
        // The second call has nothing left to remove and says so.
        Assert.False(audio.ClearFloat("FxVol"));
        Assert.Equal(1f, audio.GetGain("FxVol"));
    }

    [Fact]
    public void Requests_WithoutHost_GoToHistoryOnly()
    {
        using var scene = new Scene();
        var source = scene.CreateObject("fx").AddComponent<AudioSource>();
        var clip = TestClips.Make("shoot");

        // With no host to drain them, queued requests would only pile up. All 1000 plays are
        // counted, yet the list of recent requests stops at its capacity.
        for (var i = 0; i < 1000; i++) source.PlayOneShot(clip);

        Assert.Equal(0, scene.Audio.PendingCount);
        var drained = new List<AudioRequest>();
        Assert.Equal(0, scene.Audio.DrainRequests(drained));
        Assert.Equal(1000, scene.Audio.PlayCount("shoot"));
        Assert.Equal(AudioSystem.recentCapacity, scene.Audio.RecentRequests().Count);
    }

    [Fact]
    public void DrainRequests_HandsOverInOrderAndEmptiesTheQueue()
    {
        using var scene = new Scene();
        scene.Audio.HostAttached = true;
        var fx = scene.CreateObject("fx").AddComponent<AudioSource>();
        fx.mixerVolume = "FxVol";
        var music = scene.CreateObject("music").AddComponent<AudioSource>();
        music.mixerVolume = "MusicVol";
        music.loop = true;
        music.clip = TestClips.Make("track");
        var shoot = TestClips.Make("shoot");

        fx.PlayOneShot(shoot);
        music.Play();
        fx.PlayOneShot(shoot);

        var drained = new List<AudioRequest>();
        Assert.Equal(3, scene.Audio.DrainRequests(drained));
        Assert.Equal(0, scene.Audio.PendingCount);
        // The order across two sources is the order of the calls, and each request carries its own
        // source's group and loop flag.
        Assert.Equal(
            new[] { (AudioRequestKind.OneShot, "shoot", "FxVol", false), (AudioRequestKind.Restart, "track", "MusicVol", true), (AudioRequestKind.OneShot, "shoot", "FxVol", false) },
            drained.Select(_r => (kind: _r.Kind, name: _r.Clip!.Name, mixerVolume: _r.MixerVolume, loop: _r.Loop)).ToArray());
        Assert.Same(fx, drained[0].Source);
        Assert.Same(music, drained[1].Source);

        // Emptied first, so that anything found in the list afterwards must have come from the
        // second drain.
        drained.Clear();
        Assert.Equal(0, scene.Audio.DrainRequests(drained));
        Assert.Empty(drained);
    }

    [Fact]
    public void Queue_IsBoundedWhenTheHostFallsBehind()
    {
        using var scene = new Scene();
        scene.Audio.HostAttached = true;
        var fx = scene.CreateObject("fx").AddComponent<AudioSource>();
        var clip = TestClips.Make("merge");

        // Ten more than the queue holds: those ten are dropped and counted as dropped, while the
        // play count still includes them.
        for (var i = 0; i < AudioSystem.maxPendingRequests + 10; i++) fx.PlayOneShot(clip);

        Assert.Equal(AudioSystem.maxPendingRequests, scene.Audio.PendingCount);
        Assert.Equal(10, scene.Audio.DroppedRequests);
        Assert.Equal(AudioSystem.maxPendingRequests + 10, scene.Audio.PlayCount("merge"));
    }

    [Fact]
    public void History_KeepsTheLastRequestsOldestFirst()
    {
        using var scene = new Scene();
        var fx = scene.CreateObject("fx").AddComponent<AudioSource>();
        // Five clips more than the history holds, so c0 to c4 fall out and c5 becomes the oldest
        // entry.
        var clips = Enumerable.Range(0, AudioSystem.recentCapacity + 5).Select(_i => TestClips.Make("c" + _i)).ToArray();

        foreach (var c in clips) fx.PlayOneShot(c);

        var recent = scene.Audio.RecentRequests();
        Assert.Equal(AudioSystem.recentCapacity, recent.Count);
        Assert.Equal("c5", recent[0].Clip!.Name);
        Assert.Equal("c" + (clips.Length - 1), recent[^1].Clip!.Name);
    }

    [Fact]
    public void History_CountsOnlyABoundedNumberOfNames_ButEveryPlay()
    {
        using var scene = new Scene();
        var fx = scene.CreateObject("fx").AddComponent<AudioSource>();
        // Three names beyond the limit. A name already counted, such as n0, goes on counting and
        // reaches 2, while the last new name gets no counter and reads 0. TotalPlays includes them
        // all, hence extra + 1.
        var extra = AudioSystem.maxCountedClipNames + 3;

        for (var i = 0; i < extra; i++) fx.PlayOneShot(TestClips.Make("n" + i));
        fx.PlayOneShot(TestClips.Make("n0"));

        Assert.Equal(extra + 1, scene.Audio.TotalPlays);
        Assert.Equal(2, scene.Audio.PlayCount("n0"));
        Assert.Equal(0, scene.Audio.PlayCount("n" + (extra - 1)));
    }

    [Fact]
    public void LastMusicClip_FollowsRestartsOnTheMusicGroupOnly()
    {
        using var scene = new Scene();
        var fx = scene.CreateObject("fx").AddComponent<AudioSource>();
        var music = scene.CreateObject("music").AddComponent<AudioSource>();
        music.mixerVolume = "MusicVol";
        scene.Audio.MusicMixerVolume = "MusicVol";
        var a = TestClips.Make("a");
        var b = TestClips.Make("b");

        music.clip = a;
        music.Play();
        // The effects source restarts a clip too, but outside the music group, so it changes
        // LastClip and leaves LastMusicClip alone.
        fx.clip = b;
        fx.Play();
        fx.PlayOneShot(b);

        Assert.Same(a, scene.Audio.LastMusicClip);
        Assert.Same(b, scene.Audio.LastClip);
    }

    [Fact]
    public void ClearHistory_ForgetsCountsButNotVolumes()
    {
        using var scene = new Scene();
        var fx = scene.CreateObject("fx").AddComponent<AudioSource>();
        scene.Audio.SetFloat("FxVol", -80f);
        fx.PlayOneShot(TestClips.Make("x"));

        scene.Audio.ClearHistory();

        Assert.Equal(0, scene.Audio.PlayCount("x"));
        Assert.Equal(0, scene.Audio.TotalPlays);
        Assert.Null(scene.Audio.LastClip);
        Assert.Empty(scene.Audio.RecentRequests());
        // Volumes are settings and not history, so the silenced group must stay silent.
        Assert.Equal(-80f, scene.Audio.GetVolumeDb("FxVol"));
    }

    [Fact]
    public void FramesWithoutSound_AllocateNothing()
    {
        using var scene = new Scene();
        scene.Audio.HostAttached = true;
        scene.CreateObject("fx").AddComponent<AudioSource>();
        var drained = new List<AudioRequest>(8);
        // Warms up the calls so that one-time allocations are over before measuring. The list also
        // gets its capacity up front.
        for (var i = 0; i < 10; i++) { scene.Audio.DrainRequests(drained); scene.Audio.GetGain("FxVol"); }

        // Steady repeats the work and keeps the lowest round, so a single stray allocation by the
        // runtime does not fail the test.
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                scene.Audio.DrainRequests(drained);
                scene.Audio.GetGain("FxVol");
                scene.Audio.GetGain("MusicVol");
            }
        }));
    }
}
