/*
 * Checks how DesktopAudio treats a scene's audio with and without an open device. Most tests never
 * call TryInit, so they behave alike on any machine; the one that does compares everything with
 * the value it returned and so passes with or without a sound card. Plays go through an
 * AudioSource, then Update is run on the scene's audio and the pending and voice counts are read.
 */
using Twofold.Desktop;
using Twofold.Runtime;

namespace Twofold.Desktop.Tests.Audio;

// Raylib is one process-wide library: its audio device and its windows are used by one test at a time.
[Collection("window")]
public sealed class DesktopAudioTests
{
    [Fact]
    public void WithoutADevice_RequestsAreNotQueued_AndNothingIsLoaded()
    {
        using var scene = new Scene();
        var audio = new DesktopAudio();
        var source = scene.CreateObject("fx").AddComponent<AudioSource>();

        audio.Update(scene.audio);
        source.PlayOneShot(new AudioClip("pop", new short[100], 8000, 1));
        audio.Update(scene.audio);

        Assert.False(scene.audio.hostAttached);
        Assert.Equal(0, scene.audio.pendingCount);
        // The play is still counted by clip name although nothing was queued for a host.
        Assert.Equal(1, scene.audio.PlayCount("pop"));
        Assert.Equal(0, audio.voiceCount);
        audio.Dispose();
        // A second Dispose must be harmless.
        audio.Dispose();
    }

    [Fact]
    public void Preload_WithoutADevice_LoadsNothing()
    {
        using var audio = new DesktopAudio();
        var clip = new AudioClip("pop", new short[100], 8000, 1);
        audio.Preload([clip], [clip]);
        Assert.Equal(0, audio.voiceCount);
        Assert.Equal(0, audio.musicCount);
    }

    [Fact]
    public void TryInit_EitherOpensTheDevice_OrSaysOnceThatTheGameRunsSilent()
    {
        // Machines without a sound card (CI) take the silent path; it must not throw or crash.
        var log = new Log();
        using var scene = new Scene(new SceneServices { log = log });
        using var audio = new DesktopAudio();
        audio.Attach(scene.audio);

        var ready = audio.TryInit(log);
        var again = audio.TryInit(log);

        Assert.Equal(ready, again);
        Assert.Equal(ready, audio.isReady);
        Assert.Equal(ready, scene.audio.hostAttached);
        // The scene shares this log, so exactly one entry may exist after both TryInit calls.
        if (!ready)
            Assert.Equal([DesktopAudio.silentMessage], log.entries.Select(e => e.message));
        var source = scene.CreateObject("fx").AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("pop", new short[800], 8000, 1));
        audio.Update(scene.audio);
        // Update must leave the queue empty whether the device opened or not.
        Assert.Equal(0, scene.audio.pendingCount);
    }

    [Fact]
    public void Dispose_DetachesTheScene()
    {
        using var scene = new Scene();
        var audio = new DesktopAudio();
        audio.Attach(scene.audio);
        audio.Dispose();
        Assert.False(scene.audio.hostAttached);
        // An Update after Dispose must not attach the scene again.
        audio.Update(scene.audio);
        Assert.False(scene.audio.hostAttached);
    }
}
