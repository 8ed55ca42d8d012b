/*
 * Describes how an audio source turns calls into requests for the host and what it reports about
 * its own playback. Make builds a scene with a host attached, so requests queue up until a test
 * drains them into its list. Play starts the source's own clip with a Restart request, while
 * PlayOneShot adds an independent sound. Playback time moves only as the scene is stepped, so the
 * tests count frames to reach a point in a clip.
 */
using Twofold.Runtime;

namespace Twofold.Runtime.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// HostAttached has to be set before anything plays, or the requests would not be queued for
    /// draining. The caller owns the scene and disposes it, and the list comes back empty for the
    /// test to fill.
    /// </summary>
    static (Scene scene, AudioSource source, List<AudioRequest> drained) Make()
    {
        var scene = new Scene();
        scene.Audio.HostAttached = true;
        var source = scene.CreateObject("source").AddComponent<AudioSource>();
        return (scene, source, new List<AudioRequest>());
    }

    [Fact]
    public void PlayOneShot_DoesNotCutPreviousSound()
    {
        var (scene, source, drained) = Make();
        using var _ = scene;
        var merge = TestClips.Make("merge");

        source.PlayOneShot(merge);
        scene.Step(1 / 60f);
        source.PlayOneShot(merge);
        scene.Audio.DrainRequests(drained);

        Assert.Equal(2, drained.Count);
        Assert.All(drained, _r => Assert.Equal(AudioRequestKind.OneShot, _r.Kind));
        Assert.DoesNotContain(drained, _r => _r.Kind == AudioRequestKind.Stop);
        Assert.Equal(2, scene.Audio.PlayCount("merge"));
    }

    [Fact]
    public void PlayOneShot_LeavesTheSourcesOwnClipPlaying()
    {
        var (scene, source, _) = Make();
        using var __ = scene;
        source.clip = TestClips.Make("track", 10f);
        source.loop = true;
        source.Play();

        source.PlayOneShot(TestClips.Make("pop"));

        // A one-shot neither stops nor replaces the clip begun by Play, so PlayingClip still names
        // the track.
        Assert.True(source.IsPlaying);
        Assert.Equal("track", source.PlayingClip!.Name);
    }

    [Fact]
    public void Play_RestartsEvenTheSameClipFromItsBeginning()
    {
        var (scene, source, drained) = Make();
        using var _ = scene;
        source.clip = TestClips.Make("track", 10f);
        source.Play();
        // 90 frames of 1/60 second make 1.5 seconds, well inside the 10-second clip, so the second
        // Play has a position to reset.
        for (var i = 0; i < 90; i++) scene.Step(1 / 60f);
        Assert.Equal(1.5f, source.Time, 2);

        source.Play();

        Assert.Equal(0f, source.Time);
        scene.Audio.DrainRequests(drained);
        Assert.Equal(new[] { AudioRequestKind.Restart, AudioRequestKind.Restart }, drained.Select(_r => _r.Kind).ToArray());
        Assert.Equal(2, scene.Audio.PlayCount("track"));
    }

    [Fact]
    public void Play_ReplacesTheClipThePreviousPlayStarted()
    {
        var (scene, source, _) = Make();
        using var __ = scene;
        source.clip = TestClips.Make("a", 10f);
        source.Play();
        source.clip = TestClips.Make("b", 10f);
        source.Play();

        Assert.Equal("b", source.PlayingClip!.Name);
    }

    /// <summary>
    /// The clip lasts one second: 59 frames are about 0.98 s and 61 about 1.02 s. Exactly 60 is
    /// left out because the summed float steps may land on either side of the end. The looping case
    /// runs for ten clip lengths.
    /// </summary>
    [Theory]
    [InlineData(false, 59, true)]
    [InlineData(false, 61, false)]
    [InlineData(true, 600, true)]
    public void IsPlaying_FollowsTheClipLengthUnlessItLoops(bool _loop, int _frames, bool _expected)
    {
        var (scene, source, _) = Make();
        using var __ = scene;
        source.clip = TestClips.Make("one-second");
        source.loop = _loop;
        source.Play();

        for (var i = 0; i < _frames; i++) scene.Step(1 / 60f);

        Assert.Equal(_expected, source.IsPlaying);
    }

    [Fact]
    public void IsPlaying_RunsOnRealTime_WhileTheGameIsFrozen()
    {
        var (scene, source, _) = Make();
        using var __ = scene;
        // Game time stands still at scale 0, but the 70 frames still add up to about 1.17 real
        // seconds, past the end of the clip.
        scene.Time.timeScale = 0f;
        source.clip = TestClips.Make("one-second");
        source.Play();

        for (var i = 0; i < 70; i++) scene.Step(1 / 60f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loop_IsTakenWhenPlayIsCalled()
    {
        var (scene, source, drained) = Make();
        using var _ = scene;
        source.clip = TestClips.Make("track");
        source.loop = true;
        source.Play();
        // Changed only after Play, so neither the queued request nor the running playback may pick
        // it up. The 120 frames below are two clip lengths, which a clip that did not loop would
        // not survive.
        source.loop = false;

        scene.Audio.DrainRequests(drained);
        Assert.True(drained[0].Loop);
        for (var i = 0; i < 120; i++) scene.Step(1 / 60f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_WithoutClip_DoesNothing()
    {
        var (scene, source, drained) = Make();
        using var _ = scene;
        source.Play();
        // A null clip is accepted and ignored in the same way as a source without a clip.
        source.PlayOneShot(null);

        Assert.Equal(0, scene.Audio.DrainRequests(drained));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void InactiveSource_PlaysNothing()
    {
        var (scene, source, drained) = Make();
        using var _ = scene;
        source.GameObject.SetActive(false);
        source.clip = TestClips.Make("x");

        source.Play();
        source.PlayOneShot(source.clip);

        Assert.Equal(0, scene.Audio.DrainRequests(drained));
        // The plays are not even counted, so an inactive source leaves no trace in the history
        // either.
        Assert.Equal(0, scene.Audio.TotalPlays);
    }

    [Fact]
    public void GoingInactive_StopsWhatPlayStarted()
    {
        var (scene, source, drained) = Make();
        using var _ = scene;
        source.clip = TestClips.Make("track");
        source.loop = true;
        source.Play();

        source.GameObject.SetActive(false);

        scene.Audio.DrainRequests(drained);
        // Switching the object off sends the host a Stop, which a looping clip needs because it
        // would not end by itself.
        Assert.Equal(new[] { AudioRequestKind.Restart, AudioRequestKind.Stop }, drained.Select(_r => _r.Kind).ToArray());
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DestroyingTheObject_StopsItsSource()
    {
        var (scene, source, drained) = Make();
        using var _ = scene;
        source.clip = TestClips.Make("track");
        source.Play();

        scene.Destroy(source.GameObject);

        scene.Audio.DrainRequests(drained);
        Assert.Equal(AudioRequestKind.Stop, drained[^1].Kind);
        // The Stop still carries the destroyed source, so the host can tell whose sound to end.
        Assert.Same(source, drained[^1].Source);
    }

    [Fact]
    public void Stop_WithNothingStarted_SendsNothing()
    {
        var (scene, source, drained) = Make();
        using var _ = scene;
        source.PlayOneShot(TestClips.Make("pop"));
        // Only a sound begun by Play gives Stop something to end, so the one-shot's request stays
        // the only one.
        source.Stop();

        scene.Audio.DrainRequests(drained);
        Assert.Single(drained);
    }

    [Fact]
    public void PlayOnAwake_StartsTheClipWhenTheSourceBecomesActive()
    {
        using var scene = new Scene();
        scene.Audio.HostAttached = true;
        var go = scene.CreateObject("music");
        // The object sleeps while the source is set up. Added to an active object, the component
        // would wake at once, before its clip and playOnAwake were set.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = TestClips.Make("track");
        source.loop = true;
        source.playOnAwake = true;
        source.mixerVolume = "MusicVol";
        // Names the mixer group that counts as music; LastMusicClip follows only sources in that
        // group.
        scene.Audio.MusicMixerVolume = "MusicVol";

        go.SetActive(true);

        Assert.True(source.IsPlaying);
        Assert.Same(source.clip, scene.Audio.LastMusicClip);
    }

    [Fact]
    public void Requests_CarryTheSourcesMixerGroup()
    {
        var (scene, source, drained) = Make();
        using var _ = scene;
        source.mixerVolume = "MusicVol";
        source.PlayOneShot(TestClips.Make("x"));

        scene.Audio.DrainRequests(drained);
        Assert.Equal("MusicVol", drained[0].MixerVolume);
    }
}
