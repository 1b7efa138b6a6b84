/*
 * Loads the real game scene, stays on the home screen and watches the recorded audio while the
 * sound setting is toggled. One test starts from an empty save, the other from a save with sound
 * already off.
 */
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;

namespace Seafloor.Game.Tests.Core;

/// <summary>The music loop from the home screen on, through the real game scene.</summary>
public class MusicFollowsTheSoundSettingTests
{
    /// <summary>
    /// The save must be filled before this call, since the stored setting takes effect as the scene
    /// starts. Play is not pressed, so the home screen stays open.
    /// </summary>
    private static GameFixture Home(SaveStore save)
    {
        var f = new GameFixture(save);
        f.Host.Scenes.LoadNow(GameScenes.GameIndex);
        f.headless.RunFrames(2);
        return f;
    }

    [Fact]
    public void The_music_loops_from_the_home_screen_and_stops_and_starts_with_the_setting()
    {
        using var f = Home(SaveStore.InMemory());
        Assert.True(UiManager.Instance!.allCanvas.home!.sceneObject.activeSelf);
        Assert.True(f.audio.IsPlaying("Music"));
        Assert.Contains(f.audio.plays, p => p.source == "Music" && p.clip == "music" && p.loop);

        var audio = AudioManager.Instance!;
        // Each call flips the setting: the first stops the loop, the second starts it again.
        audio.SetMusicOnOff();
        Assert.False(f.audio.IsPlaying("Music"));
        audio.SetMusicOnOff();
        Assert.True(f.audio.IsPlaying("Music"));
        // playing on is not starting again
        f.headless.RunSeconds(1f);
        // Two starts in all, one at load and one after switching back on; the extra second must
        // add none.
        Assert.Equal(2, f.audio.plays.Count(p => p.source == "Music"));
    }

    [Fact]
    public void With_sound_stored_off_the_game_starts_silent_and_turning_it_on_starts_the_music()
    {
        var save = SaveStore.InMemory();
        // A stored 1 means sound off.
        save.SetInt("IsSoundOn", 1);
        using var f = Home(save);
        Assert.DoesNotContain(f.audio.plays, p => p.source == "Music");
        AudioManager.Instance!.SetMusicOnOff();
        Assert.True(f.audio.IsPlaying("Music"));
    }
}
