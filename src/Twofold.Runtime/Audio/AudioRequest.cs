namespace Twofold.Runtime;

public enum AudioRequestKind
{
    /// <summary>Plays over whatever the source is already playing.</summary>
    OneShot,
    /// <summary>Starts the source's clip from its beginning, replacing what the source played before.</summary>
    Restart,
    /// <summary>Silences what the source started with a restart.</summary>
    Stop,
}

/// <summary>One thing a source asked for this frame; the host turns it into sound.</summary>
public readonly record struct AudioRequest(AudioSource Source, AudioClip? Clip, AudioRequestKind Kind, bool Loop, string MixerVolume);
