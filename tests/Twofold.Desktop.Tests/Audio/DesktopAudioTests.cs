/*
 * Exercises DesktopAudio together with a scene's audio, mostly without opening a sound device.
 * Tests that never call TryInit behave the same on any machine; the one that does accepts either
 * outcome and checks that the rest agrees with it.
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

        audio.Update(scene.Audio);
        source.PlayOneShot(new AudioClip("pop", new short[100], 8000, 1));
        audio.Update(scene.Audio);

        Assert.False(scene.Audio.HostAttached);
        Assert.Equal(0, scene.Audio.PendingCount);
        // The play is still counted though its request was dropped, so game logic can be checked
        // without sound.
        Assert.Equal(1, scene.Audio.PlayCount("pop"));
        Assert.Equal(0, audio.VoiceCount);
        // Disposing twice must be harmless, even when no device was opened.
        audio.Dispose();
        audio.Dispose();
    }

    [Fact]
    public void Preload_WithoutADevice_LoadsNothing()
    {
        using var audio = new DesktopAudio();
        var clip = new AudioClip("pop", new short[100], 8000, 1);
        audio.Preload([clip], [clip]);
        Assert.Equal(0, audio.VoiceCount);
        Assert.Equal(0, audio.MusicCount);
    }

    [Fact]
    public void TryInit_EitherOpensTheDevice_OrSaysOnceThatTheGameRunsSilent()
    {
        // Machines without a sound card (CI) take the silent path; it must not throw or crash.
        var log = new Log();
        // The scene writes to the same log, so the exact comparison below also fails on any extra
        // message from it.
        using var scene = new Scene(new SceneServices { log = log });
        using var audio = new DesktopAudio();
        audio.Attach(scene.Audio);

        var ready = audio.TryInit(log);
        // A second call must repeat the first result and, when silent, add no second message.
        var again = audio.TryInit(log);

        Assert.Equal(ready, again);
        Assert.Equal(ready, audio.IsReady);
        Assert.Equal(ready, scene.Audio.HostAttached);
        if (!ready)
            Assert.Equal([DesktopAudio.silentMessage], log.Entries.Select(_e => _e.Message));
        var source = scene.CreateObject("fx").AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("pop", new short[800], 8000, 1));
        audio.Update(scene.Audio);
        // Holds both ways: with a device Update takes the request, without one it was never
        // queued.
        Assert.Equal(0, scene.Audio.PendingCount);
    }

    [Fact]
    public void Dispose_DetachesTheScene()
    {
        using var scene = new Scene();
        var audio = new DesktopAudio();
        audio.Attach(scene.Audio);
        audio.Dispose();
        Assert.False(scene.Audio.HostAttached);
        // An update after disposal must not attach the scene again.
        audio.Update(scene.Audio);
        Assert.False(scene.Audio.HostAttached);
    }
}
