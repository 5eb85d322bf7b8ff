/*
 * Checks the sound, music and vibration settings at three levels: the stored preference, the On
 * and Off marks on the page, and the loudness of the mixed output. The Channels table names each
 * play method with the setting that rules it, and two tests run through it. Those tests stop the
 * sources, play one channel and measure the audio module's capture, so a reading belongs to that
 * channel alone. The remaining tests cover what a launch writes and which SoundManger survives.
 * SoundManger.mee is static, so it is read after the launch that sets it.
 */
using CragRescue.Engine;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Tests.Menu;

/// <summary>The settings page of the real menu scene: what each toggle stores, and what is then heard.</summary>
public class SettingsSoundTests
{
    const string Page = "/Canvas/SettingsPage/";

    /// <summary>Every way the game plays a sound, and whether the music setting rules it (else the sound setting).</summary>
    static readonly (string Name, Action<SoundManger> Play, bool Music)[] Channels =
    {
        ("PlayBgSound", s => s.PlayBgSound(s.Playbg_snd), true),
        ("Effect2Sound", s => s.Effect2Sound(s.Lc_snd), true),
        ("BtnBgSound", s => s.BtnBgSound(s.btn_snd), false),
        ("EnemySound", s => s.EnemySound(s.s1_snd), false),
        ("EffectSound", s => s.EffectSound(s.bomb_snd), false),
        ("boatSound", s => s.boatSound(s.ship_snd), false),
    };

    static MenuLaunch OpenSettings(Action? before = null)
    {
        var m = new MenuLaunch(before);
        m.Click("/Canvas/MenuPage/SettingsButton");
        m.Host.StepSeconds(1.5f); // the rows have slid in
        return m;
    }

    /// <summary>
    /// OfType also drops null entries, so callers can use each source without a check.
    /// </summary>
    static IEnumerable<AudioSource> Sources(SoundManger s)
        => new[] { s.MainSound_src, s.btn_src, s.effect_src, s.effect2_src, s.effect3_src, s.boat_src }.OfType<AudioSource>();

    [Theory]
    [InlineData(null)]
    [InlineData("SoundRow")]
    [InlineData("MusicRow")]
    public void A_setting_turned_off_silences_its_channels_in_the_mix_and_leaves_the_others_heard(string? turnedOff)
    {
        using var m = OpenSettings();
        // The null case is the control run: nothing is turned off, so every channel has to be
        // heard.
        if (turnedOff is not null) m.Click(Page + turnedOff);
        var snd = SoundManger.mee!;
        var capture = m.Host.Runtime.GetModule<AudioModule>()!.Capture!;
        foreach (var (name, play, music) in Channels)
        {
            foreach (var s in Sources(snd)) s.Stop();
            // The step after stopping the sources lets the mixer move on, and clearing the capture
            // then removes what earlier channels left in it.
            m.Host.Step();
            capture.Clear();
            play(snd);
            m.Host.StepSeconds(0.3f);
            float level = capture.Rms();
            // The channel's flag picks the row that rules it: with MusicRow off, PlayBgSound must
            // be silent while BtnBgSound is still heard.
            bool silenced = turnedOff == (music ? "MusicRow" : "SoundRow");
            // The gap between the two limits keeps a faint signal from passing as either silent or
            // heard.
            Assert.True(silenced ? level < 1e-6f : level > 1e-3f, $"{name} with {turnedOff ?? "nothing"} off: mixed at {level}");
        }
    }

    [Theory]
    [InlineData("SoundRow", "Sndd", 0.8f, 0f)]
    [InlineData("SoundRow", "Sndd", 0f, 0.8f)]
    [InlineData("SoundRow", "Sndd", 0.5f, 0.8f)]   // only exactly 0.8 counts as on
    [InlineData("SoundRow", "Sndd", null, 0.8f)]   // an absent key reads 0: the toggle turns it on
    [InlineData("MusicRow", "Music", 0.8f, 0f)]
    [InlineData("MusicRow", "Music", 0f, 0.8f)]
    [InlineData("MusicRow", "Music", 0.79f, 0.8f)]
    [InlineData("MusicRow", "Music", null, 0.8f)]
    public void A_volume_toggle_stores_off_only_from_exactly_on_and_on_from_anything_else(string row, string key, float? before, float after)
    {
        using var m = OpenSettings();
        // Stored after the page has opened, so the toggle has to read the preference at the click
        // and not a value remembered from launch.
        if (before is float b) Preferences.SetFloat(key, b); else Preferences.DeleteKey(key);
        m.Click(Page + row);
        Assert.True(Preferences.HasKey(key));
        // The default of -1 is no valid result, so a missing key cannot pass for a stored 0.
        Assert.Equal(after, Preferences.GetFloat(key, -1f));
        Assert.Equal(after == 0.8f, m.Shown(Page + row + "/On"));
        Assert.Equal(after != 0.8f, m.Shown(Page + row + "/Off"));
        var snd = SoundManger.mee!;
        // The live source must follow the stored value: the music key is checked on the main
        // source, the sound key on the button source.
        Assert.Equal(after, (key == "Music" ? snd.MainSound_src : snd.btn_src)!.Volume);
    }

