/*
 * Checks that the sound switches are stored and obeyed, that the music outlives scene changes, and
 * which haptic pulses the switch holds back. The managers are reached through static Instance
 * properties that belong to the running world; a reload can replace them, so tests read Instance
 * again afterwards. Stored switches are read back from the save file, and pulses from the
 * RecordedHaptics library, which is cleared before a count.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>The music and effects switches in the save record, the cutting sounds, and the haptics switch.</summary>
public class SoundAndHapticsTests
{
    /// <summary>
    /// Reads the file anew on each call, so it shows what has been written and not what the
    /// managers hold.
    /// </summary>
    static SaveObject Saved(GameWorld w) => SaveManager.FromJson(File.ReadAllText(w.SaveFile));

    [Fact]
    public void The_switches_come_from_the_record_show_on_the_settings_screen_and_survive_a_restart()
    {
        // Declared outside the block because the second world opens the same directory; KeepData
        // stops the first from removing it.
        string dir;
        using (var w = new GameWorld { KeepData = true }.Launch())
        {
            dir = w.DataDir;
            var sfx = SFXManager.Instance!;
            Assert.True(sfx.CanPlayMusic && sfx.CanPlaySFX);
            Assert.True(sfx.MusicOnButton!.activeSelf);
            Assert.False(sfx.MusicOffButton!.activeSelf);
            // Opened directly, as the switches must be on screen to be tapped.
            w.Find("SettingsCanvas").SetActive(true);
            w.Step();
            w.Tap("SoundsOn");
            Assert.False(sfx.CanPlaySFX);
            Assert.False(Saved(w).CanPlaySFX);
            Assert.True(sfx.SFXOffButton!.activeSelf);
            Assert.False(sfx.SFXOnButton!.activeSelf);
            w.Tap("MusicOn");
            Assert.False(Saved(w).CanPlayMusic);
            w.Step(2);
            Assert.False(sfx.MusicAudioSource!.isPlaying);
        }
        // This world removes the directory when done.
        using var again = new GameWorld(dir).Launch();
        Assert.False(SFXManager.Instance!.CanPlaySFX);
        Assert.False(SFXManager.Instance.CanPlayMusic);
        Assert.True(SFXManager.Instance.SFXOffButton!.activeSelf);
        // Music that was off from the start must still be able to begin when the switch is turned
        // on.
        SFXManager.Instance.TurnOnMusic();
        again.Step(2);
        Assert.True(SFXManager.Instance.MusicAudioSource!.isPlaying);
    }

    [Fact]
    public void The_music_plays_on_across_the_days_reload_and_in_the_shop_and_still_obeys_the_switch()
    {
        using var w = new GameWorld().Launch();
        w.Run(1);
        // This one source is compared by reference after the reload, which proves that the new
        // scene took over the playing source and did not start its own.
        var music = MusicPlayer.Instance!.Source!;
        Assert.True(music.isPlaying);
        Assert.Same(music, SFXManager.Instance!.MusicAudioSource);

        // A day's reload: the prepared load of the next day is let through.
        w.Flow.StartPickupState();
        w.DeliverOrder();
        w.Flow.StartCuttingState();
        w.Run(1);
        // About 2 seconds in by now. A tune started anew would stand only a couple of frames from
        // zero after the reload, and so below this.
        float before = music.time;
        w.Flow.ReloadScene();
        w.Step(2);
        Assert.False(music.IsDestroyed);
        Assert.True(music.isPlaying);
        Assert.True(music.time > before, $"the tune started again: {music.time} after {before}");
        Assert.Same(music, SFXManager.Instance!.MusicAudioSource);
        var roots = new List<GameObject>();
        w.Engine.View.CollectLiveRoots(roots);
        // The reloaded scene must not leave a second music object beside the first.
        Assert.Single(roots, r => r.name == "Music");

        // Into the shop and back.
        before = music.time;
        w.UI.OnClickStoreIcon();
        w.Step(2);
        Assert.NotNull(w.Find<ShopManager>("ShopManager"));
        Assert.True(music.isPlaying);
        Assert.True(music.time > before);
        // Going back is another scene change, and the tune must again be past the time noted
        // before the shop.
        w.Find<ShopManager>("ShopManager").Onclick_BackButton();
        w.Step(2);
        Assert.True(music.isPlaying);
        Assert.True(music.time > before);

        SFXManager.Instance!.TurnOffMusic();
        w.Step();
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Effects_off_silences_the_cutting_sounds_but_lets_a_playing_one_finish()
    {
        using var w = new GameWorld().Launch();
        var audio = AudioManager.Instance!;
        audio.PlaySoundEffect(AudioManager.Chop);
        Assert.True(audio.AudioSource!.isPlaying);
        Assert.Same(audio.AudioClips[0], audio.AudioSource.clip);
        SFXManager.Instance!.TurnOffSFX();
        Assert.True(audio.AudioSource.isPlaying);
        // Lets the chop run out, so that the silence asserted below can only mean that the new
        // sound was refused.
        w.Run(0.5f);
        audio.PlaySoundEffect(AudioManager.ObstacleHit);
        Assert.False(audio.AudioSource.isPlaying);
        SFXManager.Instance.TurnOnSFX();
        audio.PlaySoundEffect(AudioManager.ObstacleHit);
        Assert.True(audio.AudioSource.isPlaying);
        Assert.Same(audio.AudioClips[1], audio.AudioSource.clip);
    }

    [Fact]
    public void With_one_button_missing_the_switch_still_changes_and_is_stored()
    {
        using var w = new GameWorld().Launch();
        var sfx = SFXManager.Instance!;
        var on = sfx.MusicOnButton!;
        sfx.MusicOffButton = null;
        sfx.TurnOffMusic();
        Assert.False(sfx.CanPlayMusic);
        Assert.False(Saved(w).CanPlayMusic);
        // With its partner missing, the on button stays as it was, though the setting has changed
        // and been saved.
        Assert.True(on.activeSelf);
    }

    [Fact]
    public void Haptics_off_drops_pulses_and_a_new_day_starts_with_them_on()
    {
        using var w = new GameWorld().Launch();
        // Works because a launched GameWorld has the recording library in place; with another one
        // the cast would throw.
        var haptics = (RecordedHaptics)Haptics.Library;
        haptics.Clear();
        var manager = HapticManager.Instance!;
        manager.RepetitiveHaptic(3);
        // Pulses 0.15 apart fall at about 0, 0.15 and 0.3, so all three fit into half a second.
        w.Run(0.5f);
        Assert.Equal(3, haptics.Pulses.Count);
        Assert.All(haptics.Pulses, p => Assert.Equal(HapticPattern.SoftImpact, p.Pattern));
        Assert.Equal(0.15, haptics.Pulses[1].At - haptics.Pulses[0].At, 2);

        haptics.Clear();
        manager.RepetitiveHaptic(3);
        // The first pulse has already gone out when the switch is turned, so one is recorded and
        // the other two are dropped.
        manager.TurnOffHaptic();
        w.Run(0.5f);
        Assert.Single(haptics.Pulses);
        manager.HapticPulse(HapticPattern.SoftImpact);
        Assert.Single(haptics.Pulses);
        // The warning word does not ask the manager's switch, so its pulse is recorded although
        // haptics are off.
        w.UI.PopWarningWord("Enough!", Color.red);
        Assert.Equal(HapticPattern.Warning, haptics.Latest!.Value.Pattern);

        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Step();
        w.Flow.ReloadScene();
        w.Step(2);
        // The reload builds a new manager that starts with haptics on, so the choice made the day
        // before does not carry over.
        Assert.NotSame(manager, HapticManager.Instance);
        Assert.True(HapticManager.Instance!.HapticsOn);
    }

    [Fact]
    public void The_warning_word_buzzes_straight_through_the_library_with_a_rumble_and_no_owner()
    {
        using var w = new GameWorld().Launch();
        var haptics = (RecordedHaptics)Haptics.Library;
        // Switched off first, so a pulse that is recorded cannot have passed through the manager's
        // switch.
        HapticManager.Instance!.TurnOffHaptic();
        haptics.Clear();
        w.UI.PopWarningWord("Enough Tomato!", Color.red);
        var pulse = Assert.Single(haptics.Pulses);
        Assert.Equal(HapticPattern.Warning, pulse.Pattern);
        Assert.False(pulse.DefaultToRegularVibrate);
        Assert.True(pulse.AllowRumble);
        Assert.Null(pulse.Owner);
        Assert.Equal(-1, pulse.ControllerId);
    }

    [Fact]
    public void A_second_haptics_manager_says_so_and_is_not_used()
    {
        using var w = new GameWorld().Launch();
        var first = HapticManager.Instance;
        // No frame is run before the checks, so the second manager has to report itself while it
        // is being added.
        new GameObject("Extra").AddComponent<HapticManager>();
        Assert.Same(first, HapticManager.Instance);
        Assert.Contains("A second HapticManager exists", w.Log.Lines(LogLevel.Error));
    }
}
