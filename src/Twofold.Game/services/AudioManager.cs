using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>The single sound player: effects as overlapping one-shots, one music track at a time.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioClip[] musics = Array.Empty<AudioClip>();
    public AudioSource? fxSource;
    public AudioSource? musicSource;

    protected override void Awake() => Singleton.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlayMusic()
    {
        if (musicSource == null || musics.Length == 0) return;
        musicSource.clip = musics[scene.random.Range(0, musics.Length)];
        musicSource.Play();
    }

    public void PlayStartGameSound() => Fx(scene.random.Range(0, 3));
    public void PlayShootSound() => Fx(4);
    public void PlayErrorSound() => Fx(5);
    public void PlaySpecialButtonSound() => Fx(6);
    public void PlayNormalButtonSound() => Fx(7);
    public void PlayOpenPopupSound() => Fx(8);
    public void PlayClosePopupSound() => Fx(8);
    public void PlayRewardPopup() => Fx(9);
    public void PlayMergeCubeSound() => Fx(10);
    public void PlaySpawnCubeSound() => Fx(11);
    public void PlayEndGameSound() => Fx(12);

    void Fx(int _index)
    {
        if (fxSource != null && _index < clips.Length) fxSource.PlayOneShot(clips[_index]);
    }
}