    [Theory]
    [InlineData("on", "off")]
    [InlineData("off", "on")]
    [InlineData(null, "on")]
    [InlineData("yes", "on")]   // anything but "on" counts as off
    public void The_vibration_toggle_stores_off_only_from_on(string? before, string after)
    {
        using var m = OpenSettings();
        if (before is not null) Preferences.SetString("vibrate", before); else Preferences.DeleteKey("vibrate");
        m.Click(Page + "VibrateRow");
        // The default "absent" tells a missing key apart from a stored "off".
        Assert.Equal(after, Preferences.GetString("vibrate", "absent"));
        Assert.Equal(after == "on", m.Shown(Page + "VibrateRow/On"));
        Assert.Equal(after != "on", m.Shown(Page + "VibrateRow/Off"));
    }

    [Fact]
    public void A_first_launch_writes_the_four_settings_and_a_later_launch_keeps_what_was_chosen()
    {
        using (var m = new MenuLaunch())
            Assert.Equal((0.8f, 0.8f, "on", "false"), (Preferences.GetFloat("Sndd"), Preferences.GetFloat("Music"), Preferences.GetString("vibrate"), Preferences.GetString("unlockedalllevels")));
        // The stored 0 and "off" are real choices, so a launch must not take them for missing
        // settings and write the defaults over them.
        using (var again = new MenuLaunch(() =>
               {
                   Preferences.SetFloat("Sndd", 0f);
                   Preferences.SetString("vibrate", "off");
                   Preferences.SetString("unlockedalllevels", "true");
               }))
            Assert.Equal((0f, "off", "true"), (Preferences.GetFloat("Sndd"), Preferences.GetString("vibrate"), Preferences.GetString("unlockedalllevels")));
    }

    [Fact]
    public void The_menu_keeps_the_one_sound_player_of_the_first_scene_and_brings_its_own_when_opened_alone()
    {
        SoundManger first;
        using (var m = new MenuLaunch())
        {
            first = SoundManger.mee!;
            m.Host.Step(2);
            // The menu scene must not leave a second player alive beside the one carried over from
            // the first scene; destroyed objects are not counted.
            Assert.Single(m.Host.Runtime.AllObjects(), o => !o.IsDestroyed && o.GetComponent<SoundManger>() is not null);
            Assert.Same(first, SoundManger.mee);
            Assert.False(first.IsDestroyed);
        }

        var dir = Path.Combine(Path.GetTempPath(), "cr-menu-alone-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new Engine.Hosting.HeadlessHost(new RuntimeOptions { DataDir = dir });
            CragRescue.Game.Boot.GameSetup.Configure(host.Runtime);
            // Loads the menu scene directly, without the first scene, so no sound player exists
            // beforehand and the defaults have to be written here as well.
            host.Runtime.Scenes.LoadNow(CragRescue.Game.Boot.GameSetup.MenuScene);
            host.Step(2);
            Assert.NotNull(SoundManger.mee);
            Assert.Equal((0.8f, 0.8f, "on"), (Preferences.GetFloat("Sndd"), Preferences.GetFloat("Music"), Preferences.GetString("vibrate")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData("Sndd")]
    [InlineData("Music")]
    public void A_toggle_applies_to_sounds_already_playing_and_turning_it_back_on_restores_their_level(string setting)
    {
        using var m = OpenSettings();
        var snd = SoundManger.mee!;
        var capture = m.Host.Runtime.GetModule<AudioModule>()!.Capture!;
        Action toggle = setting == "Music" ? snd.Music_onoff : snd.Snd_onoff;
        // Runs parallel to Channels: entry c is the source whose volume is compared for play
        // method c, so both lists must keep the same order.
        var channels = new[] { snd.MainSound_src, snd.effect3_src, snd.btn_src, snd.effect_src, snd.effect2_src, snd.boat_src };
        for (int c = 0; c < Channels.Length; c++)
        {
            var (name, play, music) = Channels[c];
            // Looping keeps a short clip sounding through the roughly 0.7 s of stepping below;
            // otherwise its natural end could look like silence.
            foreach (var s in Sources(snd)) { s.Stop(); s.Loop = true; }
            play(snd);
            float started = channels[c]!.Volume;
            m.Host.StepSeconds(0.1f);
            // True when channel and setting are of the same kind: both music, or both sound. For
            // "Sndd", a channel whose Music flag is false is ruled.
            bool ruled = music == (setting == "Music");

            toggle(); // off, while the sound plays
            m.Host.StepSeconds(0.2f); // what was already mixed drains
            capture.Clear();
            m.Host.StepSeconds(0.2f);
            float off = capture.Rms();
            // The second toggle also leaves the setting on again, so the next channel starts from
            // the same state.
            toggle(); // and on again
            capture.Clear();
            m.Host.StepSeconds(0.2f);
            float on = capture.Rms();

            Assert.True(ruled ? off < 1e-6f : off > 1e-3f, $"{name} with {setting} off: mixed at {off}");
            Assert.True(on > 1e-3f, $"{name} is heard again");
            // The volume must match exactly, so switching off and on neither loses level nor
            // scales it twice.
            Assert.Equal(started, channels[c]!.Volume); // as loud as it started, not louder
        }
    }
}
