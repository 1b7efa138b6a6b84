/*
 * Checks the text file that holds the player's settings: where it lives, how it reads and rewrites
 * its lines, and how it takes over settings an older save still carries. Tests open the file,
 * change it through the setters and then open it a second time, or read its raw lines, to see what
 * really reached the disk. Messages go to a shared list, so a test can also demand exactly one
 * warning, or none. The last test runs the whole path through Program.OpenSave with a reset.
 */
using Seafloor.Desktop.Platform;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;

namespace Seafloor.Desktop.Tests.Platform;

public sealed class SettingsFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("seafloor-settings-");
    private readonly List<string> _log = new();
    /// <summary>
    /// The cfg folder does not exist at first: a test either makes it, blocks it with a file or
    /// leaves that to SettingsFile.
    /// </summary>
    private string Path_ => Path.Combine(_dir.FullName, "cfg", SettingsFile.FileName);

    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// Same rule as for the save's folder: an XDG path that is empty, relative or unset gives way
    /// to .config under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/cfg/x", "/home/u", "/cfg/x/seafloor")]
    [InlineData("", "/home/u", "/home/u/.config/seafloor")]
    [InlineData("relative/dir", "/home/u", "/home/u/.config/seafloor")]
    [InlineData(null, "/home/u", "/home/u/.config/seafloor")]
    public void The_folder_follows_the_settings_folder_rules(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the XDG rules are Linux's");
        Assert.Equal(expected, SettingsFile.DefaultDir(name => name switch { "XDG_CONFIG_HOME" => xdg, "HOME" => home, _ => null }));
    }

    // what the player chose comes back in the next run; lines written by hand (comments, keys of a later build) stay
    [Fact]
    public void Settings_come_back_in_the_next_run_and_lines_it_does_not_know_are_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path_)!);
        // The spaces around the equals sign are deliberate: the value must survive, but the
        // rewritten line comes back without them.
        File.WriteAllText(Path_, "# mine\nFutureThing = seven\nUiScale=125\n");
        var s = SettingsFile.Open(Path_, _log.Add);
        Assert.Equal(125, s.GetInt(UiSize.ScaleKey));
        s.SetInt(UiSize.ScaleKey, 150);
        s.SetInt(AudioManager.MusicVolumeKey, 25);
        s.SetFloat("Gamma", 1.25f);

        // The first instance is never closed, so this only works because each setter writes to
        // disk at once.
        var again = SettingsFile.Open(Path_, _log.Add);
        Assert.Equal(150, again.GetInt(UiSize.ScaleKey));
        Assert.Equal(25, again.GetInt(AudioManager.MusicVolumeKey));
        Assert.Equal(1.25f, again.GetFloat("Gamma"));
        // A key never set stays absent, and asking with a default must return that default.
        Assert.False(again.HasKey(PlayerSettings.SoundOffKey));
        Assert.Equal(1, again.GetInt(PlayerSettings.SoundOffKey, 1));
        Assert.Contains("FutureThing=seven", File.ReadAllLines(Path_));
        // One file in the folder means that saving left no temporary or backup copy beside it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Path_)!));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Each fails as a whole number for its own reason: a word, nothing at all, a value above the
    /// int limit of 2147483647, and a fraction.
    /// </summary>
    [Theory]
    [InlineData("loud")]
    [InlineData("")]
    [InlineData("99999999999")]
    [InlineData("1.5")]
    public void A_value_that_is_not_a_number_reads_as_the_default_says_so_once_and_is_kept(string value)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path_)!);
        File.WriteAllText(Path_, $"MusicVolume={value}\n");
        var s = SettingsFile.Open(Path_, _log.Add);
        Assert.Equal(100, s.GetInt(AudioManager.MusicVolumeKey, 100));
        // The repeated read is what tests the single warning below.
        Assert.Equal(100, s.GetInt(AudioManager.MusicVolumeKey, 100));
        Assert.Single(_log);
        Assert.Contains("MusicVolume", _log[0]);
        // Setting another key rewrites the file, which is the moment the unreadable value could
        // get lost.
        s.SetInt(UiSize.ScaleKey, 200);
        Assert.Contains($"MusicVolume={value}", File.ReadAllLines(Path_));
    }

    // a settings folder that cannot be made (a file stands where it should be): the choices hold for this run
    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_settings_for_the_run_and_says_so_once()
    {
        File.WriteAllText(Path.Combine(_dir.FullName, "cfg"), "not a folder");
        var s = SettingsFile.Open(Path_, _log.Add);
        s.SetInt(UiSize.ScaleKey, 150);
        s.SetInt(UiSize.LargeTextKey, 1);
        Assert.Equal(150, s.GetInt(UiSize.ScaleKey));
        Assert.Equal(1, s.GetInt(UiSize.LargeTextKey));
        // Two settings were changed but one line was logged, so the failed write is reported once,
        // not per change.
        Assert.Single(_log);
        Assert.Contains("for this run only", _log[0]);
    }

    /// <summary>
    /// Written as key=value, these would read back differently: split at the first equals sign,
    /// broken over two lines, stripped of the space, or skipped as a comment.
    /// </summary>
    [Theory]
    [InlineData("a=b")]
    [InlineData("line\nbreak")]
    [InlineData(" padded")]
    [InlineData("#note")]
    public void A_key_the_file_could_not_read_back_is_refused_and_nothing_is_written(string key)
    {
        var s = SettingsFile.Open(Path_, _log.Add);
        Assert.Throws<ArgumentException>(() => s.SetInt(key, 1));
        // The key is refused before any write, so not even an empty file appears.
        Assert.False(File.Exists(Path_));
    }

    // an older save carried the settings: each is taken once (the file's own value wins) and leaves the save
    [Theory]
    [InlineData(true, false, 150)]
    [InlineData(true, true, 125)]
    [InlineData(false, true, 125)]
    [InlineData(false, false, 100)]
    public void An_older_save_s_settings_move_to_the_file_once(bool inSave, bool inFile, int expected)
    {
        // Coins is not among the settings, and must still be 500 after the move.
        using var save = SaveStore.InMemory();
        save.SetInt("Coins", 500);
        if (inSave) save.SetInt(UiSize.ScaleKey, 150);
        var s = SettingsFile.Open(Path_, _log.Add);
        if (inFile) s.SetInt(UiSize.ScaleKey, 125);

        var taken = s.MoveFrom(save, PlayerSettings.Keys);

        // Only settings really taken over are reported. With 150 in the save and 125 in the file,
        // the list is empty and 125 stands, yet the key still leaves the save.
        Assert.Equal(inSave && !inFile ? [UiSize.ScaleKey] : Array.Empty<string>(), taken);
        Assert.Equal(expected, s.GetInt(UiSize.ScaleKey, 100));
        Assert.False(save.HasKey(UiSize.ScaleKey));
        Assert.Equal(500, save.GetInt("Coins"));
        // A second move finds nothing left, so it can run at every start without undoing a later
        // choice.
        Assert.Empty(s.MoveFrom(save, PlayerSettings.Keys));
    }

    // --reset-save: the progress goes aside, the settings (also those the old save still carried) stay
    [Fact]
    public void A_reset_save_keeps_the_settings_and_takes_those_the_old_save_carried()
    {
        var savePath = Path.Combine(_dir.FullName, "save.db");
        // Closed before the reset, since an open store would still hold the save's lock.
        using (var old = SaveStore.Open(savePath))
        {
            old.SetInt("Coins", 900);
            old.SetInt(UiSize.LargeTextKey, 1);
            // Settings of more than one kind are planted in the old save, to show that the move is
            // not limited to the display size keys.
            old.SetInt(WindowPrefs.WidthKey, 1600);
        }
        var s = SettingsFile.Open(Path_, _log.Add);
        s.SetInt(AudioManager.EffectsVolumeKey, 50);

        using (var fresh = Program.OpenSave(savePath, reset: true, s))
        {
            Assert.False(fresh.HasKey("Coins"));
            Assert.False(fresh.HasKey(UiSize.LargeTextKey));
        }
        // Read from disk again, so the carried settings and the volume set beforehand must both
        // have been written, not just held in memory.
        var after = SettingsFile.Open(Path_, _log.Add);
        Assert.Equal(1, after.GetInt(UiSize.LargeTextKey));
        Assert.Equal(1600, after.GetInt(WindowPrefs.WidthKey));
        Assert.Equal(50, after.GetInt(AudioManager.EffectsVolumeKey));
        // Exactly one stamped copy of the old save remains.
        Assert.Single(Directory.GetFiles(_dir.FullName, "save.db.*.old"));
    }
}
