using CragRescue.Engine;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// The game's one sound player and the owner of the sound, music and vibration settings. It holds every
/// clip and six channels, lives through scene loads, and reads the settings again on every play, so a
/// toggle is heard on the very next sound.
/// </summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class SoundManger : Behaviour
{
    public AudioClip? Playbg_snd, Loading_snd, Lc_snd, preLc_snd, Lf_snd, btn_snd;
    public AudioClip? liondead_snd, lionattack_snd, dragondead_snd, dragonattack_snd, goriladead_snd, gorillaattack_snd;
    public AudioClip? fire_snd, enemyshot_snd, cannonShot_snd, swipe_snd, bomb_snd, spike_snd, playerdie_snd, ship_snd, jump_snd;
    public AudioClip? s1_snd, s2_snd, s3_snd, Key_unlock, Key_coins, Key_found1, Key_found;
    public AudioSource? MainSound_src, btn_src, effect_src, effect2_src, effect3_src, boat_src;
    [PerLaunch] public static SoundManger? mee;

    protected override void OnStart()
    {
        // The menu scene carries a sound player of its own so that it can be opened by itself; the one
        // born in the first scene has come along and stays the only one.
        if (mee is not null && mee != this && !mee.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        mee = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        FirstRunSettings();
    }

    // Written as soon as the player exists, so that pages built in the same scene (the menu's settings
    // icons) already read the first run's values.
    protected override void OnCreate() => FirstRunSettings();

    static void FirstRunSettings()
    {
        if (Preferences.HasKey(PrefKeys.Sound)) return;
        Preferences.SetFloat(PrefKeys.Sound, 0.8f);
        Preferences.SetFloat(PrefKeys.Music, 0.8f);
        Preferences.SetString(PrefKeys.Vibrate, "on");
        Preferences.SetString(PrefKeys.UnlockedAllLevels, "false");
    }

    static float Sound => Preferences.GetFloat(PrefKeys.Sound);
    static float Music => Preferences.GetFloat(PrefKeys.Music);

    public void PlayBgSound(AudioClip? clip)
    {
        if (MainSound_src is null) return;
        MainSound_src.Clip = clip;
        MainSound_src.Volume = Music;
        MainSound_src.Play();
    }

    public void BtnBgSound(AudioClip? clip) => PlayThenSet(btn_src, clip, Sound);
    public void EnemySound(AudioClip? clip) => PlayThenSet(effect_src, clip, Sound);
    public void EffectSound(AudioClip? clip) => PlayThenSet(effect2_src, clip, Sound);
    public void Effect2Sound(AudioClip? clip) => PlayThenSet(effect3_src, clip, Music);
    public void boatSound(AudioClip? clip) => PlayThenSet(boat_src, clip, Sound * BoatShare);

    /// <summary>The balloon's burner is a background sound: it plays at this share of the sound volume.</summary>
    const float BoatShare = 0.3f;

    static void PlayThenSet(AudioSource? channel, AudioClip? clip, float volume)
    {
        if (channel is null) return;
        channel.Clip = clip;
        channel.Play();
        channel.Volume = volume;
    }

    public void StopBgSound()
    {
        MainSound_src?.Stop();
        boat_src?.Stop();
    }

    public void Snd_onoff()
    {
        Preferences.SetFloat(PrefKeys.Sound, Toggled(Sound));
        setvolumes();
    }

    public void Music_onoff()
    {
        Preferences.SetFloat(PrefKeys.Music, Toggled(Music));
        setvolumes();
    }

    /// <summary>0.8 means on; anything else (an absent key reads 0) counts as off, so toggling it turns it on.</summary>
    static float Toggled(float v) => v == 0.8f ? 0f : 0.8f;

    public void Vibrate_onoff() => Preferences.SetString(PrefKeys.Vibrate, Preferences.GetString(PrefKeys.Vibrate) == "on" ? "off" : "on");

    public void setvolumes()
    {
        float snd = Sound, mus = Music;
        Log.Info($"sound {snd} music {mus}");
        if (MainSound_src is not null) MainSound_src.Volume = mus;
        if (effect3_src is not null) effect3_src.Volume = mus;
        foreach (var s in new[] { btn_src, effect_src, effect2_src })
            if (s is not null) s.Volume = snd;
        // The same share as when it starts, so a toggle neither leaves it loud nor changes its balance.
        if (boat_src is not null) boat_src.Volume = snd * BoatShare;
    }
}
