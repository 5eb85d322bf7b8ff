/*
 * A toggle changes the setting through SoundManger, then plays the click, and only then redraws
 * the icons from the stored preferences, so the page keeps no on or off state of its own.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>The menu's settings page: the three toggles go to the sound manager, and each shows its on or off icon.</summary>
public class MenuSettings : Behaviour
{
    public SceneObject? Sound_on, Sound_off, Music_on, Music_off, Vibrate_on, Vibrate_off;

    protected override void OnEnable() => ShowStates();

    public void SoundOnOff() { SoundManger.mee?.Snd_onoff(); ButtonSound(); ShowStates(); }
    public void MusicOnOff() { SoundManger.mee?.Music_onoff(); ButtonSound(); ShowStates(); }
    public void VibrateOnOff() { SoundManger.mee?.Vibrate_onoff(); ButtonSound(); ShowStates(); }

    public void Privacy() => AdManager.instance?.Privacypolicybuttonfunction();
    public void Terms() => AdManager.instance?.Termsofserviceuttonfunction();

    /// <summary>The click every menu button makes.</summary>
    public void ButtonSound()
    {
        var snd = SoundManger.mee;
        // With no sound manager the whole call is skipped, its argument included, so btn_snd is
        // not read through null.
        snd?.BtnBgSound(snd.btn_snd);
    }

    void ShowStates()
    {
        // On means exactly 0.8: any other stored value, 0.5 for example, shows the off icon.
        Set(Sound_on, Sound_off, Preferences.GetFloat(PrefKeys.Sound) == 0.8f);
        Set(Music_on, Music_off, Preferences.GetFloat(PrefKeys.Music) == 0.8f);
        Set(Vibrate_on, Vibrate_off, Preferences.GetString(PrefKeys.Vibrate) == "on");
    }

    static void Set(SceneObject? on, SceneObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }
}
