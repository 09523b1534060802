/*
 * Drives the settings screen and checks what its sound, window and ad switches change. Each test
 * starts a SettingScreen, presses controls by node name or key, and reads the effect from the
 * static AudioMix and PlayerSettings, the window or the labels. Tests of stored values start a
 * second screen over the same MemoryPrefsStorage, which plays the part of a restart.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Settings;

public class DesktopSettingsTests
{
    [Fact]
    public void Volumes_mute_and_fullscreen_apply_at_once_and_survive_a_restart()
    {
        var storage = new Kivora.Engine.MemoryPrefsStorage();
        using (var s = SettingScreen.Start(storage))
        {
            // Step 3 sets the music to 0.3 directly, while one press of the down button takes the
            // effects to 0.9.
            s.Click("musicSliderStep3");
            s.Click("effectsSliderDown");
            Assert.Equal(0.3f, AudioMix.MusicVolume, 3);
            Assert.Equal(0.9f, AudioMix.EffectsVolume, 3);
            Assert.Equal("30%", s.Text("musicSliderPercent"));

            s.Host.Key(Key.M);
            Assert.True(AudioMix.Muted);
            Assert.Equal("ミュート中", s.Text("muteText"));
            s.Host.Key(Key.F11);
            Assert.True(s.Window.IsFullscreen);
            Assert.Equal("オン", s.Text("fullscreenText"));
        }
        // AudioMix is static and would carry the values over by itself; after the reset, only the
        // storage can bring them back.
        AudioMix.Reset();

        using var again = SettingScreen.Start(storage);
        Assert.Equal(0.3f, AudioMix.MusicVolume, 3);
        Assert.Equal(0.9f, AudioMix.EffectsVolume, 3);
        Assert.True(AudioMix.Muted);
        Assert.True(PlayerSettings.Fullscreen);
        Assert.Equal("30%", again.Text("musicSliderPercent"));
        Assert.Equal("90%", again.Text("effectsSliderPercent"));
    }

    [Fact]
    public void A_volume_change_reaches_voices_already_playing_and_the_test_sound_plays_on_release()
    {
        using var s = SettingScreen.Start();
        var song = s.Host.Find(nameof(SettingDirector))!.AddComponent<AudioSource>();
        song.IsMusic = true;
        song.Volume = 0.8f;
        // Borrows the clip the director already has, so the test needs no sound of its own.
        song.Clip = s.Host.Find(nameof(SettingDirector))!.GetComponent<AudioSource>()!.Clip;
        Assert.NotNull(song.Clip);
        // Looping keeps the voice alive and sets it apart from the one-shot test sound, so it can
        // be picked out below.
        song.Loop = true;
        song.Play();
        s.Host.Frames(1);
        int before = s.Host.Audio.Played.Count;

        s.Click("musicSliderStep5");
        s.Host.Frames(1);
        var voice = s.Host.Audio.Playing.Single(v => v.Loop);
        // A voice plays at its source volume times the music volume: 0.8 x 0.5 = 0.4. The same
        // voice object is read again after muting, so the change must reach it while it plays.
        Assert.Equal(0.4f, voice.Volume, 3);
        Assert.True(s.Host.Audio.Played.Count > before, "the test sound did not play");

        s.Director.MuteButton();
        s.Host.Frames(1);
        Assert.Equal(0f, voice.Volume);
        // The first step pressed again at its own level turns that sound off.
        s.Director.MuteButton();
        s.Click("effectsSliderStep1");
        // The first press sets the lowest step; the second finds that level already set and goes
        // to 0.
        s.Click("effectsSliderStep1");
        Assert.Equal(0f, AudioMix.EffectsVolume);
    }

    [Fact]
    public void M_and_F11_do_nothing_while_the_nickname_field_has_focus()
    {
        using var s = SettingScreen.Start();
        s.Click("NickNameButton(true)");
        s.Host.Key(Key.M);
        s.Host.Key(Key.F11);
        Assert.False(AudioMix.Muted);
        Assert.False(s.Window.IsFullscreen);
        // The switch count also rules out a window that went to fullscreen and back.
        Assert.Equal(0, s.Window.Switches);
    }

    [Fact]
    public void The_house_ads_switch_is_stored_and_shown()
    {
        var storage = new Kivora.Engine.MemoryPrefsStorage();
        using (var s = SettingScreen.Start(storage))
        {
            Assert.Equal("表示する", s.Text("houseAdsText"));
            s.Director.HouseAdsButton();
            s.Host.Frames(1);
            Assert.Equal("表示しない", s.Text("houseAdsText"));
        }
        using var again = SettingScreen.Start(storage);
        Assert.True(PlayerSettings.HouseAdsOff);
    }
}
