/*
 * Plays sounds for the game through two sources, one for effects and one for music. Awake claims
 * the shared slot in Game, and each named effect method passes a SoundBank index to Fx, so clips
 * must follow the order of those indices.
 */
using Twofold.Runtime;

namespace Twofold.Game.Services;

/// <summary>The single sound player: effects as overlapping one-shots, one music track at a time.</summary>
public sealed class AudioManager : GameComponent, IGameSounds
{

    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioClip[] musics = Array.Empty<AudioClip>();
    public AudioSource? fxSource;
    public AudioSource? musicSource;

    protected override void Awake() => Singleton.ClaimSlot(ref Game.sounds, this);

    /// <summary>
    /// Gives up the shared reference only if it is still this instance, so destroying a duplicate
    /// leaves the active player in place.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Game.AudioManager == this) Game.AudioManager = null;
    }

    public void PlayMusic()
    {
        if (musicSource == null || musics.Length == 0) return;
        musicSource.clip = musics[Scene.Random.Range(0, musics.Length)];
        musicSource.Play();
    }

    /// <summary>
    /// The upper bound is exclusive, so the + 1 lets startGameC be picked too.
    /// </summary>
    public void PlayStartGameSound() => Fx(Scene.Random.Range(SoundBank.startGameA, SoundBank.startGameC + 1));
    public void PlayShootSound() => Fx(SoundBank.shoot);
    public void PlayErrorSound() => Fx(SoundBank.error);
    public void PlaySpecialButtonSound() => Fx(SoundBank.specialButton);
    public void PlayNormalButtonSound() => Fx(SoundBank.normalButton);
    public void PlayOpenPopupSound() => Fx(SoundBank.popup);
    public void PlayClosePopupSound() => Fx(SoundBank.popup);
    public void PlayRewardPopup() => Fx(SoundBank.reward);
    public void PlayMergeCubeSound() => Fx(SoundBank.merge);
    public void PlaySpawnCubeSound() => Fx(SoundBank.spawn);
    public void PlayEndGameSound() => Fx(SoundBank.endGame);

    /// <summary>
    /// An effect without a source or a clip at its index is silently skipped.
    /// </summary>
    void Fx(int _index)
    {
        if (fxSource != null && _index < clips.Length) fxSource.PlayOneShot(clips[_index]);
    }
}
