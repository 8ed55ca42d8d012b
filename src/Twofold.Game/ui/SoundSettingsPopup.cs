/*
 * The sound and music switches are kept in the scene's store as 1 or 0, with a working copy in two
 * fields. Each opening rereads the store through CheckSoundInfo, while a press flips one field and
 * writes it back. Both paths end by redrawing the switches and setting the mixer volumes from the
 * fields.
 */
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.UI;

/// <summary>What both settings screens share: the sound and music switches, stored, shown and written to the mixer.</summary>
public abstract class SoundSettingsPopup : PopupBase
{
    public AudioSystem? audioMixer;
    /// <summary>Icon names: sound off, sound on, music off, music on.</summary>
    public string[] onOffSprite = { "sound_off", "sound", "music_off", "music" };
    /// <summary>
    /// In this array and the two below, index 0 is sound and 1 is music; an entry may be null, but
    /// both must exist because Show indexes them directly.
    /// </summary>
    public Image?[] buttonIcons = new Image?[2];
    public GameObject?[] toggleOn = new GameObject?[2];
    public GameObject?[] toggleOff = new GameObject?[2];
    bool _isSoundOn = true;
    bool _isMusicOn = true;
    /// <summary>The privacy-policy page, a setting of the build.</summary>
    public string privacyPolicyUrl = "";


    public override void Open()
    {
        base.Open();
        CheckSoundInfo();
    }

    public void CheckSoundInfo()
    {
        // A missing key counts as on; a stored value other than 1 reads as off.
        _isSoundOn = Scene.Store.GetInt(GameConstant.keySound, 1) == 1;
        _isMusicOn = Scene.Store.GetInt(GameConstant.keyMusic, 1) == 1;
        ShowSwitches();
        WriteMixer();
    }

    public void OnClickBtn(int _id)
    {
        Game.AudioManager?.PlayNormalButtonSound();
        // Id 0 is sound; any other id flips music.
        if (_id == 0)
        {
            _isSoundOn = !_isSoundOn;
            Scene.Store.SetInt(GameConstant.keySound, _isSoundOn ? 1 : 0);
        }
        else
        {
            _isMusicOn = !_isMusicOn;
            Scene.Store.SetInt(GameConstant.keyMusic, _isMusicOn ? 1 : 0);
        }
        ShowSwitches();
        WriteMixer();
        Scene.Store.Save();
    }

    public void OnPrivacyPolicy()
    {
        Game.AudioManager?.PlayNormalButtonSound();
        var url = privacyPolicyUrl;
        // The checks run left to right, so openUrl is called only with an address and a handler;
        // its false result also ends in the warning.
        if (url.Length == 0 || Scene.openUrl == null || !Scene.openUrl(url))
            Scene.Log.Warning("The privacy policy page could not be opened: " + (url.Length == 0 ? "no address is set" : url));
    }

    void ShowSwitches()
    {
        Show(0, _isSoundOn, _isSoundOn ? onOffSprite[1] : onOffSprite[0]);
        Show(1, _isMusicOn, _isMusicOn ? onOffSprite[3] : onOffSprite[2]);
    }

    void Show(int _i, bool _on, string _icon)
    {
        toggleOn[_i]?.SetActive(_on);
        toggleOff[_i]?.SetActive(!_on);
        if (buttonIcons[_i] is { } image) image.icon = _icon;
    }

    void WriteMixer()
    {
        audioMixer?.SetFloat(GameNames.fxVolume, _isSoundOn ? 0f : -80f);
        audioMixer?.SetFloat(GameNames.musicVolume, _isMusicOn ? -10f : -80f);
    }
}
