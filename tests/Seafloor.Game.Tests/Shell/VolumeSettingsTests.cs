/*
 * Checks the music and effects volumes from the settings screen through the save to the sound
 * actually played. Each scene test launches the shell on an in-memory SaveStore, opens the
 * settings from the home screen and reads the button labels; launching twice on one store stands
 * for a restart.
 */
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Tests.Shell;

public class VolumeSettingsTests
{
    /// <summary>
    /// The next step is the nearest multiple of 25 below the current value, so 60 gives 50 and 10
    /// gives 0, and only 0 wraps to 100.
    /// </summary>
    [Theory]
    [InlineData(100, 75)]
    [InlineData(75, 50)]
    [InlineData(25, 0)]
    [InlineData(0, 100)]
    [InlineData(60, 50)] // a value set by hand steps down to the next step
    [InlineData(10, 0)]
    public void Volume_steps_down_and_wraps_to_full(int from, int to) => Assert.Equal(to, AudioManager.NextVolume(from));

    private static string Label(ShellSceneFixture f, string button) => UiKit.ButtonLabel(f.Find(button).GetComponent<Button>()!).text;

    /// <summary>
    /// Lets the launched shell run for 1.2 seconds, then presses the settings button among the
    /// direct children of the home canvas.
    /// </summary>
    private static void OpenSettings(ShellSceneFixture f)
    {
        f.h.RunSeconds(1.2f);
        var home = f.Find("HomeCanvas");
        for (int i = 0; i < home.transform.childCount; i++)
            if (home.transform.GetChild(i).sceneObject.name == "SettingsButton") { f.Press(home.transform.GetChild(i).sceneObject); return; }
        throw new InvalidOperationException("no settings button");
    }

    [Fact]
    public void Music_and_effects_volumes_are_stored_applied_and_kept_across_a_restart()
    {
        var save = SaveStore.InMemory();
        using (var f = new ShellSceneFixture(save).Launch())
        {
            OpenSettings(f);
            var a = AudioManager.Instance!;
            a.audioSourceSfx!.isMusic = true;
            // The source's own level is 0.5, so at a setting of 75 % it must play at 0.5 × 0.75 =
            // 0.375.
            a.audioSourceSfx.volume = 0.5f;
            a.PlayMusic();
            Assert.Equal("Music: 100%", Label(f, "MusicVolume"));
            Assert.Equal("Effects: 100%", Label(f, "EffectsVolume"));

            f.Press("MusicVolume");
            Assert.Equal("Music: 75%", Label(f, "MusicVolume"));
            Assert.Equal(75, save.GetInt(AudioManager.MusicVolumeKey));
            // the playing music follows at once, at its own level times the setting
            Assert.Equal(0.375f, f.h.Services.audio.Current(a.audioSourceSfx.name)!.Value.volume, 3);

            f.Press("EffectsVolume");
            f.Press("EffectsVolume");
            Assert.Equal("Effects: 50%", Label(f, "EffectsVolume"));
            // Empties the record of plays, because Single below accepts exactly one.
            f.h.Services.audio.Clear();
            a.noMoney!.Play();
            Assert.Equal(0.5f, f.h.Services.audio.plays.Single().volume, 3);
            // the old on/off key is untouched by the volumes
            Assert.False(save.HasKey("IsSoundOn"));
        }
        using (var f = new ShellSceneFixture(save).Launch())
        {
            OpenSettings(f);
            Assert.Equal("Music: 75%", Label(f, "MusicVolume"));
            Assert.Equal("Effects: 50%", Label(f, "EffectsVolume"));
        }
    }

    /// <summary>
    /// Values are clamped to 0 to 100 but not rounded to a step: 40 stays 40 until the button is
    /// pressed.
    /// </summary>
    [Theory]
    [InlineData(250, 100)]
    [InlineData(-7, 0)]
    [InlineData(40, 40)]
    public void A_stored_volume_out_of_range_is_clamped(int stored, int used)
    {
        var save = SaveStore.InMemory();
        save.SetInt(AudioManager.MusicVolumeKey, stored);
        save.SetInt(AudioManager.EffectsVolumeKey, stored);
        using var f = new ShellSceneFixture(save).Launch();
        OpenSettings(f);
        Assert.Equal((used, used), (AudioManager.Instance!.musicVolume, AudioManager.Instance.effectsVolume));
        Assert.Equal($"Music: {used}%", Label(f, "MusicVolume"));
    }
}
