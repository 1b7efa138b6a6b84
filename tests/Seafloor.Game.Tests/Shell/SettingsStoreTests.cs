using Seafloor.Engine.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Tests.Shell;

public class SettingsStoreTests
{
    private static void OpenSettings(ShellSceneFixture f)
    {
        f.h.RunSeconds(1.2f);
        f.Press(f.Find("HomeCanvas").transform.Find("SettingsButton")!.sceneObject);
    }

    private static string Label(ShellSceneFixture f, string button) => UiKit.ButtonLabel(f.Find(button).GetComponent<Button>()!).text;

    // where the platform keeps the settings apart, every choice goes there under its old key and the save holds only
    // progress: a fresh save (a reset) starts with the player's sound, sizes and zoom as they were
    [Fact]
    public void Every_setting_goes_to_the_host_s_settings_and_a_fresh_save_starts_with_them()
    {
        var settings = SaveStore.InMemory();
        var save = SaveStore.InMemory();
        using (var f = new ShellSceneFixture(save))
        {
            f.h.Host.Settings = settings;
            f.Launch();
            OpenSettings(f);
            foreach (var b in new[] { "SoundToggle", "MusicVolume", "EffectsVolume", "UiSize", "LargeText" }) f.Press(b);
            Assert.Equal(1, settings.GetInt(PlayerSettings.SoundOffKey));
            Assert.Equal(75, settings.GetInt(AudioManager.MusicVolumeKey));
            Assert.Equal(75, settings.GetInt(AudioManager.EffectsVolumeKey));
            Assert.Equal(125, settings.GetInt(UiSize.ScaleKey));
            Assert.Equal(1, settings.GetInt(UiSize.LargeTextKey));
            Assert.All(PlayerSettings.Keys, k => Assert.False(save.HasKey(k), $"{k} went into the save"));
        }
        using (var f = new ShellSceneFixture(SaveStore.InMemory()))
        {
            f.h.Host.Settings = settings;
            f.Launch();
            Assert.False(AudioManager.IsSoundOn());
            Assert.Equal(1.25f, f.h.Host.UiScale, 3);
            OpenSettings(f);
            Assert.Equal("Music: 75%", Label(f, "MusicVolume"));
            Assert.Equal("UI size: 125%", Label(f, "UiSize"));
        }
    }

    private sealed class Files : IPlayerFiles
    {
        public int opened;
        public bool OpenSaveFolder() { opened++; return true; }
    }

    // a report of a problem needs the log: the settings open its folder where the platform can show it, and the
    // button is not offered where it cannot
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_save_folder_button_opens_the_folder_where_the_platform_can_and_is_not_offered_elsewhere(bool platformCan)
    {
        var files = new Files();
        using var f = new ShellSceneFixture();
        if (platformCan) f.h.Host.SetService<IPlayerFiles>(files);
        f.Launch();
        OpenSettings(f);
        var button = f.Find("SaveFolderButton");
        Assert.Equal(platformCan, button.ActiveInHierarchy);
        if (!platformCan) return;
        f.Press(button);
        Assert.Equal(1, files.opened);
    }
}
